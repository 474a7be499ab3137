using System.Globalization;
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Ranking;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Ranking;

/// <summary>Opens the board and the name scene over the scripted store and reads what they show.</summary>
public static class RankingKit
{
    public static string Code(DateTime utc) => Utility.DateCodeUtc(utc).ToString(CultureInfo.InvariantCulture);

    public static string Code(int day, int hour, int minute = 0) => Code(new DateTime(2026, 12, day, hour, minute, 0, DateTimeKind.Utc));

    public static SceneRanking Board(TestGame g) => g.Find("SceneRanking").GetRequired<SceneRanking>();

    public static SceneName NameScene(TestGame g) => g.Find("SceneName").GetRequired<SceneName>();

    /// <summary>A registered player whose own record is in the store with these scores.</summary>
    public static string Register(TestGame g, string name, int hiscore, string hiscoredate, int score = 0, string? scoredate = null)
    {
        var id = g.Cloud.Insert(name, hiscore, hiscoredate, score, scoredate ?? hiscoredate);
        SavedData.Seed(g, ("objectid", id), ("name", name), ("hiscore", hiscore), ("hiscoredate", hiscoredate),
            ("score", score), ("scoredate", scoredate ?? hiscoredate), ("unsentf", 0));
        return id;
    }

    /// <summary>Other players: NAME0, NAME1 … with falling all-time scores, the same day score and date.</summary>
    public static void Others(TestGame g, int count, int top = 1000, string? date = null)
    {
        for (var i = 0; i < count; i++) g.Cloud.Insert("P" + i, top - i, date ?? Code(1, 12), 10, date ?? Code(1, 12));
    }

    public static SceneRanking OpenBoard(TestGame g)
    {
        g.Start("Ranking");
        Settle(g);
        return Board(g);
    }

    /// <summary>Answers every store call, and the calls the answers lead to, then lets the fade-in end.</summary>
    public static void Settle(TestGame g)
    {
        for (var i = 0; i < 20 && (g.Cloud.Pending.Count > 0 || g.World.MainThread.Pending > 0); i++)
        {
            g.Cloud.CompleteAll();
            g.Step();
        }
        Assert.Empty(g.Cloud.Pending);
        g.Run(0.2f);
    }

    /// <summary>The rows shown, as "RANK NAME SCORE".</summary>
    public static List<string> Rows(SceneRanking s)
    {
        var rows = new List<string>();
        for (var i = 0; i < SceneRanking.RowCount; i++)
            if (s.txtRank[i].Value.Length > 0 && s.txtRank[i].GameObject.ActiveInHierarchy)
                rows.Add($"{s.txtRank[i].Value} {s.txtName[i].Value} {s.txtScore[i].Value}");
        return rows;
    }

    /// <summary>Takes presses now (shown, on, interactable).</summary>
    public static bool Live(Button b) => b.AcceptsInput;

    public static IEnumerable<ScriptedCloudStore.Call> Saves(TestGame g) => g.Cloud.Log.Where(c => c.Kind == ScriptedCloudStore.CallKind.Save);
}
