using System.Numerics;
using Microsoft.Data.Sqlite;
using Zelvaro.Engine;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Desktop;

/// <summary>
/// Presses as short as xdotool makes them, into the real window: a click pressed and released at once, a chord
/// typed at once, two taps of one key back to back. Each reaches the game, however briefly it was down.
/// </summary>
public sealed class HostingQuickInputTests : IDisposable
{
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(15);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-quick-" + Guid.NewGuid().ToString("N"));
    private readonly VirtualDisplay display = new();

    public HostingQuickInputTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        display.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Where a scene lays a button out, as a pixel of the game's window.</summary>
    private static (int x, int y) ButtonPixel(string scene, string button)
    {
        using var g = new TestGame();
        g.Start(scene);
        var widget = g.World.Find(button)?.GetComponent<Button>();
        Assert.NotNull(widget);
        var screen = new Screen();
        screen.Resize(VirtualDisplay.Width, VirtualDisplay.Height);
        var p = screen.CanvasToScreen(widget.CanvasPosition);
        return ((int)p.X, (int)p.Y);
    }

    private void Start(string scene, params string[] settings)
    {
        Assert.True(display.StartGame(dir, ["--scene", scene, .. settings]), "the game did not start: " + display.GameErrors);
        Thread.Sleep(1500); // the scene's fade-in: its buttons take presses once it is over
    }

    private static bool Eventually(Func<bool> condition) => VirtualDisplay.Eventually(condition, Within);

    [VirtualDisplayFact]
    public void A_zero_length_click_on_go_spends_a_credit()
    {
        var (x, y) = ButtonPixel("Select", "btnGo");
        Start("Select");
        var prefs = Path.Combine(dir, "prefs.json");
        var before = File.ReadAllBytes(prefs);
        display.Click(x, y);
        Assert.True(Eventually(() => !File.ReadAllBytes(prefs).AsSpan().SequenceEqual(before)), "the click did not act: nothing was saved");
    }

    [VirtualDisplayTheory]
    [InlineData("Title")]
    [InlineData("Instruction")]
    [InlineData("Select")]
    [InlineData("Main")]
    [InlineData("Ranking")]
    [InlineData("Name")]
    public void A_quick_ctrl_q_quits_on_every_scene(string scene)
    {
        Start(scene);
        display.Tap("ctrl+q");
        Assert.Equal(0, display.GameExit(Within));
    }

    [VirtualDisplayFact]
    public void A_quick_ctrl_q_quits_over_a_dialog()
    {
        Start("Title");
        var before = display.Picture();
        display.Type("Escape"); // the title asks whether the game is over
        Assert.True(Eventually(() => VirtualDisplay.Changed(before, display.Picture()) > 0.8), "no dialog came up");
        display.Tap("ctrl+q");
        Assert.Equal(0, display.GameExit(Within));
    }

    [VirtualDisplayFact]
    public void A_quick_ctrl_q_quits_during_the_video_whose_button_a_zero_length_click_started()
    {
        var (x, y) = ButtonPixel("Select", "btnMovie");
        Start("Select");
        var before = display.Picture();
        display.Click(x, y);
        Assert.True(Eventually(() => VirtualDisplay.Changed(before, display.Picture()) > 0.5), "the video did not start");
        display.Tap("ctrl+q");
        Assert.Equal(0, display.GameExit(Within));
    }

    [VirtualDisplayFact]
    public void Two_quick_taps_of_one_key_between_two_frames_type_the_letter_twice()
    {
        // Ten frames a second, so that both taps fall between two polls of the window. (The window layer itself
        // takes a tap that follows the last within 20 ms for the key's own repeat, so they are 30 ms apart.)
        Start("Name", "--Window:TargetFps=10");
        display.Tap("a a", apartMs: 30);
        Thread.Sleep(500);
        display.Type("Return"); // registers the name typed
        var db = Path.Combine(dir, "ranking.db");
        Assert.True(Eventually(() => Names(db).Count > 0), "no record was made: " + display.GameErrors);
        Assert.Equal(["AA"], Names(db));
    }

    [VirtualDisplayFact]
    public void Keys_typed_fast_into_one_frame_type_in_the_order_they_were_pressed()
    {
        // Ten frames a second, so that the keys reach the game in one poll and so in one step.
        Start("Name", "--Window:TargetFps=10");
        display.Rollover("a", "1", "z");
        Thread.Sleep(500);
        display.Type("Return");
        var db = Path.Combine(dir, "ranking.db");
        Assert.True(Eventually(() => Names(db).Count > 0), "no record was made: " + display.GameErrors);
        Assert.Equal(["A1Z"], Names(db));
    }

    private static List<string> Names(string db)
    {
        if (!File.Exists(db)) return [];
        try
        {
            using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "SELECT name FROM ranking";
            using var r = q.ExecuteReader();
            var names = new List<string>();
            while (r.Read()) names.Add(r.GetString(0));
            return names;
        }
        catch (SqliteException)
        {
            return []; // not made yet
        }
    }
}
