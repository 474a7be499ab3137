/*
 * Runs the start-up step several times over one data folder and checks what each launch leaves for
 * the next. A typical test opens a first launch in its own block, saves some values, perhaps
 * damages the file or crashes a flush, then opens another launch on the same folder and compares.
 * The first game is disposed before the next one starts, so what carries over is what reached the
 * disk. Values are read through Utility, which is static and serves the launch now running, or
 * through StoreFile, which reads prefs.json itself.
 */
using System.Text.Json.Nodes;
using Zelvaro.Game.Core;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Core;

/// <summary>Launches over one data folder: first-launch defaults, re-encryption, interruptions.</summary>
public sealed class StartupTests : IDisposable
{
    private static readonly DateTime Launch = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a folder of
    /// its own, shared by its launches.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// The zone is a fixed UTC+9, so local date codes do not depend on the machine: the default
    /// launch at 12:00 UTC is 21:00 local. The wrap argument lets a test put its own prefs file
    /// around the real one to count or break flushes.
    /// </summary>
    private TestGame NewLaunch(DateTime? utc = null, Func<Zelvaro.Engine.IPrefsFile, Zelvaro.Engine.IPrefsFile>? wrap = null) =>
        new(utcNow: utc ?? Launch, zone: TimeZoneInfo.CreateCustomTimeZone("Plus9", TimeSpan.FromHours(9), "Plus9", "Plus9"),
            dataDir: dir, wrapPrefsFile: wrap);

    /// <summary>
    /// Needs a launch whose managers have started. "initialization" is left out because it holds
    /// the IV, which is new at each launch, while the other values must stay equal.
    /// </summary>
    private static Dictionary<string, string> AllValues()
    {
        var d = new Dictionary<string, string>();
        foreach (var k in Utility.SavedKeys)
            if (k != "initialization") d[k] = Utility.SavedGetString(k);
        return d;
    }

    [Fact]
    public void The_first_launch_writes_the_fourteen_entries_with_their_defaults()
    {
        using var g = NewLaunch();
        g.StartManagers();

        var file = StoreFile.Read(g);
        // Both lists are sorted and compared whole, so a missing entry fails the test and so does
        // an extra one.
        var names = Utility.SavedKeys.Select(SavedData.EntryName).Order().ToArray();
        Assert.Equal(names, file.Select(e => e.Key).Order().ToArray());

        // One instant gives two different codes: the UTC one has 19 characters and the local one
        // is negative. A mix-up between lastdate and the two score dates would therefore show in
        // the table below.
        var utc = Utility.DateCodeUtc(Launch).ToString();
        var local = Utility.DateCodeLocal(Launch).ToString();
        Assert.Equal(19, utc.Length);
        Assert.StartsWith("-", local);
        var expected = new Dictionary<string, string>
        {
            ["hiscore"] = "0", ["score"] = "0", ["hiscoredate"] = utc, ["scoredate"] = utc, ["unsentf"] = "0",
            ["name"] = "", ["objectid"] = "", ["credit"] = "9", ["mode"] = "0", ["lastdate"] = local,
            ["time"] = "0", ["view"] = "0", ["review"] = "0",
        };
        foreach (var (key, value) in expected)
            Assert.Equal(key + value, StoreFile.Plain(g, SavedData.EntryName(key)));
        // The IV entry is absent from the table above because it is stored as plain Base64, not
        // encrypted. Its 16 bytes are one AES block, the length CBC needs.
        Assert.Equal(16, Convert.FromBase64String(StoreFile.Entry(g, StoreFile.IvEntry)).Length);
        Assert.True(ManagerGame.FlagFirstBoot);
    }

    [Fact]
    public void A_later_launch_keeps_every_value_and_changes_every_entry_text()
    {
        JsonObject before;
        Dictionary<string, string> values;
        using (var first = NewLaunch())
        {
            first.StartManagers();
            Utility.SavedSetInt("credit", 4);
            Utility.SavedSetString("name", "KENJI");
            Utility.SavedSetInt("review", -1);
            values = AllValues();
            before = StoreFile.Read(first);
        }

        // Two days pass, so a start that wrongly renewed the stored dates would be caught by the
        // comparison of values.
        using var g = NewLaunch(Launch.AddDays(2));
        g.StartManagers();

        Assert.Equal(values, AllValues());
        Assert.Equal("4", values["credit"]);
        var after = StoreFile.Read(g);
        Assert.Equal(before.Count, after.Count);
        // The loop covers the IV entry too. With a new IV, CBC gives a different text even where
        // the plain text, such as "credit4", is the same.
        foreach (var (name, text) in before)
            Assert.NotEqual((string)text!, (string)after[name]!);
    }

    [Fact]
    public void Other_entries_and_the_plain_sound_switch_survive_the_re_encryption()
    {
        using (var first = NewLaunch())
        {
            first.StartManagers();
            // This switch goes directly to Prefs under its plain name, so unlike the Saved setters
            // it needs an explicit Save to reach the disk.
            first.World.Prefs.SetInt("option_sound", 1);
            first.World.Prefs.Save();
        }
        using var g = NewLaunch();
        g.StartManagers();
        Assert.Equal(1, g.World.Prefs.GetInt("option_sound"));
    }

    [Fact]
    public void An_empty_or_broken_date_is_replaced_by_the_launch_time()
    {
        using (var first = NewLaunch())
        {
            first.StartManagers();
            Utility.SavedSetString("hiscoredate", "");
            Utility.SavedSetString("scoredate", "yesterday");
            Utility.SavedSetString("lastdate", "");
        }
        // Five hours later than the first launch, so a replaced date can be told from one the
        // first launch wrote.
        var now = Launch.AddHours(5);
        using var g = NewLaunch(now);
        g.StartManagers();

        Assert.Equal(Utility.DateCodeUtc(now).ToString(), Utility.SavedGetString("hiscoredate"));
        Assert.Equal(Utility.DateCodeUtc(now).ToString(), Utility.SavedGetString("scoredate"));
        Assert.Equal(Utility.DateCodeLocal(now).ToString(), Utility.SavedGetString("lastdate"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(14)]
    public void A_crash_during_the_re_encryption_loses_no_value(int crashAtFlush)
    {
        Dictionary<string, string> values;
        using (var first = NewLaunch())
        {
            first.StartManagers();
            Utility.SavedSetInt("credit", 23);
            Utility.SavedSetInt("hiscore", 812);
            Utility.SavedSetString("objectid", "rec-1");
            values = AllValues();
        }

        using (var crashing = NewLaunch(wrap: f => new CrashingPrefsFile(f, crashAtFlush)))
        {
            // The crash need not happen: a start with fewer flushes than crashAtFlush ends
            // normally, and the values must hold then as well. When it does happen,
            // CrashingPrefsFile throws before passing the text on, so the file keeps its previous
            // content.
            try { crashing.StartManagers(); } catch (SimulatedCrash) { }
        }

        using var g = NewLaunch();
        g.StartManagers();
        Assert.Equal(values, AllValues());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_crash_during_the_first_launch_leaves_a_first_launch_behind(int crashAtFlush)
    {
        using (var crashing = NewLaunch(wrap: f => new CrashingPrefsFile(f, crashAtFlush)))
        {
            try { crashing.StartManagers(); } catch (SimulatedCrash) { }
        }

        using var g = NewLaunch();
        g.StartManagers();
        // The default of 9 credits is given on a first launch only. Had the interrupted start left
        // a half-made file that counted as a later launch, credit would not be 9.
        Assert.Equal(9, Utility.SavedGetInt("credit"));
    }

    [Theory]
    [InlineData("%%% not base64 %%%")]
    [InlineData("AAECAwQFBgc=")] // Base64 of 8 bytes
    [InlineData("")]
    public void An_unusable_iv_entry_keeps_the_old_file_aside_and_starts_from_empty_values(string ivText)
    {
        string oldFile;
        using (var first = NewLaunch())
        {
            first.StartManagers();
            Utility.SavedSetInt("credit", 40);
            StoreFile.Patch(first, StoreFile.IvEntry, JsonValue.Create(ivText));
            // Read after the patch, because the copy set aside must match the damaged file, not
            // the one the game last saved.
            oldFile = File.ReadAllText(first.PrefsFile.Path);
        }

        using var g = NewLaunch();
        g.StartManagers();

        // Without the IV the old entries cannot be decrypted, so credit is empty and reads 0. It
        // is not the 9 of a new install, as this does not count as a first launch. The empty dates
        // are then filled with the launch time.
        Assert.Equal(0, Utility.SavedGetInt("credit"));
        Assert.Equal(Utility.DateCodeUtc(Launch).ToString(), Utility.SavedGetString("hiscoredate"));
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        Assert.Equal(oldFile, File.ReadAllText(aside));
        Assert.Equal(14, StoreFile.Read(g).Count); // a fresh file, readable again
    }

    [Fact]
    public void A_missing_iv_entry_keeps_the_old_file_aside_and_makes_every_value_empty_without_a_first_launch()
    {
        string oldFile;
        using (var first = NewLaunch())
        {
            first.StartManagers();
            Utility.SavedSetInt("credit", 40);
            // Passing null removes the entry and leaves the others in place, so the file lacks its
            // IV but is not empty as on a new install.
            StoreFile.Patch(first, StoreFile.IvEntry, null);
            oldFile = File.ReadAllText(first.PrefsFile.Path);
        }

        using var g = NewLaunch();
        g.StartManagers();

        Assert.Equal(0, Utility.SavedGetInt("credit")); // not the 9 of a first launch
        Assert.True(Utility.SavedHasKey("initialization"));
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        Assert.Equal(oldFile, File.ReadAllText(aside));
    }

    [Fact]
    public void The_start_up_step_flushes_once()
    {
        using (var first = NewLaunch())
            first.StartManagers();
        // The first launch runs without the counter, so only the re-encrypting start is counted. A
        // single flush replaces all entries together, so an interruption leaves either the old set
        // with its IV or the new one.
        var counter = 0;
        using var g = NewLaunch(wrap: f => new CountingPrefsFile(f, () => counter++));
        g.StartManagers();
        Assert.Equal(1, counter);
    }

    private sealed class CountingPrefsFile(Zelvaro.Engine.IPrefsFile inner, Action onFlush) : Zelvaro.Engine.IPrefsFile
    {
        public string? Read() => inner.Read();
        public void KeepAside() => inner.KeepAside();
        public void ReplaceAtomically(string text)
        {
            onFlush();
            inner.ReplaceAtomically(text);
        }
    }
}
