using System.Text.Json;

namespace Zelvaro.Tests.Desktop;

/// <summary>
/// What the desktop's build and publish folders hold, read from the dependency file they are made from: the embedded
/// database's driver, and none of the server's PostgreSQL driver.
/// </summary>
public class DesktopDependenciesTests
{
    private static readonly string DepsFile = Path.Combine(AppContext.BaseDirectory, "Zelvaro.Desktop.deps.json");

    [Theory]
    [InlineData("Npgsql", false)]
    [InlineData("Microsoft.Data.Sqlite", true)]
    [InlineData("Zelvaro.Ranking.Sql", true)]
    [InlineData("Zelvaro.Ranking.Postgres", false)]
    [InlineData("Zelvaro.RankingServer", false)]
    public void The_desktop_ships_the_embedded_store_and_not_the_server_s(string library, bool shipped)
    {
        using var deps = JsonDocument.Parse(File.ReadAllText(DepsFile));
        var libraries = deps.RootElement.GetProperty("libraries").EnumerateObject().Select(p => p.Name.Split('/')[0]).ToList();
        var assemblies = deps.RootElement.GetProperty("targets").EnumerateObject()
            .SelectMany(t => t.Value.EnumerateObject())
            .SelectMany(p => p.Value.TryGetProperty("runtime", out var r) ? r.EnumerateObject().Select(a => Path.GetFileName(a.Name)) : [])
            .ToList();
        Assert.Equal(shipped, libraries.Contains(library));
        Assert.Equal(shipped, assemblies.Contains(library + ".dll"));
    }
}
