using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Bench;

/// <summary>
/// The whole game headless in this process, with the bout of one mode loaded and running: the same engine,
/// scenes and bout controller as the window, with silent sound and in-memory settings.
/// </summary>
internal sealed class HeadlessBout : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string dataDir;

    /// <param name="presentation">Where the bout tells its looks what happened; nobody by default.</param>
    public HeadlessBout(int mode, int seed, IPresentation? presentation = null)
    {
        GameStatics.ResetForNewProcess();
        dataDir = Path.Combine(Path.GetTempPath(), "zelvaro-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        World = new World(new SeededRandom(seed), new Prefs(), new HeadlessPlatform(dataDir));
        BenchServices.Install(World, seed, new FixedClock(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc)),
            new ScriptedDialogs(), new ScriptedVideo { IsReady = false }, presentation);
        Utility.SavedSetInt("mode", mode);
        Utility.SavedSetInt("credit", 9);
        World.Scenes.LoadNow("Main");
        World.Step(Frame);
        Main = (World.Find("SceneMain") ?? throw new InvalidOperationException("no bout controller")).GetRequired<SceneMain>();
        for (var i = 0; i < 600 && !Main.FlagStart; i++) World.Step(Frame);
        if (!Main.FlagStart) throw new InvalidOperationException("the bout did not start");
    }

    public World World { get; }
    public SceneMain Main { get; }

    public void Step() => World.Step(Frame);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
