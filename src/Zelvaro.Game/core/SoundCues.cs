namespace Zelvaro.Game.Core;

/// <summary>One cue the game plays: its name, the channel it plays on, and whether it loops.</summary>
public readonly record struct SoundCue(string Name, string Channel, bool Looping);

/// <summary>Every cue the game plays (the host makes one sound per entry).</summary>
public static class SoundCues
{
    public static readonly IReadOnlyList<SoundCue> All =
    [
        new("Start", "se", false),
        new("Damage", "se", false),
        new("Bomb", "se", false),
        new("Enemy_hit", "se", false),
        new("Enemy_hit2", "se", false),
        new("Attack", "se", false),
        new("Bonus", "se", false),
        new("Evasion", "se", false),
        new("Knockout", "se", false),
        new("Hiscore", "se", false),
        new("Move", "se", false),
        new("Pause", "pause", false),
        new("Start", "pause", false),
        new("Bgm", "bgm", true),
    ];
}
