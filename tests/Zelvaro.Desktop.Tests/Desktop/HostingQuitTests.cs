/*
 * Starts the real game on a virtual display and ends it from the keyboard or the window's close
 * button. Both ways out must give exit code 0 within ten seconds and leave the files in the data
 * folder complete; a plain Q must leave the game running.
 */
using System.Text.Json;

namespace Zelvaro.Tests.Desktop;

/// <summary>Leaving the game from inside: Ctrl+Q and the close button end the real host at once, its saved data whole.</summary>
public sealed class HostingQuitTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-quit-" + Guid.NewGuid().ToString("N"));
    private readonly VirtualDisplay display = new();

    public HostingQuitTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // The display goes first, because the game started on it works in the folder deleted next.
        display.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [VirtualDisplayFact]
    public void Ctrl_q_quits_at_once_with_exit_0_and_the_saved_data_whole()
    {
        Assert.True(display.StartGame(dir), "the game did not start: " + display.GameErrors);
        display.Type("ctrl+q");
        Assert.Equal(0, display.GameExit(TimeSpan.FromSeconds(10)));
        AssertSavedDataWhole();
    }

    [VirtualDisplayFact]
    public void The_close_button_quits_at_once_with_exit_0_and_the_saved_data_whole()
    {
        Assert.True(display.StartGame(dir), "the game did not start: " + display.GameErrors);
        display.Close("Zelvaro");
        Assert.Equal(0, display.GameExit(TimeSpan.FromSeconds(10)));
        AssertSavedDataWhole();
    }

    [VirtualDisplayFact]
    public void Q_alone_does_not_quit()
    {
        Assert.True(display.StartGame(dir), "the game did not start: " + display.GameErrors);
        display.Type("q");
        // Null means that no exit came within the three seconds.
        Assert.Null(display.GameExit(TimeSpan.FromSeconds(3)));
    }

    private void AssertSavedDataWhole()
    {
        // Parsing throws on a half-written file, the count catches missing values, and a leftover
        // .tmp would show a save cut short.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.True(prefs.RootElement.EnumerateObject().Count() >= 14);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
