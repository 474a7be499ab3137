namespace Zelvaro.Engine;

/// <summary>
/// The engine's state and its frame driver. This is the one place where the frame order is written down;
/// the game's timing rules rely on it. One frame of <see cref="Step"/> runs, in this order:
/// <list type="number">
/// <item>the clock advances: frame time = unscaled frame time × time scale, frame count + 1, so everything
/// below, a routine started by a completion or at a scene's creation included, counts from this frame;</item>
/// <item>completions posted to the main-thread queue before the frame began;</item>
/// <item>a scene load asked for earlier: old objects go (survivors stay), the new scene is built, then awoken;</item>
/// <item>Start of every enabled component on an active object that has not started yet;</item>
/// <item>input: touches and bound keys become button events (pointer down, pointer up, click);</item>
/// <item>Update of every started, enabled component on an active object;</item>
/// <item>timed routines whose wait is over resume (waits count game time, so none ends while the scale is 0);</item>
/// <item>trigger contacts: pairs of live boxes that began to overlap report enter, once per overlap;</item>
/// <item>draw: the main camera's visible renderers are collected and notified, particles advance;
/// the host then draws what was collected;</item>
/// <item>this frame's key and touch edges are cleared.</item>
/// </list>
/// A routine started during any step runs its first step at once and resumes no earlier than the next frame.
/// Objects destroyed during a frame stop taking part at once and leave the lists at the end of the frame.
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
    /// <summary>Spread of particle bursts; apart from <see cref="Random"/> so that effects never change the game's draws.</summary>
    internal IRandomSource EffectsRandom { get; } = new SeededRandom(7);
    public Prefs Prefs { get; }
    public IPlatformServices Platform { get; }
    public MainThreadQueue MainThread { get; } = new();
    public RoutineScheduler Routines { get; }
    public TriggerSystem Triggers { get; }
    public SceneManager Scenes { get; }
    public CanvasEvents Canvas { get; }
    public RenderCollector Render { get; }

    private bool stepping;
    private bool removedPending;

    /// <summary>True while <see cref="Step"/> runs: what happens now belongs to the frame <see cref="GameTime.FrameCount"/>.</summary>
    public bool IsStepping => stepping;

    /// <summary>
    /// Whether each frame collects what the main camera sees (and tells those renderers) and moves the particles
    /// on. A world that is never drawn (a bout replayed to check its score) can leave it off: nothing the game
    /// decides depends on it.
    /// </summary>
    public bool CollectsRenderers { get; set; } = true;

    public ListView<GameObject> Roots => new(roots);
    internal List<Component> AllComponents => components;

    /// <summary>Creates a root object in the current scene.</summary>
    public GameObject CreateRoot(string name)
    {
        var go = new GameObject(name) { World = this };
        roots.Add(go);
        return go;
    }

    /// <summary>
    /// Scene-wide find of an active object by name (roots first, then depth first), or by a path of names
    /// from a root ("Canvas/btnPlay").
    /// </summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/')) return FindPath(name);
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].Name == name && roots[i].ActiveInHierarchy) return roots[i];
        for (var i = 0; i < roots.Count; i++)
        {
            if (!roots[i].ActiveInHierarchy) continue;
            var f = FindActive(roots[i], name);
            if (f != null) return f;
        }
        return null;
    }

    private GameObject? FindPath(string path)
    {
        var p = path.AsSpan().TrimStart('/');
        var cut = p.IndexOf('/');
        var rootName = cut < 0 ? p : p[..cut];
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.ActiveInHierarchy || !rootName.SequenceEqual(r.Name)) continue;
            var o = cut < 0 ? r : r.FindPath(p[(cut + 1)..]);
            if (o != null && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject o, string name)
    {
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            if (c.Name == name) return c;
            var f = FindActive(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Runs one frame in the order written above.</summary>
    public void Step(float unscaledDeltaTime)
    {
        stepping = true;
        try
        {
            Time.Advance(unscaledDeltaTime);
            MainThread.Drain();
            Scenes.PerformPendingLoad();
            StartPending();
            Canvas.Dispatch();
            UpdateAll();
            Routines.ResumeDue();
            Triggers.Step();
            if (CollectsRenderers) Render.Collect();
            Input.EndFrame();
        }
        finally
        {
            stepping = false;
            CompactRemoved();
        }
    }

    /// <summary>
    /// Runs the completions posted so far without a frame: the host's last act before it quits, so that a reward
    /// or a saved value whose completion came in the final frame is not lost.
    /// </summary>
    public void RunPosted() => MainThread.Drain();

    /// <summary>Runs frames of a fixed length (tests, tools).</summary>
    public void StepFrames(int frames, float unscaledDeltaTime)
    {
        for (var i = 0; i < frames; i++) Step(unscaledDeltaTime);
    }

    /// <summary>Runs fixed frames until about <paramref name="seconds"/> of unscaled time have passed; returns the frame count.</summary>
    public int StepFor(float seconds, float unscaledDeltaTime)
    {
        var n = (int)Math.Ceiling(seconds / unscaledDeltaTime - 1e-4);
        StepFrames(n, unscaledDeltaTime);
        return n;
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
        // Index loops: Awake may add components and children.
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (!comps[i].Awoken) AwakeOne(comps[i]);
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) AwakeTree(children[i]);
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
        StopEmittersUnder(go);
    }

    private static void StopEmittersUnder(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleEmitter pe) pe.Stop();
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) StopEmittersUnder(children[i]);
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
        removedPending = true;
        // The frame loops skip removed components; the list shrinks only outside them.
        if (!stepping) CompactRemoved();
    }

    private void CompactRemoved()
    {
        if (!removedPending) return;
        removedPending = false;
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
