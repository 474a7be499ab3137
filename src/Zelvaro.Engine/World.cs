namespace Zelvaro.Engine;

/// <summary>
/// The engine's state and its frame driver. One frame of <see cref="Step"/> runs, in this order:
/// <list type="number">
/// <item>completions posted from other threads (main-thread queue);</item>
/// <item>a scene load requested in the previous frame: old objects go, the new scene is built and awoken;</item>
/// <item>the clock advances (scaled by the time scale);</item>
/// <item>Start of every component not yet started;</item>
/// <item>input: key bindings and pointers become button events (pointer down/up, click);</item>
/// <item>Update of every enabled component on an active object;</item>
/// <item>timed routines whose wait is over resume;</item>
/// <item>trigger contacts: boxes that began to overlap this frame report enter;</item>
/// <item>draw: visible renderers are collected and notified, particles advance; the host then draws.</item>
/// </list>
/// A routine started during any step runs its first step at once and resumes no earlier than the next frame.
/// </summary>
public sealed class World
{
    private readonly List<Component> components = new(256);
    private readonly List<GameObject> roots = new(64);

    public World(IRandomSource random, Prefs prefs, IPlatformServices platform)
    {
        Random = random;
        Prefs = prefs;
        Platform = platform;
        Routines = new RoutineScheduler(this);
        Triggers = new TriggerSystem();
        Scenes = new SceneManager(this);
        Canvas = new CanvasEvents(this);
        Render = new RenderCollector(this);
    }

    public GameTime Time { get; } = new();
    public Input Input { get; } = new();
    public Screen Screen { get; } = new();
    public IRandomSource Random { get; }
    public Prefs Prefs { get; }
    public IPlatformServices Platform { get; }
    public MainThreadQueue MainThread { get; } = new();
    public RoutineScheduler Routines { get; }
    public TriggerSystem Triggers { get; }
    public SceneManager Scenes { get; }
    public CanvasEvents Canvas { get; }
    public RenderCollector Render { get; }

    public IReadOnlyList<GameObject> Roots => roots;
    internal List<Component> AllComponents => components;

    /// <summary>Creates a root object in the current scene.</summary>
    public GameObject CreateRoot(string name)
    {
        var go = new GameObject(name) { World = this };
        roots.Add(go);
        Register(go);
        return go;
    }

    /// <summary>Scene-wide find of an active object by name (roots first, then depth first).</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in roots)
            if (r.Name == name && r.ActiveInHierarchy) return r;
        foreach (var r in roots)
        {
            if (!r.ActiveInHierarchy) continue;
            var f = FindActive(r, name);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject o, string name)
    {
        foreach (var c in o.Children)
        {
            if (!c.ActiveSelf) continue;
            if (c.Name == name) return c;
            var f = FindActive(c, name);
            if (f != null) return f;
        }
        return null;
    }

    public void Step(float unscaledDeltaTime)
    {
        MainThread.Drain();
        Scenes.PerformPendingLoad();
        Time.Advance(unscaledDeltaTime);
        StartPending();
        Canvas.Dispatch();
        UpdateAll();
        Routines.ResumeDue();
        Triggers.Step();
        Render.Collect();
        Input.EndFrame();
    }

    private void StartPending()
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Started || c.Removed || !c.Awoken || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.Start();
        }
    }

    private void UpdateAll()
    {
        var n = components.Count;
        for (var i = 0; i < n; i++)
        {
            var c = components[i];
            if (c.Removed || !c.Started || !c.IsActiveAndEnabled) continue;
            c.Update();
        }
    }

    internal void Register(GameObject go)
    {
        if (go.GetComponent<BoxCollider>() is { } bc) Triggers.Add(bc);
    }

    internal void Register(Component c)
    {
        components.Add(c);
        if (c is BoxCollider bc) Triggers.Add(bc);
        if (Scenes.IsBuilding) return; // awoken together once the scene is built
        if (c.GameObject.ActiveInHierarchy) AwakeOne(c);
    }

    internal void AwakeTree(GameObject go)
    {
        if (!go.ActiveSelf) return;
        foreach (var c in go.Components)
            if (!c.Awoken) AwakeOne(c);
        // Copy: Awake may add children.
        for (var i = 0; i < go.Children.Count; i++) AwakeTree(go.Children[i]);
    }

    private static void AwakeOne(Component c)
    {
        c.Awoken = true;
        c.Awake();
    }

    internal void OnActivated(GameObject go)
    {
        if (!Scenes.IsBuilding) AwakeTree(go);
    }

    internal void OnDeactivated(GameObject go)
    {
        Routines.StopAllOn(go);
        Triggers.ForgetUnder(go);
    }

    internal void OnDestroyed(GameObject go)
    {
        roots.Remove(go);
        MarkRemoved(go);
    }

    private void MarkRemoved(GameObject go)
    {
        foreach (var c in go.Components)
        {
            c.Removed = true;
            if (c is BoxCollider bc) Triggers.Remove(bc);
        }
        foreach (var ch in go.Children) MarkRemoved(ch);
        components.RemoveAll(static c => c.Removed);
    }

    internal void UnloadScene()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var r = roots[i];
            if (r.SurvivesSceneLoad) continue;
            Routines.StopAllOn(r);
            r.Destroy();
        }
        Canvas.Reset();
    }
}
