namespace Zelvaro.Engine;

/// <summary>Loads scenes by name through registered builders; the load happens at the start of the next frame.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Action<World>> builders = new();
    private string? pending;

    internal SceneManager(World world) => this.world = world;

    public string? ActiveScene { get; private set; }
    public int LoadCount { get; private set; }
    internal bool IsBuilding { get; private set; }

    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<World> builder) => builders[name] = builder;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene load; it replaces the current scene at the start of the next frame.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        pending = name;
    }

    public string? PendingLoad => pending;

    /// <summary>Loads at once (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        pending = name;
        PerformPendingLoad();
    }

    internal void PerformPendingLoad()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        world.UnloadScene();
        var before = world.Roots.Count;
        IsBuilding = true;
        try
        {
            builders[name](world);
        }
        finally
        {
            IsBuilding = false;
        }
        ActiveScene = name;
        LoadCount++;
        // Awake the new objects in creation order, after the whole scene exists.
        // A snapshot: an Awake may destroy its own root (a later manager copy), which shifts the list.
        var roots = world.Roots.ToArray();
        for (var i = 0; i < roots.Length; i++)
        {
            if (i < before && roots[i].SurvivesSceneLoad) continue;
            if (!roots[i].IsDestroyed) world.AwakeTree(roots[i]);
        }
        SceneLoaded?.Invoke(name);
    }
}
