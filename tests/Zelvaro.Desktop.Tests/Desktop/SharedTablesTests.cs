using System.Reflection;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Desktop;

/// <summary>No table that the game's projects share publicly can be changed by whoever reads it.</summary>
public class SharedTablesTests
{
    [Theory]
    [InlineData("Zelvaro.Engine")]
    [InlineData("Zelvaro.Game")]
    [InlineData("Zelvaro.Ranking")]
    [InlineData("Zelvaro.Ranking.Sql")]
    [InlineData("Zelvaro.Desktop")]
    public void Every_public_static_table_is_read_only(string assembly) =>
        Assert.Empty(SharedTables.Writable(Assembly.Load(assembly)));
}
