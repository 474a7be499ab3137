using Zelvaro.Game.Bout;
using Zelvaro.Game.Proof;
using Zelvaro.Tests.Bout;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Proof;

/// <summary>Bouts played to their end in a test's game, and the replays the game keeps of them.</summary>
public static class ProofKit
{
    /// <summary>
    /// Starts a bout with these saved values and lets the street player play it for a while; the street then ends it.
    /// Returns once the ending has saved (and sent) the scores.
    /// </summary>
    public static SceneMain PlayBout(TestGame g, float playSeconds, params (string Key, object Value)[] saved)
    {
        var s = EndingsTestKit.StartBout(g, saved);
        var p = new ScriptedPlayer(g, s);
        for (var frame = 0; s.Recorder is not { Ended: true }; frame++)
        {
            Assert.True(frame < 60 * 600, "the bout did not end");
            p.Playing = frame < playSeconds * 60;
            p.Frame();
        }
        return s;
    }

    public static string? Kept(TestGame g, string entry) => g.World.Prefs.HasKey(entry) ? g.World.Prefs.GetString(entry) : null;
}
