using Zelvaro.Engine;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Bench;

/// <summary>The headless game's outside world for the bench: silent sound, scripted platform parts, every scene.</summary>
internal static class BenchServices
{
    // A key of our own for the bench's throw-away saved data (in memory only).
    private const string BenchSaveKey = "QmVuY2hLZXlaZWx2YXJvIQ==";

    /// <param name="seed">The first bout's seed (the next bouts take the ones after it), so a run repeats.</param>
    public static void Install(World world, int seed, IClock clock, IDialogs dialogs, IRewardedVideo video, IPresentation? presentation = null)
    {
        Services.Current = new GameServices
        {
            World = world,
            Audio = new RecordingAudio { Recording = false },
            Dialogs = dialogs,
            Share = new RecordingShare(),
            Video = video,
            Cloud = new ScriptedCloudStore(world.MainThread.Post),
            Clock = clock,
            Settings = new GameSettings { SaveKey = BenchSaveKey },
            Presentation = presentation ?? NoPresentation.Instance,
            Seeds = new FixedSeeds((ulong)seed),
        };
        GameScenes.RegisterAll(world);
        SceneKit.AddManagers(world);
    }
}
