using Zelvaro.Engine;
using Zelvaro.Game.Objects;

namespace Zelvaro.Game.Bout;

/// <summary>
/// How the bout's states look, apart from what they do: the street dimmed and the view buttons grey in a pause,
/// the pause and action buttons grey once the bout has stopped, the note that says why "AGAIN" is missing.
/// </summary>
public sealed partial class SceneMain
{
    /// <summary>The group beside the video button that says "NO CREDITS".</summary>
    public const string NoCreditNoteName = "NoCredit";
    /// <summary>The see-through shade that dims the street behind the pause message.</summary>
    public const string PauseShadeName = "PauseShade";

    private GameObject? noCreditNote;
    private GameObject? pauseShade;

    private void FindLooks()
    {
        noCreditNote = btnMovie.GameObject.FindDeep(NoCreditNoteName);
        pauseShade = World.Find("BG")?.FindDeep(PauseShadeName);
    }

    private void ShowPausedLook(bool paused)
    {
        pauseShade?.SetActive(paused);
        btn2D.GameObject.GetComponent<OffLook>()?.SetOff(paused);
        btn3D.GameObject.GetComponent<OffLook>()?.SetOff(paused);
    }

    /// <summary>The bout has stopped: its pause and action buttons look plainly off; what they take stays as it was.</summary>
    private void ShowStoppedLook()
    {
        // A press shown in its last moments would otherwise bring the bright picture back over the grey one.
        StopRoutine("SetButtonNormal");
        for (var i = 0; i < btnAction.Length; i++)
        {
            if (btnAction[i] is not { } b) continue;
            if (b.Image is { } img) img.Sprite = spAction[i];
            b.GameObject.GetComponent<OffLook>()?.SetOff(true);
        }
        btnPause.GameObject.GetComponent<OffLook>()?.SetOff(true);
    }

    /// <summary>Shown while the choices are up without "AGAIN" for want of a credit.</summary>
    private void ShowNoCredit(bool shown) => noCreditNote?.SetActive(shown);
}
