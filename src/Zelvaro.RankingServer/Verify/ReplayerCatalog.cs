using System.Reflection;
using System.Runtime.Loader;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.RankingServer.Verify;

/// <summary>
/// Where the verifier's workers find the bout replayer: the folder that holds the game, the assemblies each worker
/// loads a copy of for itself (the game keeps its managers in static state), the one that holds the replayer and,
/// optionally, the replayer's type name; without it the first public <see cref="IBoutReplayer"/> with a public
/// parameterless constructor is taken. Everything else, the ranking contract first of all, is shared with the server,
/// so the replayer's interface is the server's own.
/// </summary>
internal sealed record ReplayerCatalog(string Folder, IReadOnlyList<string> OwnAssemblies, string EntryAssembly, string? TypeName = null)
{
    /// <summary>The game beside the server: in its "game" folder, or (for the tests and the benchmark) beside it.</summary>
    public static ReplayerCatalog Game()
    {
        var beside = AppContext.BaseDirectory;
        var folder = Path.Combine(beside, "game");
        return new ReplayerCatalog(File.Exists(Path.Combine(folder, "Zelvaro.Game.dll")) ? folder : beside, ["Zelvaro.Game", "Zelvaro.Engine"], "Zelvaro.Game");
    }

    /// <summary>A context of its own holding these assemblies, and the replayer made in it.</summary>
    public (AssemblyLoadContext Context, IBoutReplayer Replayer) Load(string contextName)
    {
        var context = new ReplayerContext(contextName, Folder, OwnAssemblies);
        var path = Path.Combine(Folder, EntryAssembly + ".dll");
        if (!File.Exists(path)) throw new ReplayerMissingException($"no {EntryAssembly}.dll in {Folder}");
        var assembly = context.LoadFromAssemblyPath(path);
        var type = TypeName != null
            ? assembly.GetType(TypeName) ?? throw new ReplayerMissingException($"{EntryAssembly} has no type {TypeName}")
            : FindReplayer(assembly) ?? throw new ReplayerMissingException($"{EntryAssembly} holds no bout replayer");
        if (!typeof(IBoutReplayer).IsAssignableFrom(type))
            throw new ReplayerMissingException($"{type.FullName} is no {nameof(IBoutReplayer)} of this server's ranking contract");
        return (context, (IBoutReplayer)Activator.CreateInstance(type)!);
    }

    private static Type? FindReplayer(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.OfType<Type>()];
        }
        return types.Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IBoutReplayer).IsAssignableFrom(t)
                                && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal).FirstOrDefault();
    }

    /// <summary>Loads the named assemblies from the folder into itself; leaves every other one to the server's context.</summary>
    private sealed class ReplayerContext(string name, string folder, IReadOnlyList<string> own) : AssemblyLoadContext(name)
    {
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            if (assemblyName.Name is not { } n || !own.Contains(n, StringComparer.OrdinalIgnoreCase)) return null;
            var path = Path.Combine(folder, n + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}

/// <summary>The verifier cannot find or make its replayer.</summary>
internal sealed class ReplayerMissingException(string message, Exception? inner = null) : Exception(message, inner);
