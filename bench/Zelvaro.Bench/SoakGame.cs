using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Bench;

/// <summary>
/// The whole game headless from its title, as the window runs it: in-memory settings, silent sound, dialogs
/// and the video answered by the soak's player, a clock that moves with the simulated time.
/// </summary>
internal sealed class SoakGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string dataDir;

    public SoakGame(int seed, DateTime startUtc)
    {
        GameStatics.ResetForNewProcess();
        dataDir = Path.Combine(Path.GetTempPath(), "zelvaro-soak", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Platform = new HeadlessPlatform(dataDir);
        World = new World(new SeededRandom(seed), new Prefs(), Platform);
        Clock = new FixedClock(startUtc);
        BenchServices.Install(World, seed, Clock, Dialogs, Video);
        World.Scenes.LoadNow(GameScenes.Title);
    }

    public World World { get; }
    public HeadlessPlatform Platform { get; }
    public FixedClock Clock { get; }
    public ScriptedDialogs Dialogs { get; } = new();
    public ScriptedVideo Video { get; } = new();

    /// <summary>One frame of the game; the wall clock moves with it.</summary>
    public void Step()
    {
        World.Step(Frame);
        Clock.Advance(TimeSpan.FromSeconds(Frame));
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
