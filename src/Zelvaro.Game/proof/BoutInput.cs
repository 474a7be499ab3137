namespace Zelvaro.Game.Proof;

/// <summary>
/// What reaches a bout from the player, as a small code: an action button going down (0–5) or one of the low
/// buttons coming up (4, 5), the pause button's click, the back key, and the answer to the back key's dialog.
/// </summary>
public static class BoutInput
{
    public const int UpLow0 = 6, UpLow1 = 7, Pause = 8, Back = 9, AnswerNo = 10, AnswerYes = 11;
    /// <summary>One more than the largest code.</summary>
    public const int Count = 12;

    public static int Down(int button) => button;

    /// <summary>The release of low button 4 or 5 (the only releases the bout hears).</summary>
    public static int Up(int button) => button == 4 ? UpLow0 : UpLow1;

    /// <summary>Codes delivered in a frame's input step, through the buttons.</summary>
    public static bool IsButton(int code) => code <= Pause;
}

/// <summary>An input and the step of the bout it reached (0 = the step in which the bout scene started).</summary>
public readonly record struct StepInput(int Step, int Code);
