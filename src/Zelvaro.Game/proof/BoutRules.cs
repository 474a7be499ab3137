namespace Zelvaro.Game.Proof;

/// <summary>What a replay of a bout must agree with to be played again: the rules and the length of a step.</summary>
public static class BoutRules
{
    /// <summary>
    /// The version of the bout's rules: its tables, timing and arithmetic. Raise it with any change that can change
    /// where a recorded bout goes (the recorded bouts of the replay tests fail until it is raised and they are made again).
    /// </summary>
    public const int Version = 1;

    /// <summary>Every step of a bout lasts this long (the host's step); a bout stepped otherwise cannot be replayed.</summary>
    public const float StepSeconds = Engine.StepClock.Step;
}
