using Microsoft.Data.Sqlite;
using Zelvaro.Engine;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// The embedded ranking database of the data folder. It is looked at before it is opened (only a regular file is
/// ever opened: a FIFO would wait for a writer), made under another name and moved into place when missing (so an
/// empty file is never one the game left), and checked and tried for a write once open. A database that cannot be
/// used fails with a <see cref="RankingStoreException"/> whose message says why, in a player's words.
/// </summary>
internal static class EmbeddedRanking
{
    public static async Task<SqlRankingStore> OpenAsync(string path)
    {
        foreach (var (file, label) in new[] { (path, "it"), (path + "-wal", "its -wal file"), (path + "-shm", "its -shm file") })
        {
            var kind = FileKind.Of(file, out var error);
            if (error != null) throw Unusable($"{label} cannot be looked at ({error})");
            if (kind is not (FileKindName.Missing or FileKindName.Regular)) throw Unusable($"{label} is {FileKind.Describe(kind)}, not a file");
            if (file == path && kind == FileKindName.Regular && new FileInfo(path).Length == 0) throw Unusable("the file is empty");
        }
        SqlRankingStore? store = null;
        try
        {
            if (FileKind.Of(path) == FileKindName.Missing) Create(path);
            store = await SqlRankingStore.OpenSqliteAsync(path);
            Probe(path);
            return store;
        }
        catch (Exception e) when (e is RankingStoreException or SqliteException or IOException or UnauthorizedAccessException)
        {
            store?.Dispose();
            throw Unusable(ReasonOf(e));
        }
    }

    /// <summary>What a failure of the store means, in words: the database's own reason where it gave one.</summary>
    public static string ReasonOf(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is SqliteException s) return Reason(s);
        return e is RankingStoreException { InnerException: { } inner } ? inner.Message : e.Message;
    }

    /// <summary>A new database under a name of its own, its first page written, then moved into place.</summary>
    private static void Create(string path)
    {
        var fresh = path + ".new";
        File.Delete(fresh);
        File.Delete(fresh + "-journal");
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = fresh, Pooling = false }.ToString()))
        {
            c.Open();
            Run(c, "PRAGMA user_version = 0");
        }
        try
        {
            File.Move(fresh, path);
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(fresh); // another copy of the game made it first
        }
    }

    /// <summary>Reads the whole database for damage and writes its header once, as the game's writes will.</summary>
    private static void Probe(string path)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        c.Open();
        using (var check = c.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check(1)";
            var result = Convert.ToString(check.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            if (result != "ok") throw Unusable($"it is damaged ({result})");
        }
        using var version = c.CreateCommand();
        version.CommandText = "PRAGMA user_version";
        var n = Convert.ToInt64(version.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        Run(c, $"PRAGMA user_version = {n}");
    }

    private static void Run(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string Reason(SqliteException e)
    {
        var text = e.Message;
        var a = text.IndexOf('\'');
        var b = text.LastIndexOf('\'');
        if (a >= 0 && b > a) text = text[(a + 1)..b];
        return e.SqliteErrorCode switch
        {
            5 or 6 => $"another program holds it ({text})",
            8 => $"it cannot be written ({text})",
            10 => $"it cannot be read or written ({text})",
            11 => $"it is damaged ({text})",
            13 => $"the disk is full ({text})",
            14 => $"it cannot be opened ({text})",
            26 => $"it is not a database ({text})",
            _ => text,
        };
    }

    private static RankingStoreException Unusable(string reason) => new(RankingError.Unavailable, reason);
}
