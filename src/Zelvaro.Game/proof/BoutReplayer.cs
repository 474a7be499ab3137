using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Platform;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.Game.Proof;

/// <summary>
/// Plays a recorded bout again, headless, with this build's rules, and gives the outcome it claims beside the one
/// it reaches. Each replay sets up the game's process-wide state itself and lets it go afterwards, so it needs
/// nothing else of the process; as that state is one per process (or per assembly load context), replays in one
/// context run one at a time, and a verifier that wants several at once loads the game into several contexts.
/// </summary>
public sealed class BoutReplayer : IBoutReplayer
{
    /// <summary>How often a running replay looks at its cancellation.</summary>
    public const int CancelCheckSteps = 256;

    private static readonly object OneAtATime = new();

    public int RulesVersion => BoutRules.Version;

    public ReplayResult Replay(string encoded, ReplayLimits limits, CancellationToken cancel)
    {
        var replay = ReplayCodec.Decode(encoded ?? "", limits, RulesVersion);
        cancel.ThrowIfCancellationRequested();
        return new ReplayResult(replay.Mode, replay.Claimed, Play(replay, cancel));
    }

    /// <summary>
    /// The outcome a decoded replay reaches. It plays at most the claimed steps: a bout still running after them
    /// did not end where it claims, and reports one step more than claimed.
    /// </summary>
    public static BoutOutcome Play(BoutReplay replay, CancellationToken cancel, bool collectRenderers = false)
    {
        lock (OneAtATime)
        {
            try
            {
                return Run(replay, cancel, collectRenderers);
            }
            catch (Exception e) when (e is not (OperationCanceledException or ReplayRejectedException))
            {
                throw new ReplayRejectedException(ReplayRejection.Malformed, "the bout could not be played: " + e.Message);
            }
        }
    }

    private static BoutOutcome Run(BoutReplay replay, CancellationToken cancel, bool collectRenderers)
    {
        var dialogs = new CodeDialogs();
        using var bout = new HeadlessBout(replay.Mode, new FixedSeeds(replay.Seed), dialogs, collectRenderers);
        var world = bout.World;
        var feed = new Feed(world, replay.Inputs);
        world.Canvas.Feed = feed;
        Action answerYes = () => dialogs.Answer("Yes");
        Action answerNo = () => dialogs.Answer("No");
        var inputs = replay.Inputs;
        var next = 0;
        var steps = replay.Claimed.Steps;
        for (var step = 0; step < steps; step++)
        {
            if (step % CancelCheckSteps == 0) cancel.ThrowIfCancellationRequested();
            feed.First = next;
            while (next < inputs.Count && inputs[next].Step == step)
            {
                switch (inputs[next].Code)
                {
                    case BoutInput.Back:
                        world.Input.PressKey(Key.Escape);
                        world.Input.ReleaseKey(Key.Escape);
                        break;
                    // Run first in the step, as the window's dialog posts its answer.
                    case BoutInput.AnswerYes:
                        world.MainThread.Post(answerYes);
                        break;
                    case BoutInput.AnswerNo:
                        world.MainThread.Post(answerNo);
                        break;
                }
                next++;
            }
            feed.End = next;
            bout.Step();
            if (bout.Main?.Recorder is { Outcome: { } outcome }) return outcome;
            // A bout left for the title ("Yes" to the back key) never ends.
            if (bout.Main is { GameObject.IsDestroyed: true }) break;
        }
        var m = bout.Main;
        if (m == null || m.GameObject.IsDestroyed) return new BoutOutcome(m?.GetScore() ?? 0, 0, steps + 1, 0);
        var score = m.GetScore();
        return new BoutOutcome(score, (int)MathF.Ceiling(m.time), steps + 1, BoutFingerprint.Of(m, score));
    }

    /// <summary>The button inputs of the current step, sent to their buttons in the input step, in their recorded order.</summary>
    private sealed class Feed(World world, IReadOnlyList<StepInput> inputs) : IButtonFeed
    {
        private SceneMain? main;
        public int First, End;

        public void Deliver()
        {
            // The scene is built in the first step, before its input step.
            if ((main ??= world.Find("SceneMain")?.GetComponent<SceneMain>()) is not { } m) return;
            for (var i = First; i < End; i++)
            {
                var code = inputs[i].Code;
                if (!BoutInput.IsButton(code)) continue;
                if (code < 6) m.btnAction[code].SendPointerDown();
                else if (code == BoutInput.Pause) m.btnPause.Press();
                else m.btnAction[code == BoutInput.UpLow0 ? 4 : 5].SendPointerUp(true);
            }
            First = End;
        }
    }
}
