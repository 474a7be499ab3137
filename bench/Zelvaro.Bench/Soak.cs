using System.Globalization;
using Zelvaro.Game.Core;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Bench;

/// <summary>
/// The long-run soak: the whole game played headless round after round (Title, Select, a bout, its ending,
/// AGAIN or END) for 10 simulated hours (--quick: 30 minutes). After every round it checks that no exception
/// was raised, that no scene held the player without a way on, that the saved values are within their ranges,
/// and how the managed heap stands. Its last line sums it up.
/// </summary>
internal static class Soak
{
    private const float Frame = SoakGame.Frame;
    // A bout is ended by the player giving up after this long; a scene that still does not lead on is stuck.
    private const double LongestBout = 15 * 60;
    private const double MenuLimit = 3 * 60;
    private const double BoutLimit = LongestBout + 3 * 60;

    /// <summary>The values the game writes under each integer key.</summary>
    private static readonly (string Key, int Min, int Max)[] Ranges =
    [
        ("mode", 0, 4), ("credit", 0, 99), ("view", 0, 1), ("unsentf", 0, 1), ("review", -1, 3),
        ("hiscore", 0, int.MaxValue), ("time", 0, int.MaxValue), ("score", -1, int.MaxValue),
    ];

    public static int Run(bool quick)
    {
        var simulated = quick ? 30 * 60.0 : 10 * 3600.0;
        // 06:50 UTC: the login-bonus day turns at 07:00 and the ranking day at 15:00 along the way.
        using var game = new SoakGame(seed: 11, startUtc: new DateTime(2026, 12, 23, 6, 50, 0, DateTimeKind.Utc));
        var player = new SoakPlayer(game, seed: 5);
        var world = game.World;

        long frames = 0;
        int rounds = 0, exceptions = 0, softLocks = 0, rangeErrors = 0;
        var modes = new int[5];
        long? heapBase = null;
        long heapNow = 0;
        var loads = world.Scenes.LoadCount;
        var sceneSince = 0.0;
        var scene = world.Scenes.ActiveScene;
        var frameLimit = (long)(simulated / Frame);

        while (frames < frameLimit)
        {
            player.BeforeFrame();
            try
            {
                game.Step();
            }
            catch (Exception e)
            {
                exceptions++;
                if (exceptions <= 5) Console.Error.WriteLine($"soak: exception in {scene}: {e}");
                Recover(game);
            }
            player.AfterFrame();
            frames++;
            var now = frames * (double)Frame;

            if (world.Scenes.LoadCount != loads)
            {
                loads = world.Scenes.LoadCount;
                var left = scene;
                scene = world.Scenes.ActiveScene;
                sceneSince = now;
                player.SceneChanged();
                if (scene == GameScenes.Main) modes[Math.Clamp(Utility.SavedGetInt("mode"), 0, 4)]++;
                if (left == GameScenes.Main)
                {
                    // A round ends when its bout scene is left (AGAIN loads a fresh one).
                    rounds++;
                    player.TargetMode = rounds % 5;
                    rangeErrors += CheckRanges(rounds);
                    // Measured at the same point each time: the title just built after a bout.
                    if (scene == GameScenes.Title)
                    {
                        heapNow = GC.GetTotalMemory(true);
                        heapBase ??= heapNow;
                    }
                }
            }
            else if (now - sceneSince > (scene == GameScenes.Main ? BoutLimit : MenuLimit))
            {
                softLocks++;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"soak: soft lock in {scene} after {now - sceneSince:F0} s (round {rounds + 1})"));
                Recover(game);
                sceneSince = now;
            }
            else if (scene == GameScenes.Main && now - sceneSince > LongestBout) player.GiveUp = true;
        }

        var growthKb = heapBase is { } b ? (heapNow - b) / 1024.0 : 0;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"bouts by mode: {string.Join(", ", modes)}; saved values out of range: {rangeErrors}"));
        Console.WriteLine(string.Create(inv,
            $"thrown in: {player.Videos} videos, {player.Shares} shares, {player.Pauses} pauses, {player.Views} view presses, {player.BackKeys} back keys in bouts"));
        Console.WriteLine(string.Create(inv,
            $"soak: {frames * (double)Frame / 3600:F1} simulated hours, {rounds} rounds, {exceptions} exceptions, {softLocks} soft locks, heap growth {growthKb:F0} KB"));
        var everyMode = Array.TrueForAll(modes, n => n > 0);
        return exceptions == 0 && softLocks == 0 && rangeErrors == 0 && everyMode ? 0 : 1;
    }

    /// <summary>Back to the title with time running, as a player restarting the game would find it.</summary>
    private static void Recover(SoakGame game)
    {
        game.World.Time.TimeScale = 1f;
        while (game.Dialogs.IsOpen) game.Dialogs.Answer("OK");
        game.World.Scenes.LoadNow(GameScenes.Title);
    }

    private static int CheckRanges(int round)
    {
        var errors = 0;
        foreach (var (key, min, max) in Ranges)
        {
            var text = Utility.SavedGetString(key);
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) continue;
            errors++;
            Console.Error.WriteLine($"soak: after round {round}, \"{key}\" holds '{text}'");
        }
        return errors;
    }
}
