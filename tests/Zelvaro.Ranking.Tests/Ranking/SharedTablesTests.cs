using System.Reflection;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Ranking;

/// <summary>No table that the server's projects share publicly can be changed by whoever reads it.</summary>
public class SharedTablesTests
{
    [Theory]
    [InlineData("Zelvaro.Ranking.Postgres")]
    [InlineData("Zelvaro.RankingServer")]
    public void Every_public_static_table_is_read_only(string assembly) =>
        Assert.Empty(SharedTables.Writable(Assembly.Load(assembly)));
}
