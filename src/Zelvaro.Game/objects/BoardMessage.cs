namespace Zelvaro.Game.Objects;

/// <summary>The message indices of the bout's board (<see cref="MESS"/>), by meaning: where its words are kept.</summary>
public static class BoardMessage
{
    public const int JumpKick = 0, Double = 1, Evasion = 2, KnockOut = 3, LoopKick = 4, NewRecord = 5, Pause = 6, Start = 7,
        Clear = 8;

    /// <summary>How many messages the board holds.</summary>
    public const int Count = 9;
}
