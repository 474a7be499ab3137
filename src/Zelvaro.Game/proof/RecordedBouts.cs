using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.Game.Proof;

/// <summary>
/// How a headless bout is to be played: its mode and seed, how long the street player plays before he lets go
/// (the street then ends the bout), and when the pause and the back key's dialog (answered "No") hold it. Times
/// are seconds of running bout, counted from the moment the bout runs.
/// </summary>
public sealed record BoutPlan(int Mode, ulong Seed)
{
    public double PlaySeconds { get; init; } = double.PositiveInfinity;
    /// <summary>The longest the whole bout may take, holds included; a bout still running then is an error.</summary>
    public double MaxSeconds { get; init; } = 4 * 3600;
    public IReadOnlyList<(double At, double For)> Pauses { get; init; } = [];
    public IReadOnlyList<(double At, double For)> BackKeyDialogs { get; init; } = [];
}

/// <summary>A bout played by <see cref="RecordedBouts"/>: its replay, as the game keeps it, and what the game saved.</summary>
public sealed record RecordedBout(BoutPlan Plan, BoutReplay Replay, string Encoded, int SavedHiscore, int SavedTime, string? KeptHiscoreProof)
{
    public BoutOutcome Outcome => Replay.Claimed;
}

/// <summary>
/// Plays whole bouts headless with the street player, through the same buttons, keys and dialogs as the window, and
/// hands back the replay the game recorded: recorded bouts of every mode for tests and benchmarks. It sets the
/// game's process-wide state itself (see <see cref="BoutReplayer"/>), so it must not run beside a game in the same process.
/// </summary>
public static class RecordedBouts
{
    public static RecordedBout Play(BoutPlan plan)
    {
        var dialogs = new CodeDialogs();
        using var bout = new HeadlessBout(plan.Mode, new FixedSeeds(plan.Seed), dialogs, collectRenderers: true);
        var world = bout.World;
        world.Input.BindKeyToButton(Key.P, SceneMain.PauseButtonName);
        bout.Step();
        var main = bout.Main ?? throw new InvalidOperationException("the bout scene did not start");
        var player = new StreetPlayer(world, main);
        var holds = new List<(double At, double For, bool Pause)>();
        foreach (var p in plan.Pauses) holds.Add((p.At, p.For, true));
        foreach (var d in plan.BackKeyDialogs) holds.Add((d.At, d.For, false));
        holds.Sort((a, b) => a.At.CompareTo(b.At));
        var nextHold = 0;
        var maxSteps = (long)(plan.MaxSeconds / BoutRules.StepSeconds);
        long runSteps = 0;
        var answerNo = () => dialogs.Answer("No");

        for (long step = 1; main.Recorder is not { Ended: true }; step++)
        {
            if (step > maxSteps) throw new InvalidOperationException($"the bout did not end within {plan.MaxSeconds} s");
            var moving = world.Time.TimeScale == 1f;
            if (moving && main.FlagStart && nextHold < holds.Count && runSteps * BoutRules.StepSeconds >= holds[nextHold].At && player.HandsFree)
            {
                var hold = holds[nextHold++];
                var holdSteps = Math.Max(1, (int)(hold.For / BoutRules.StepSeconds));
                if (hold.Pause) Pause(bout, player, holdSteps);
                else BackKeyDialog(bout, player, holdSteps, answerNo);
                runSteps += hold.Pause ? 2 : 1; // the steps of the key presses in which the street still moved
                continue;
            }
            player.Playing = runSteps * BoutRules.StepSeconds < plan.PlaySeconds;
            if (moving)
            {
                player.Think();
                if (main.FlagStart) runSteps++;
            }
            bout.Step();
        }
        var replay = main.Recorder.Replay ?? throw new InvalidOperationException("the bout cannot be replayed: " + main.Recorder.Spoiled);
        return new RecordedBout(plan, replay, replay.Encode(), Utility.SavedGetInt("hiscore"), Utility.SavedGetInt("time"),
            world.Prefs.GetString(ScoreProofs.HiscoreEntry));
    }

    /// <summary>The pause key pressed and released (the button acts on the release), held, then the same again.</summary>
    private static void Pause(HeadlessBout bout, StreetPlayer player, int holdSteps)
    {
        var world = bout.World;
        var playing = player.Playing;
        player.Playing = false;
        world.Input.PressKey(Key.P);
        player.Think();
        bout.Step();
        world.Input.ReleaseKey(Key.P);
        player.Think();
        bout.Step(); // the pause takes hold after this step
        for (var i = 0; i < holdSteps; i++) bout.Step();
        world.Input.PressKey(Key.P);
        bout.Step();
        world.Input.ReleaseKey(Key.P);
        bout.Step(); // the bout goes on from the next step
        player.Playing = playing;
    }

    /// <summary>The back key, its dialog left open a while, then answered "No" as the window answers it (posted).</summary>
    private static void BackKeyDialog(HeadlessBout bout, StreetPlayer player, int holdSteps, Action answerNo)
    {
        var world = bout.World;
        var playing = player.Playing;
        player.Playing = false;
        world.Input.PressKey(Key.Escape);
        player.Think();
        bout.Step(); // the dialog opens in this step, which still moves
        world.Input.ReleaseKey(Key.Escape);
        for (var i = 0; i < holdSteps; i++) bout.Step();
        world.MainThread.Post(answerNo);
        bout.Step(); // answered first in this step, which stands still
        player.Playing = playing;
    }
}
