/*
 * Follows the ranking settings from the command line through LaunchOptions.Parse and
 * SettingsLoader to the typed values, and on to what the game does with them. Good values must
 * arrive unchanged, and bad ones must throw an error that names the setting. Two further tests
 * check the effects: a bad server ends the real process early, and no server at all leads to a
 * database file in the data folder.
 */
using Zelvaro.Desktop.Hosting;

namespace Zelvaro.Tests.Desktop;

/// <summary>The "Ranking" settings: which store they choose and which values stop the game before its window.</summary>
public class RankingSettingsTests
{
    /// <summary>
    /// Parse must accept the arguments even when a ranking value is bad, because it only passes
    /// them on. The FormatException expected below therefore comes from SettingsLoader.
    /// </summary>
    private static DesktopSettings Load(params string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.Null(error);
        return SettingsLoader.Desktop(SettingsLoader.Build(options, Path.GetTempPath()));
    }

    [Theory]
    [InlineData(new string[0], "", 10.0)]
    [InlineData(new[] { "--Ranking:Server=http://127.0.0.1:5080" }, "http://127.0.0.1:5080", 10.0)]
    [InlineData(new[] { "--Ranking:Server=https://rank.example/base/", "--Ranking:TimeoutSeconds=2.5" }, "https://rank.example/base/", 2.5)]
    public void Good_values_are_taken(string[] args, string server, double timeout)
    {
        var r = Load(args).Ranking;
        Assert.Equal((server, timeout), (r.Server, r.TimeoutSeconds));
    }

    [Theory]
    [InlineData("--Ranking:Server=rank.example", "Ranking:Server")]
    [InlineData("--Ranking:Server=ftp://rank.example/", "Ranking:Server")]
    [InlineData("--Ranking:Server=file:///etc/passwd", "Ranking:Server")]
    [InlineData("--Ranking:Server=http://rank.example/?x=1", "Ranking:Server")]
    [InlineData("--Ranking:TimeoutSeconds=0", "Ranking:TimeoutSeconds")]
    [InlineData("--Ranking:TimeoutSeconds=-3", "Ranking:TimeoutSeconds")]
    [InlineData("--Ranking:TimeoutSeconds=NaN", "Ranking:TimeoutSeconds")]
    [InlineData("--Ranking:TimeoutSeconds=soon", "Ranking:TimeoutSeconds")]
    public void A_bad_value_is_a_format_error_naming_the_setting(string arg, string key)
    {
        var e = Assert.Throws<FormatException>(() => Load(arg));
        Assert.Contains(key, e.Message);
    }

    [Fact]
    public void A_bad_server_stops_the_game_with_exit_2_before_any_window()
    {
        var dir = Directory.CreateTempSubdirectory("zelvaro-ranking-setting-").FullName;
        try
        {
            // No display is given, so a game that tried to open its window first could not reach
            // the expected exit code 2 in the same way.
            using var game = GameProcess.Start(dir, ["--Ranking:Server=not a url"], display: false);
            Assert.Equal(2, game.WaitForExit());
            Assert.Contains("Ranking:Server", game.Output);
            // The stop also comes before the store is opened, so no database is left in the
            // player's folder.
            Assert.False(File.Exists(Path.Combine(dir, RankingStores.DatabaseFile)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task Without_a_server_the_embedded_database_is_made_in_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("zelvaro-ranking-db-").FullName;
        try
        {
            var store = RankingStores.Open(new RankingSettings(), dir);
            var id = await store.CreateAsync(Zelvaro.Tests.Ranking.Records.Fields("ME", 1, Zelvaro.Tests.Ranking.Records.At(0)));
            Assert.NotEmpty(id);
            // The name is written out here instead of taken from RankingStores.DatabaseFile, so
            // changing that constant, which would lose players their old records, fails this test.
            Assert.True(File.Exists(Path.Combine(dir, "ranking.db")));
            (store as IDisposable)?.Dispose();
            // Idle pooled connections would keep the file open and could block the deletion below.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
