using Zelvaro.Engine;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.Game.Proof;

/// <summary>
/// Writes down, while a bout runs, every input that reaches it with its step, and at the bout's end (when the ending
/// saves the score) its outcome. Step 0 is the step in which the bout scene started. A bout that cannot be played
/// again exactly (a step of another length, an input given between steps) is marked spoiled and yields no replay.
/// Appends into a buffer that grows by doubling, so a running bout allocates nothing frame by frame.
/// </summary>
public sealed class BoutRecorder
{
    private readonly World world;
    private readonly long startFrame;
    private StepInput[] inputs = new StepInput[1024];
    private int count;

    public BoutRecorder(World world, int mode, ulong seed)
    {
        this.world = world;
        Mode = mode;
        Seed = seed;
        startFrame = world.Time.FrameCount;
    }

    public int Mode { get; }
    public ulong Seed { get; }

    /// <summary>The step the bout is in now.</summary>
    public int Step => (int)(world.Time.FrameCount - startFrame);

    /// <summary>Why the bout cannot be replayed; null while it can.</summary>
    public string? Spoiled { get; private set; }

    /// <summary>The outcome the ending saved; null until then.</summary>
    public BoutOutcome? Outcome { get; private set; }

    /// <summary>The replay of the bout once it has ended, unless it was spoiled.</summary>
    public BoutReplay? Replay { get; private set; }

    public int InputCount => count;

    public bool Ended => Outcome != null;

    /// <summary>Run every step: a step of another length than the rules' spoils the record.</summary>
    internal void CheckStep(float unscaledDeltaTime)
    {
        if (Ended || Spoiled != null || unscaledDeltaTime == BoutRules.StepSeconds) return;
        Spoiled = $"step {Step} lasted {unscaledDeltaTime} s, not {BoutRules.StepSeconds} s";
    }

    internal void Record(int code)
    {
        if (Ended || Spoiled != null) return;
        if (!world.IsStepping)
        {
            // It would reach the bout at another point of the frame order when played again.
            Spoiled = "an input came between two steps";
            return;
        }
        if (count == inputs.Length) Array.Resize(ref inputs, inputs.Length * 2);
        inputs[count++] = new StepInput(Step, code);
    }

    internal void End(BoutOutcome outcome)
    {
        if (Ended) return;
        Outcome = outcome;
        if (Spoiled == null) Replay = new BoutReplay(BoutRules.Version, Mode, Seed, inputs.AsSpan(0, count).ToArray(), outcome);
    }
}
