using System.Globalization;
using System.Text;
using Microsoft.Extensions.Configuration;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;

namespace Zelvaro.RankingServer;

/// <summary>
/// The operator's commands, run on the store the settings name instead of serving: <c>remove NAME</c> deletes the
/// record that holds the name (which frees it), <c>export FILE.csv</c> writes every record, without its id. Exit
/// codes: 0 done, 1 the store or the file failed (or no record holds the name), 2 a wrong command or setting.
/// </summary>
internal static class OperatorCommands
{
    public const string Remove = "remove", Export = "export";

    public static bool IsCommand(string[] args) => args.Length > 0 && args[0] is Remove or Export;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error,
        IReadOnlyDictionary<string, string?>? extra = null, TimeProvider? clock = null)
    {
        if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            error.WriteLine($"ranking server: {args[0]} needs {(args[0] == Remove ? "a NAME" : "a FILE.csv")}: {args[0]} {(args[0] == Remove ? "NAME" : "FILE.csv")} [--Setting=value ...]");
            return 2;
        }
        var (command, target) = (args[0], args[1]);
        var config = new ConfigurationBuilder();
        RankingServerApp.AddLayers(config, args[2..], extra);
        ServerSettings settings;
        try
        {
            settings = ServerSettings.Read(config.Build());
        }
        catch (SettingsException e)
        {
            error.WriteLine($"ranking server: {e.Message}");
            return 2;
        }
        if (command == Remove && !RankingRules.IsName(target))
        {
            error.WriteLine($"ranking server: \"{target}\" is no ranking name (1 to {RankingRules.MaxNameLength} of 0-9 and A-Z)");
            return 2;
        }
        try
        {
            using var store = await RankingServerApp.OpenStoreAsync(settings, clock ?? TimeProvider.System);
            return command == Remove ? await RemoveAsync(store, target, output, error) : await ExportAsync(store, target, output, error);
        }
        catch (RankingStoreException e)
        {
            error.WriteLine($"ranking server: {e.Message}: {e.InnerException?.Message}");
            return 1;
        }
    }

    private static async Task<int> RemoveAsync(SqlRankingStore store, string name, TextWriter output, TextWriter error)
    {
        if (!await store.RemoveAsync(name))
        {
            error.WriteLine($"ranking server: no record holds the name {name}");
            return 1;
        }
        output.WriteLine($"removed the record of {name}; the name is free");
        return 0;
    }

    /// <summary>Written beside the target first and moved onto it at the end, so a failed export leaves no half file.</summary>
    private static async Task<int> ExportAsync(SqlRankingStore store, string file, TextWriter output, TextWriter error)
    {
        var path = Path.GetFullPath(file);
        var temp = path + ".tmp";
        long count;
        try
        {
            await using (var writer = new StreamWriter(temp, append: false, new UTF8Encoding(false)))
            {
                writer.NewLine = "\n";
                await writer.WriteLineAsync(string.Join(",", RankingKeys.All.Select(k => k.Name)));
                count = await store.ExportAsync(async r => await writer.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                    $"{r.Name},{r.Hiscore},{r.Score},{r.Hiscoredate},{r.Scoredate},{r.Time}")));
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            error.WriteLine($"ranking server: cannot write {path}: {e.Message}");
            return 1;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        output.WriteLine($"exported {count} records to {path}");
        return 0;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // left behind: the message above already names the folder
        }
    }
}
