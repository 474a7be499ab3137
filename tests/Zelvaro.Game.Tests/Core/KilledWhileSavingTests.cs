/*
 * Simulates a process death in the middle of saving and checks what a relaunch finds on disk. Each
 * test launches a game with ArmedCrashFile around its prefs file, seeds a known state, arms the
 * wrapper and runs one saving step inside RunDying. The first game is then disposed and a second
 * one launched on the same folder without the wrapper, so the values compared are those that
 * reached the file. Arming must come after the setup, or the kill could hit a seeding write.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Proof;
using Zelvaro.Tests.Bout;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Core;

/// <summary>
/// The game killed while a step that writes several saved values is flushing them: after the relaunch the
/// file holds all of the step's values or none of them.
/// </summary>
public sealed class KilledWhileSavingTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets a fresh folder, shared by the
    /// launches before and after the kill.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private TestGame Launch(Func<IPrefsFile, IPrefsFile>? wrap = null) => new(utcNow: Noon, dataDir: dir, wrapPrefsFile: wrap);

    /// <summary>Runs the step until it is done or the simulated kill ends the process.</summary>
    private static void RunDying(Action step)
    {
        // Only the simulated kill is swallowed; any other exception still fails the test. A step
        // that is not killed simply returns.
        try
        {
            step();
        }
        catch (SimulatedCrash)
        {
        }
    }

    private static Dictionary<string, string> Values(params string[] keys) =>
        keys.ToDictionary(k => k, k => Game.Core.Utility.SavedGetString(k));

    public static TheoryData<int> KillAt => [1, 2, 3, 4, 5, 6, 7];

    [Theory]
    [MemberData(nameof(KillAt))]
    public void An_ending_killed_at_any_write_leaves_all_of_its_saving_step_or_none(int killAtFlush)
    {
        string[] keys = ["hiscore", "hiscoredate", "time", "score", "scoredate", "unsentf"];
        Dictionary<string, string> before;
        ArmedCrashFile? file = null;
        using (var g = Launch(f => file = new ArmedCrashFile(f, killAtFlush)))
        {
            // A UTC date code, ticks with bit 62 set, for 03:00 on the same day. It differs from a
            // code for the fixed clock's noon, which the NotEqual checks rely on.
            var morning = (Noon.AddHours(-9).Ticks | (1L << 62)).ToString();
            var old = EndingsTestKit.StartBout(g, ("hiscore", 100), ("score", 50), ("time", 77), ("unsentf", 0), ("review", -1),
                ("hiscoredate", morning), ("scoredate", morning));
            before = Values(keys);
            old.time = 12.2f;
            file!.Armed = true;
            RunDying(() =>
            {
                EndingsTestKit.EndBout(old, 120, clear: false);
                g.Run(1f);
            });
        }

        using var next = Launch();
        next.StartManagers();
        var after = Values(keys);
        // The two dates are copied from the result, so this comparison proves nothing about them;
        // the NotEqual checks do. The time of 12.2 is expected as 13, the whole second above.
        var all = new Dictionary<string, string>
        {
            ["hiscore"] = "120", ["hiscoredate"] = after["hiscoredate"], ["time"] = "13", ["score"] = "120",
            ["scoredate"] = after["scoredate"], ["unsentf"] = "1",
        };
        // hiscore tells the outcomes apart: still 100 means that all six values must be old,
        // anything else that all must be new.
        if (after["hiscore"] == "100") Assert.Equal(before, after);
        else
        {
            Assert.Equal(all, after);
            Assert.NotEqual(before["hiscoredate"], after["hiscoredate"]);
            Assert.NotEqual(before["scoredate"], after["scoredate"]);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_ending_killed_at_any_write_keeps_its_scores_and_their_replays_together_or_neither(int killAtFlush)
    {
        ArmedCrashFile? file = null;
        string? recorded = null;
        using (var g = Launch(f => file = new ArmedCrashFile(f, killAtFlush)))
        {
            g.StartManagers();
            g.World.Prefs.SetString(ScoreProofs.HiscoreEntry, "old hiscore replay");
            g.World.Prefs.SetString(ScoreProofs.ScoreEntry, "old score replay");
            var s = EndingsTestKit.StartBout(g, ("hiscore", 1), ("score", 1), ("time", 3), ("review", -1), ("mode", 4));
            file!.Armed = true;
            var p = new ScriptedPlayer(g, s);
            RunDying(() =>
            {
                // The player acts for the first 480 frames and then stops. The loop ends when the
                // death ending starts, with 3600 frames as a cap so that an endless bout cannot
                // hang the test.
                for (var frame = 0; frame < 60 * 60 && !s.IsRoutineRunning("coEndingDead"); frame++)
                {
                    p.Playing = frame < 8 * 60;
                    p.Frame();
                }
                // Stays null if the kill comes before this line, and the comparison with the
                // recorded replay is then skipped.
                recorded = s.Recorder!.Replay!.Encode();
                g.Run(1f);
            });
        }

        using var next = Launch();
        next.StartManagers();
        var kept = (SavedData.Int(next, "hiscore"), SavedData.Int(next, "score"), next.World.Prefs.GetString(ScoreProofs.HiscoreEntry),
            next.World.Prefs.GetString(ScoreProofs.ScoreEntry));
        if (kept.Item1 == 1) Assert.Equal((1, 1, "old hiscore replay", "old score replay"), kept);
        else
        {
            // Scores and replays must agree: the score claimed in the decoded replay equals both
            // saved scores, and encoding it again gives both saved texts.
            Assert.True(ReplayCodec.TryDecode(kept.Item3, out var replay));
            Assert.Equal((replay!.Claimed.Score, replay.Claimed.Score, replay.Encode(), replay.Encode()), ((long)kept.Item1, (long)kept.Item2, kept.Item3, kept.Item4));
            Assert.NotNull(ScoreProofs.ForHiscore(kept.Item1, SavedData.Int(next, "time")));
            if (recorded != null) Assert.Equal(recorded, kept.Item3);
        }
        // Only a kill at the first write may leave the old state. At the second or third the new
        // scores must already be there, so the first write has to carry the whole group.
        Assert.True((killAtFlush == 1) == (kept.Item1 == 1), $"{kept} {recorded}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Go_killed_at_any_write_leaves_the_spent_credit_and_the_mode_together_or_neither(int killAtFlush)
    {
        ArmedCrashFile? file = null;
        using (var g = Launch(f => file = new ArmedCrashFile(f, killAtFlush)))
        {
            SavedData.Seed(g, ("credit", 5), ("mode", 0));
            g.Start("Select");
            var s = g.Find("SceneSelect").GetRequired<SceneSelect>();
            g.Run(0.5f);
            s.btnRight_Click();
            g.Run(1f);
            file!.Armed = true;
            RunDying(s.btnGo_Click);
        }

        using var next = Launch();
        next.StartManagers();
        var pair = (SavedData.Int(next, "credit"), SavedData.Int(next, "mode"));
        // The mixed pairs are the failures: (4, 0) is a credit spent without the new mode, (5, 1)
        // the new mode without payment.
        Assert.Contains(pair, new[] { (5, 0), (4, 1) });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_confirmed_registration_killed_at_any_write_keeps_its_name_id_and_sent_mark_together_or_none(int killAtFlush)
    {
        ArmedCrashFile? file = null;
        using (var g = Launch(f => file = new ArmedCrashFile(f, killAtFlush)))
        {
            SavedData.Seed(g, ("hiscore", 300), ("unsentf", 1), ("name", ""), ("objectid", ""));
            g.Start("Name");
            g.Run(0.2f);
            foreach (var key in new[] { "btnKey10", "btnKey11" }) g.Click(key); // "AB"
            g.Click("btnOk");
            g.Cloud.Pending.Single().Complete(); // the name is free
            g.Step();
            var save = g.Cloud.Pending.Single(c => c.Kind == ScriptedCloudStore.CallKind.Save);
            // The name lookup is answered and the save call still pending, so the kill can only
            // hit writes that follow the confirmation.
            file!.Armed = true;
            RunDying(() =>
            {
                save.Complete();
                g.Run(0.1f);
            });
        }

        using var next = Launch();
        next.StartManagers();
        var kept = (SavedData.Text(next, "name"), SavedData.Text(next, "objectid").Length > 0, SavedData.Int(next, "unsentf"));
        Assert.Contains(kept, new[] { ("", false, 1), ("AB", true, 0) });
    }
}
