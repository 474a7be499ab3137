using Zelvaro.Engine;

namespace Zelvaro.Game.Bout;

/// <summary>A developer's shortcut to the endings and the pause, off unless its environment variable is set.</summary>
public sealed partial class SceneMain
{
    /// <summary>
    /// Development only, never set for players: "dead|clear|pause[:SCORE[:SECONDS[:THEN]]]" ends or pauses the bout
    /// that many seconds after it starts, and once the ending is over presses THEN ("instruction", "share", "video"
    /// or "back"), so the endings can be looked at without playing.
    /// </summary>
    public const string DevelopmentBoutVariable = "ZELVARO_DEV_BOUT";

    private IEnumerator<Wait> coDevelopmentBout(string request)
    {
        var parts = request.Split(':');
        var score = parts.Length > 1 && int.TryParse(parts[1], out var n) ? n : 0;
        var delay = parts.Length > 2 && float.TryParse(parts[2], System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : 0f;
        if (delay > 0) yield return Wait.For(delay);
        if (!FlagStart) yield break;
        if (parts[0] == "pause")
        {
            btnPause_Click();
            yield break;
        }
        if (parts[0] is not ("dead" or "clear")) yield break;
        var clear = parts[0] == "clear";
        var ending = clear ? "coEndingClear" : "coEndingDead";
        SetScore(score);
        ShowScore();
        CancelPlayerAction();
        ClearPlayerAction();
        GameStop(clear);
        StartRoutine(ending, clear ? coEndingClear() : coEndingDead());
        while (IsRoutineRunning(ending)) yield return Wait.NextFrame;
        switch (parts.Length > 3 ? parts[3] : "")
        {
            case "instruction": btnInstruction_Click(); break;
            case "share": btnSNS_Click(); break;
            case "video": btnMovie_Click(); break;
            case "back": BackKey(); break;
        }
    }
}
