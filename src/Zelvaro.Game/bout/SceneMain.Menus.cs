using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Proof;
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Bout;

/// <summary>The bout's menus: fade-in with the opening sweep, view buttons, pause, the end-of-bout choices.</summary>
public sealed partial class SceneMain
{
    /// <summary>Camera poses by view: 0 = 2D, 1 = 3D.</summary>
    internal static readonly IReadOnlyList<Vector3> ViewPosition = [new(0f, 7.4f, -15f), new(6.2f, 8.2f, -14.3f)];
    internal static readonly IReadOnlyList<Vector3> ViewRotation = [new(0f, 0f, 0f), new(2.2f, -19.4f, 0.55f)];

    private IEnumerator<Wait> coFadeIn()
    {
        var wipeIn = MenuFades.WipeIn(fdeBlack);
        while (wipeIn.MoveNext()) yield return wipeIn.Current;
        if (btnTemp != null && ReferenceEquals(btnTemp, btnInstruction)) yield break;
        if (btnTemp != null && ReferenceEquals(btnTemp, btnInstructionClose))
        {
            btnInstructionClose.Enabled = true;
            yield break;
        }
        StartRoutine("ChangeView", ChangeView(Utility.SavedGetInt("view")));
        yield return Wait.For(0.1f);
        MESS.GetRequired<MESS>().ShowMessage(BoardMessage.Start, 1f);
        yield return Wait.For(1f);
        FlagStart = true;
        if (Services.Current.DevelopmentBout() is { Length: > 0 } dev)
            StartRoutine("coDevelopmentBout", coDevelopmentBout(dev));
    }

    /// <summary>Moves the camera from the other view's pose to the pose of viewType in 12 steps.</summary>
    private IEnumerator<Wait> ChangeView(int viewType)
    {
        var step = 12;
        var time = 0.6f;
        var to = viewType == 0 ? 0 : 1;
        var from = 1 - to;
        var startPos = ViewPosition[from];
        var startRot = ViewRotation[from];
        var endPos = ViewPosition[to];
        var endRot = ViewRotation[to];
        var incPos = (endPos - startPos) / step;
        var incRot = (endRot - startRot) / step;
        var cam = World.Find("Main Camera");
        for (var i = 0; i < step; i++)
        {
            if (cam != null)
            {
                cam.Transform.LocalPosition = startPos + i * incPos;
                cam.Transform.LocalEulerAngles = startRot + i * incRot;
            }
            yield return Wait.For(time / step);
        }
        if (cam != null)
        {
            cam.Transform.LocalPosition = endPos;
            cam.Transform.LocalEulerAngles = endRot;
        }
        FlagView = false;
    }

    public void btn2D_Click() => SelectView(0, btn2D, btn3D);

    public void btn3D_Click() => SelectView(1, btn3D, btn2D);

    private void SelectView(int view, Button pressed, Button other)
    {
        if (!FlagStart || FlagView) return;
        FlagView = true;
        ManagerSound.pause.Play("Start");
        StartRoutine("ChangeView", ChangeView(view));
        Utility.SavedSetInt("view", view);
        pressed.Interactable = false;
        other.Interactable = true;
    }

    public void btnPause_Click()
    {
        ManagerSound.pause.Play("Pause");
        SwapPauseIcon();
        SetPaused(World.Time.TimeScale == 1f);
    }

    /// <summary>
    /// Ends a pause without the button: a bout that stops in the frame of the pause press (the frame's movement
    /// still runs) would otherwise wait for ever in held game time, its pause button already disabled.
    /// </summary>
    internal void ResumeFromPause()
    {
        if (World.Time.TimeScale == 1f) return;
        SwapPauseIcon();
        SetPaused(false);
    }

    /// <summary>The shown sprite and the one held as the disabled-state sprite change places.</summary>
    private void SwapPauseIcon()
    {
        var img = btnPause.Image;
        if (img == null) return;
        var shown = img.Sprite;
        img.Sprite = btnPause.SpriteState.Disabled;
        btnPause.SpriteState = new SpriteState { Disabled = shown };
    }

    private void SetPaused(bool paused)
    {
        var viewButton = btn2D.Interactable ? btn2D : btn3D;
        World.Time.TimeScale = paused ? 0f : 1f;
        ManagerSound.se.Pause(paused);
        ManagerSound.bgm.Pause(paused);
        MESS.GetRequired<MESS>().ShowMessage(BoardMessage.Pause, paused);
        viewButton.Enabled = !paused;
        ShowPausedLook(paused);
    }

    /// <summary>The back key: closes the instructions panel, or asks whether to return to the title.</summary>
    public void BackKey()
    {
        if (PanelInstruction.ActiveSelf)
        {
            EnableChoices(true);
            PanelInstruction.SetActive(false);
            return;
        }
        var dialogs = Services.Current.Dialogs;
        if (dialogs.IsOpen) return; // the Escape that answers an open dialog does not ask again
        HoldForBackKeyDialog();
        if (World.Platform.IsJapanese) dialogs.Show("", "タイトルに戻りますか？", BackKeyButtonsJa, OnBackKeyAnswer);
        else dialogs.Show("", "Do you want to return to the title screen?", BackKeyButtonsEn, OnBackKeyAnswer);
    }

    internal static readonly IReadOnlyList<string> BackKeyButtonsJa = ["いいえ", "はい"];
    internal static readonly IReadOnlyList<string> BackKeyButtonsEn = ["No", "Yes"];

    /// <summary>The time scale before the back-key dialog held the bout; null while no dialog holds it.</summary>
    private float? heldTimeScale;

    /// <summary>
    /// The bout stands still behind the back-key dialog as in a pause: time, movers, routines, music and effects.
    /// A pause already on keeps its own hold.
    /// </summary>
    private void HoldForBackKeyDialog()
    {
        heldTimeScale = World.Time.TimeScale;
        if (heldTimeScale == 0f) return;
        World.Time.TimeScale = 0f;
        ManagerSound.se.Pause(true);
        ManagerSound.bgm.Pause(true);
    }

    /// <summary>Puts back what the dialog held: the bout goes on exactly where it was, a pause stays on.</summary>
    private void ReleaseBackKeyHold()
    {
        if (heldTimeScale is not { } scale) return;
        heldTimeScale = null;
        if (scale == 0f) return;
        World.Time.TimeScale = scale;
        ManagerSound.se.Pause(false);
        ManagerSound.bgm.Pause(false);
    }

    private void OnBackKeyAnswer(string caption)
    {
        if (GameObject.IsDestroyed) return;
        recorder?.Record(caption is "はい" or "Yes" ? BoutInput.AnswerYes : BoutInput.AnswerNo);
        ReleaseBackKeyHold();
        if (caption is not ("はい" or "Yes")) return;
        // A paused bout must not leave the next scenes frozen or their sound held, nor the music running.
        ResumeFromPause();
        ManagerSound.bgm.Stop();
        ManagerGame.FlagFirstBoot = true;
        World.Scenes.Load("Title");
    }

    /// <summary>The end-of-bout choices: the colliders of AGAIN and END and the video, share and instruction buttons.</summary>
    private void EnableChoices(bool enabled)
    {
        if (AGAIN.GetComponent<BoxCollider>() is { } a) a.Enabled = enabled;
        if (END.GetComponent<BoxCollider>() is { } e) e.Enabled = enabled;
        btnMovie.Enabled = enabled;
        btnSNS.Enabled = enabled;
        btnInstruction.Enabled = enabled;
    }

    public void btnAgain_Click()
    {
        EnableChoices(false);
        if (!CreditWallet.TrySpend())
        {
            // No credit for another bout: withdraw "AGAIN" and give the other choices back.
            AGAIN.SetActive(false);
            ShowNoCredit(true);
            EnableChoices(true);
            return;
        }
        btnTemp = null;
        StartRoutine("coFadeOut", coFadeOut("Main"));
    }

    public void btnEnd_Click()
    {
        EnableChoices(false);
        btnTemp = null;
        StartRoutine("coFadeOut", coFadeOut("Title"));
    }

    public void btnSNS_Click()
    {
        EnableChoices(false);
        btnTemp = btnSNS;
        StartRoutine("coFadeOut", coFadeOut("SNS"));
    }

    public void btnInstruction_Click()
    {
        EnableChoices(false);
        btnTemp = btnInstruction;
        StartRoutine("coFadeOut", coFadeOut("Instruction"));
    }

    public void btnInstructionClose_Click()
    {
        btnInstructionClose.Enabled = false;
        btnTemp = btnInstructionClose;
        StartRoutine("coFadeOut", coFadeOut("InstructionClose"));
    }

    /// <summary>Blinks the chosen item, wipes to black and acts on the label.</summary>
    private IEnumerator<Wait> coFadeOut(string label)
    {
        ManagerSound.se.Play(label is "Main" or "SNS" or "Countdown" or "Instruction" ? "Start" : "Damage");
        var blinkObject = label == "Main" ? AGAIN : label == "Title" ? END : null;
        var blinkImage = blinkObject == null ? btnTemp?.Image : null;
        for (var k = 0; k < MenuFades.BlinkCount; k++)
        {
            var shown = k % 2 == 1;
            if (blinkObject != null) blinkObject.SetActive(shown);
            else if (blinkImage != null) blinkImage.Enabled = shown;
            yield return Wait.For(MenuFades.BlinkInterval);
        }
        var wipeOut = MenuFades.WipeOut(fdeBlack);
        while (wipeOut.MoveNext()) yield return wipeOut.Current;
        switch (label)
        {
            case "Countdown":
                PlayMovie();
                break;
            case "SNS":
                Share();
                EnableChoices(true);
                fdeBlack.ShowFade(0);
                break;
            case "Instruction":
                PanelInstruction.SetActive(true);
                StartRoutine("coFadeIn", coFadeIn());
                break;
            case "InstructionClose":
                EnableChoices(true);
                PanelInstruction.SetActive(false);
                StartRoutine("coFadeIn", coFadeIn());
                break;
            default:
                World.Scenes.Load(label);
                break;
        }
    }

    /// <summary>Opens the post composer with the tag, the web page and the last best score's screenshot, if any.</summary>
    private void Share()
    {
        var path = ScreenshotPath(World);
        byte[]? image = null;
        try
        {
            if (File.Exists(path)) image = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            image = null;
        }
        catch (UnauthorizedAccessException)
        {
            image = null;
        }
        Services.Current.Share.ComposePost("#Zelvaro", Services.Current.Settings.WebPageUrl, image,
            image == null ? null : path, static _ => { });
    }

    /// <summary>
    /// Desktop: the keys of the buttons without an action key, each through its button (or, for "END", its tap),
    /// so that a greyed, switched-off or hidden one ignores its key: the view switch in the bout, the ending's
    /// "END", video, share and instructions, and Enter on the instructions panel's CLOSE.
    /// </summary>
    private void ReadChoiceKeys()
    {
        var input = World.Input;
        if (Services.Current.Dialogs.IsOpen) return;
        if (PanelInstruction.ActiveSelf)
        {
            if (input.GetKeyDown(Key.Enter)) btnInstructionClose.Press();
            return;
        }
        if (FlagStart && input.GetKeyDown(Menus.ChoiceKeys.View)) (btn2D.Interactable ? btn2D : btn3D).Press();
        if (!FlagPopupEnable) return;
        if (Menus.ChoiceKeys.Down(input, Menus.ChoiceKeys.End, Key.Up))
        {
            if (END.ActiveInHierarchy && END.GetComponent<BoxCollider>() is { Enabled: true }) btnEnd_Click();
        }
        else if (Menus.ChoiceKeys.Down(input, Menus.ChoiceKeys.Video, Key.Left)) btnMovie.Press();
        else if (Menus.ChoiceKeys.Down(input, Menus.ChoiceKeys.Share, Key.Down)) btnSNS.Press();
        else if (Menus.ChoiceKeys.Down(input, Menus.ChoiceKeys.Instruction, Key.Right)) btnInstruction.Press();
    }

    /// <summary>Desktop: Enter at the ending acts as a tap on "AGAIN" while it can be tapped.</summary>
    private void StartEnterKey() => StartRoutine("coEnterKey", coEnterKey());

    private IEnumerator<Wait> coEnterKey()
    {
        while (true)
        {
            if (World.Input.GetKeyDown(Key.Enter) && FlagPopupEnable && AGAIN.ActiveInHierarchy
                && AGAIN.GetComponent<BoxCollider>() is { Enabled: true } && !Services.Current.Dialogs.IsOpen)
                btnAgain_Click();
            yield return Wait.NextFrame;
        }
    }
}
