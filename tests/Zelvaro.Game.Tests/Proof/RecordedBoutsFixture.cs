using Zelvaro.Game.Proof;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.Tests.Proof;

/// <summary>Bouts of every mode played headless by the street player, recorded once for the tests that read them.</summary>
public sealed class RecordedBoutsFixture
{
    public static readonly ReplayLimits Limits = new(MaxEncodedChars: 64 * 1024, MaxDecodedBytes: 256 * 1024, MaxSteps: 2 * 60 * 60 * 60);

    private readonly Dictionary<int, RecordedBout> byMode = [];
    private RecordedBout? longMaster;

    /// <summary>About a minute of play in the mode, then the street ends the bout (or the mode is cleared first).</summary>
    public RecordedBout Of(int mode)
    {
        if (!byMode.TryGetValue(mode, out var b)) byMode[mode] = b = RecordedBouts.Play(new BoutPlan(mode, 100UL + (ulong)mode) { PlaySeconds = 60 });
        return b;
    }

    /// <summary>Four minutes of MASTER, through every level, held twice by the pause and twice by the back key's dialog.</summary>
    public RecordedBout LongMaster => longMaster ??= RecordedBouts.Play(new BoutPlan(4, 5)
    {
        PlaySeconds = 240,
        Pauses = [(15, 4), (130, 45)],
        BackKeyDialogs = [(60, 2.5), (200, 20)],
    });
}
