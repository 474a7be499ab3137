using Zelvaro.Engine;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Menus;

/// <summary>The carousel between two modes and the states of the 25 buttons.</summary>
public sealed partial class SceneSelect
{
    public const float SlideTime = 0.5f;
    public const int SlideSteps = 16;
    public const float SideTime = 0.12f;
    public const int SideSteps = 6;

    /// <summary>
    /// Side canvases of the old mode out (0.12 s), both streets and front canvases slide by −LR (0.5 s),
    /// side canvases of the new mode in (0.12 s); then the buttons come back. Each step adds its distance.
    /// </summary>
    public IEnumerator<Wait> coMoveBG(int mode_new, int mode_old, int LR)
    {
        for (var i = 0; i < ModeCount; i++) bg[i].SetActive(false);
        SetX(bg[mode_old], 0);
        bg[mode_old].SetActive(true);
        SetX(bg[mode_new], BG_WIDTH * LR);
        bg[mode_new].SetActive(true);
        for (var i = 0; i < ModeCount; i++) canvasFront[i].SetActive(false);
        SetX(canvasFront[mode_old], 0);
        canvasFront[mode_old].SetActive(true);
        SetX(canvasFront[mode_new], CANVAS_WIDTH * LR);
        canvasFront[mode_new].SetActive(true);

        var side = CANVAS_WIDTH / 6 / SideSteps;
        for (var i = 0; i < SideSteps; i++)
        {
            MoveX(canvasLeft[mode_old], -side);
            MoveX(canvasRight[mode_old], side);
            yield return Wait.For(SideTime / SideSteps);
        }
        var bgStep = BG_WIDTH / SlideSteps * LR;
        var frontStep = CANVAS_WIDTH / SlideSteps * LR;
        for (var i = 0; i < SlideSteps; i++)
        {
            MoveX(bg[mode_old], -bgStep);
            MoveX(bg[mode_new], -bgStep);
            MoveX(canvasFront[mode_old], -frontStep);
            MoveX(canvasFront[mode_new], -frontStep);
            yield return Wait.For(SlideTime / SlideSteps);
        }
        for (var i = 0; i < SideSteps; i++)
        {
            MoveX(canvasLeft[mode_new], side);
            MoveX(canvasRight[mode_new], -side);
            yield return Wait.For(SideTime / SideSteps);
        }
        // A login bonus that came up during the slide gives the buttons back itself, after its count-up.
        if (!Services.Current.Dialogs.IsOpen && !IsRoutineRunning("coCreditRecovery")) EnableAllButtons();
    }

    /// <summary>
    /// Every button stops taking presses and keeps its look: an interactable Go is disabled,
    /// a greyed Go is left enabled so that it stays greyed.
    /// </summary>
    public void FreezeButtons()
    {
        for (var i = 0; i < ModeCount; i++)
        {
            btnClose[i].Enabled = false;
            btnMovie[i].Enabled = false;
            if (btnLeft[i] is { } l) l.Enabled = false;
            if (btnRight[i] is { } r) r.Enabled = false;
            btnGo[i].Enabled = !btnGo[i].Interactable;
        }
    }

    /// <summary>All 25 buttons enabled; Go keeps whether it is interactable.</summary>
    public void EnableAllButtons() => SetAllEnabled(true);

    /// <summary>All 25 buttons disabled, Go too whatever its state.</summary>
    public void DisableAllButtons() => SetAllEnabled(false);

    private void SetAllEnabled(bool on)
    {
        for (var i = 0; i < ModeCount; i++)
        {
            btnClose[i].Enabled = on;
            btnGo[i].Enabled = on;
            btnMovie[i].Enabled = on;
            if (btnLeft[i] is { } l) l.Enabled = on;
            if (btnRight[i] is { } r) r.Enabled = on;
        }
    }
}
