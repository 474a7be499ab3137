/*
 * Each case builds a damaged data folder under a temporary root, takes a snapshot of it, and then
 * runs either PrefsJsonFile.CheckUsable directly or the whole game as a child process. Break and
 * FolderFor both go by the same case text: the first makes the damage and returns the words the
 * reason must hold, the second gives the path to pass. The last tests cover usable folders and
 * loading Prefs over a FIFO. Paths made unwritable are kept in a list, so that Dispose can open
 * them again before it deletes the root.
 */
using System.Diagnostics;
using Zelvaro.Engine;

namespace Zelvaro.Tests.Desktop;

/// <summary>
/// Real broken data folders and files: the check before the window names the folder and the reason, the game
/// exits with 1, no file changes and nothing hangs.
/// </summary>
public sealed class DataFolderCheckTests : IDisposable
{
    private const string GoodPrefs = """{"a":"1"}""";
    /// <summary>
    /// A new name for each instance, and xUnit makes an instance for each test case, so cases
    /// running side by side do not share a folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "zelvaro-folder-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> locked = new();

    public DataFolderCheckTests() => Directory.CreateDirectory(root);

    private string Data => Path.Combine(root, "data");

    public void Dispose()
    {
        // Unlocking must come first: the recursive delete cannot remove entries from a folder that
        // is still immutable or mode 500.
        foreach (var p in locked) Unlock(p);
        Directory.Delete(root, true);
    }

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>Makes a path unwritable for real: immutable for root (who ignores mode bits), mode 500 otherwise.</summary>
    private void Lock(string path)
    {
        // Noted before the change is made, so that Dispose also undoes a lock whose command failed
        // half way.
        locked.Add(path);
        if (IsRoot) Run("chattr", "+i", path);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    private static void Unlock(string path)
    {
        if (IsRoot) Run("chattr", "-i", path);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static void Run(string file, params string[] args)
    {
        using var p = Process.Start(file, args);
        p.WaitForExit();
        // A tool that fails ends the test here, rather than letting it go on with a folder that
        // was never broken.
        Assert.Equal(0, p.ExitCode);
    }

    private void GoodFile()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "prefs.json"), GoodPrefs);
    }

    /// <summary>Builds one broken folder; returns what the reason must say.</summary>
    private string Break(string broken)
    {
        switch (broken)
        {
            case "prefs.json is a folder":
                // Makes the data folder too, as the parent of the prefs.json folder.
                Directory.CreateDirectory(Path.Combine(Data, "prefs.json"));
                return "prefs.json is a folder";
            case "prefs.json.tmp is a folder":
                GoodFile();
                Directory.CreateDirectory(Path.Combine(Data, "prefs.json.tmp"));
                return "prefs.json.tmp is a folder";
            case "prefs.json is a FIFO":
                Directory.CreateDirectory(Data);
                Run("mkfifo", Path.Combine(Data, "prefs.json"));
                return "prefs.json is a FIFO";
            case "the folder is a file":
                File.WriteAllText(Data, "plain");
                return "is a regular file, not a folder";
            case "the folder is under a file":
                // Only the plain file is made. FolderFor then points to "data" beneath it, a path
                // no system call can create.
                File.WriteAllText(Path.Combine(root, "plain"), "plain");
                return "cannot be made";
            case "the folder cannot be written":
                GoodFile();
                Lock(Data);
                return "prefs.json cannot be written here";
            case "the file cannot be replaced":
                GoodFile();
                Lock(Path.Combine(Data, "prefs.json"));
                return "prefs.json cannot be written here";
            default:
                throw new ArgumentException(broken);
        }
    }

    /// <summary>
    /// The text must stay equal to the case label in Break, or the check would be given the usual
    /// folder, which that case never makes.
    /// </summary>
    private string FolderFor(string broken) => broken == "the folder is under a file" ? Path.Combine(root, "plain", "data") : Data;

    /// <summary>Every file under the root with its bytes (folders and FIFOs by kind), to compare before and after.</summary>
    private Dictionary<string, string> Snapshot()
    {
        var d = new Dictionary<string, string>();
        foreach (var p in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            // The kind is asked before any read, because opening a FIFO for reading waits for a
            // writer and would hang the snapshot.
            var kind = FileKind.Of(p);
            d[p] = kind == FileKindName.Regular ? Convert.ToBase64String(File.ReadAllBytes(p)) : kind.ToString();
        }
        return d;
    }

    public static TheoryData<string> Broken =>
    [
        "prefs.json is a folder", "prefs.json.tmp is a folder", "prefs.json is a FIFO", "the folder is a file",
        "the folder is under a file", "the folder cannot be written", "the file cannot be replaced",
    ];

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task The_check_names_the_reason_and_changes_nothing(string broken)
    {
        // Break comes before the snapshot, so that the damage itself counts as the state to keep.
        var reason = Break(broken);
        var before = Snapshot();

        // A hang fails here by time-out instead of holding the run.
        var result = await Task.Run(() => PrefsJsonFile.CheckUsable(FolderFor(broken))).WaitAsync(TimeSpan.FromSeconds(10));

        // Null is the answer for a usable folder, so a broken one must give a text.
        Assert.NotNull(result);
        Assert.Contains(reason, result);
        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void The_game_stops_before_the_window_with_one_line_and_exit_1(string broken)
    {
        var reason = Break(broken);
        var before = Snapshot();
        var folder = FolderFor(broken);

        // A display to pass the window check, which comes first; the data folder is checked before any window.
        using var game = GameProcess.Start(folder, ["--windowed", "--frames", "1"], display: true);
        // The arguments ask for one frame, so a game that wrongly accepted the folder would have
        // an early end of its own; the exit code tells the two apart.
        Assert.Equal(1, game.WaitForExit());

        // Empty entries are dropped, so the line's closing newline does not count as a second
        // line.
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith($"zelvaro: cannot use the data folder '{folder}': ", line);
        Assert.Contains(reason, line);
        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_usable_folder_passes_and_keeps_its_file_as_it_was(bool withFile, bool withLeftoverTemp)
    {
        // With neither flag the data folder does not exist yet, and the check has to make it. A
        // leftover temp file needs withFile as well, since GoodFile is what creates the folder.
        if (withFile) GoodFile();
        if (withLeftoverTemp) File.WriteAllText(Path.Combine(Data, "prefs.json.tmp"), "{\"half");

        Assert.Null(PrefsJsonFile.CheckUsable(Data));

        Assert.True(Directory.Exists(Data));
        if (withFile) Assert.Equal(GoodPrefs, File.ReadAllText(Path.Combine(Data, "prefs.json")));
        else Assert.False(File.Exists(Path.Combine(Data, "prefs.json")));
        // Holds in all three cases: the check removes a half-written temp file it finds and leaves
        // none of its own.
        Assert.False(File.Exists(Path.Combine(Data, "prefs.json.tmp")));
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_file_is_refused_without_opening_it()
    {
        Directory.CreateDirectory(Data);
        Run("mkfifo", Path.Combine(Data, "prefs.json"));
        // Loading runs on another thread with a limit. If the FIFO were opened, the wait would end
        // in a TimeoutException, which is not the IOException asked for below.
        var load = Task.Run(() => new Prefs(new PrefsJsonFile(Data))).WaitAsync(TimeSpan.FromSeconds(10));
        var e = await Assert.ThrowsAsync<IOException>(() => load);
        Assert.Contains("FIFO", e.Message);
    }
}
