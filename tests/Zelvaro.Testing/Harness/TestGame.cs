using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Tests.Harness;

/// <summary>
/// A whole game in one process, headless: a world with a seeded random source, a fixed clock,
/// settings in a temporary data folder, recording audio, scripted dialogs, share and video; the looks it
/// tells what happened are a test's own, or nobody.
/// Each instance starts as a fresh process (static state reset).
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string DefaultSaveKey = "WmVsdmFyb1NhdmVLZXkxIQ=="; // must match appsettings.json

    public TestGame(int seed = 1, DateTime? utcNow = null, TimeZoneInfo? zone = null, string? dataDir = null, bool japanese = false,
        Func<IPrefsFile, IPrefsFile>? wrapPrefsFile = null, IRandomSource? random = null, Func<World, ICloudStore>? cloud = null,
        bool rankingVerifies = false, IPresentation? presentation = null)
    {
        GameStatics.ResetForNewProcess();
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "zelvaro-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        OwnsDataDir = dataDir == null;
        Platform = new HeadlessPlatform(DataDir, japanese);
        PrefsFile = new PrefsJsonFile(DataDir);
        World = new World(random ?? new SeededRandom(seed), new Prefs(wrapPrefsFile?.Invoke(PrefsFile) ?? PrefsFile), Platform);
        Clock = new FixedClock(utcNow ?? new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc), zone);
        Audio = new RecordingAudio { TimeSource = () => World.Time.Time };
        Cloud = new ScriptedCloudStore(World.MainThread.Post);
        Services.Current = new GameServices
        {
            World = World,
            Audio = Audio,
            Dialogs = Dialogs,
            Share = Share,
            Video = Video,
            Cloud = cloud?.Invoke(World) ?? Cloud,
            Clock = Clock,
            Settings = Settings,
            Seeds = new FixedSeeds((ulong)seed),
            RankingVerifies = rankingVerifies,
            Warn = Warnings.Add,
            Presentation = presentation ?? NoPresentation.Instance,
        };
        GameScenes.RegisterAll(World);
    }

    public World World { get; }
    public string DataDir { get; }
    private bool OwnsDataDir { get; }
    public HeadlessPlatform Platform { get; }
    public PrefsJsonFile PrefsFile { get; }
    public FixedClock Clock { get; }
    public RecordingAudio Audio { get; }
    public ScriptedDialogs Dialogs { get; } = new();
    public RecordingShare Share { get; } = new();
    public ScriptedVideo Video { get; } = new();
    public ScriptedCloudStore Cloud { get; }
    /// <summary>The lines the game gave the operator (stderr on the desktop).</summary>
    public List<string> Warnings { get; } = [];
    public GameSettings Settings { get; } = new() { SaveKey = DefaultSaveKey, StoreIdAndroid = "android.id", StoreIdIos = "ios.id" };

    /// <summary>Loads a scene at once and runs its first frame; the managers come first, as with the title.</summary>
    public void Start(string scene)
    {
        StartManagers();
        World.Scenes.LoadNow(scene);
        Step();
    }

    /// <summary>
    /// Creates the persistent managers as the first scene does (start-up step, tables, channels) unless this
    /// "process" has them already. Call it before seeding saved values ahead of the first scene.
    /// </summary>
    public void StartManagers()
    {
        if (!ManagerGame.flgCreate) SceneKit.AddManagers(World);
    }

    public void Step(float dt = Frame) => World.Step(dt);

    public void Frames(int n, float dt = Frame)
    {
        for (var i = 0; i < n; i++) World.Step(dt);
    }

    /// <summary>Runs frames for about that many unscaled seconds.</summary>
    public void Run(float seconds, float dt = Frame)
    {
        var n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Frames(n, dt);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = Frame)
    {
        var n = (int)(maxSeconds / dt);
        for (var i = 0; i < n; i++)
        {
            if (condition()) return true;
            World.Step(dt);
        }
        return condition();
    }

    public GameObject Find(string name) => World.Find(name) ?? throw new InvalidOperationException($"no active '{name}'");

    public Button FindButton(string name) =>
        World.Canvas.FindButton(name) ?? throw new InvalidOperationException($"no active button '{name}'");

    /// <summary>A tap (touch down this frame, up the next) at a screen pixel.</summary>
    public void Tap(Vector2 pixel)
    {
        World.Input.SetTouches([new Touch(0, TouchPhase.Began, pixel)]);
        Step();
        World.Input.SetTouches([new Touch(0, TouchPhase.Ended, pixel)]);
        Step();
    }

    /// <summary>Clicks a button through the pointer path at its centre.</summary>
    public void Click(string buttonName)
    {
        var b = FindButton(buttonName);
        var (min, size) = b.CanvasRect;
        Tap(World.Screen.CanvasToScreen(min + size / 2));
    }

    public void Dispose()
    {
        if (OwnsDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
        }
    }
}
