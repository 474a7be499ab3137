using System.Reflection;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.Tests.Proof;

/// <summary>One bout recorded headless: its mode and seed, the replay the game kept and the outcome it ended with.</summary>
public sealed record Bout(int Mode, ulong Seed, string Encoded, BoutOutcome Outcome);

/// <summary>
/// Records bouts with the game's own headless recorder (the street player through the window's buttons), reached by
/// name, so the tests and the benchmark that replay them build whether or not the game records bouts yet. It sets
/// the game's process-wide state: not beside a running game.
/// </summary>
public static class RecordedBoutSource
{
    private const string Recorder = "Zelvaro.Game.Proof.RecordedBouts", Plan = "Zelvaro.Game.Proof.BoutPlan";

    /// <summary>False when this build's game records no bouts.</summary>
    public static bool Available => Type(Recorder) != null && Type(Plan) != null;

    /// <summary>A bout of the mode and seed in which the street player plays <paramref name="playSeconds"/>, then lets the street end it.</summary>
    public static Bout Play(int mode, ulong seed, double playSeconds)
    {
        var planType = Type(Plan)!;
        var plan = Activator.CreateInstance(planType, mode, seed)!;
        planType.GetProperty("PlaySeconds")!.SetValue(plan, playSeconds);
        object bout;
        try
        {
            bout = Type(Recorder)!.GetMethod("Play", [planType])!.Invoke(null, [plan])!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw e.InnerException;
        }
        var encoded = (string)bout.GetType().GetProperty("Encoded")!.GetValue(bout)!;
        var outcome = (BoutOutcome)bout.GetType().GetProperty("Outcome")!.GetValue(bout)!;
        return new Bout(mode, seed, encoded, outcome);
    }

    private static Type? Type(string name) => typeof(Zelvaro.Game.Bout.SceneMain).Assembly.GetType(name);
}
