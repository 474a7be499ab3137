/*
 * Builds small worlds for engine tests in code, without loading a scene. A test takes a world from
 * NewWorld, hangs cameras, boxes, models, canvases and buttons on it through the Add helpers, and
 * gets back the new component, or the object in the case of a canvas. Probe is the observer: it
 * counts and logs the engine's callbacks and passes them on to hooks the test sets.
 */
using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Tests.Engine;

/// <summary>Small headless worlds for engine tests.</summary>
internal static class EngineKit
{
    public const float Frame = 1f / 60f;

    public static World NewWorld(int seed = 1) =>
        new(new SeededRandom(seed), new Prefs(), new HeadlessPlatform(Path.GetTempPath()));

    /// <summary>A root object with a probe component, created and awoken at once (outside a scene build).</summary>
    public static Probe AddProbe(World w, string name = "probe", GameObject? parent = null)
    {
        // With a parent, the world argument goes unused: the new object hangs under that parent,
        // so it must belong to the world under test.
        var go = parent == null ? w.CreateRoot(name) : new GameObject(name, parent);
        return go.AddComponent<Probe>();
    }

    /// <summary>A camera at z = -15 looking along +z, like the game's scenes.</summary>
    public static Camera AddCamera(World w, float fov = 60f)
    {
        var go = w.CreateRoot("Main Camera");
        go.Tag = "MainCamera";
        // With the default 60 degree field of view, the half height seen at z = 0 is 15 × tan 30°,
        // about 8.66 units.
        go.Transform.LocalPosition = new Vector3(0, 0, -15);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    public static BoxCollider AddBox(World w, string name, Vector3 position, Vector3? size = null, GameObject? parent = null)
    {
        var go = parent == null ? w.CreateRoot(name) : new GameObject(name, parent);
        // The position is local, so under a parent it is an offset from that parent, not a world
        // point.
        go.Transform.LocalPosition = position;
        var b = go.AddComponent<BoxCollider>();
        b.Size = size ?? Vector3.One;
        return b;
    }

    public static GameObject AddCanvas(World w, string name = "Canvas", int sortOrder = 0)
    {
        var go = w.CreateRoot(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>
    /// Every button made here shares these three instances, so a test can tell a button's state by
    /// which one its image shows.
    /// </summary>
    public static readonly Sprite Normal = new("normal", null, Rgba.White);
    public static readonly Sprite Pressed = new("pressed", null, Rgba.Black);
    public static readonly Sprite Greyed = new("greyed", null, new Rgba(128, 128, 128));

    /// <summary>A button with its image, at a canvas position (centre origin, y up).</summary>
    public static Button AddButton(GameObject parent, string name, Vector2 position, Vector2? size = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        var img = go.AddComponent<Image>();
        img.Sprite = Normal;
        var b = go.AddComponent<Button>();
        // Image and button get one size, so the drawn area and the button's own area match.
        b.Size = img.Size = size ?? new Vector2(200, 100);
        b.SpriteState = new SpriteState { Pressed = Pressed, Disabled = Greyed };
        return b;
    }

    /// <summary>The screen pixel of a canvas point on the default 1920×1080 screen.</summary>
    public static Vector2 Pixel(float canvasX, float canvasY) => new(960 + canvasX, 540 - canvasY);

    public static MeshRenderer AddModel(World w, string name, Vector3 position, GameObject? parent = null)
    {
        var go = parent == null ? w.CreateRoot(name) : new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Cube();
        r.Material = new Material("m", Rgba.White);
        return r;
    }

    /// <summary>
    /// A single triangle, not a closed cube; its corners still span -0.5 to 0.5 on each axis,
    /// giving unit bounds.
    /// </summary>
    public static Mesh Cube() =>
        new("cube",
            [new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [Rgba.White, Rgba.White, Rgba.White],
            [0, 1, 2]);
}

/// <summary>A component that writes what happens to it into a shared log.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Assignable, so several probes can be given one list to show the order of events between
    /// them. Awake and Update add no entry.
    /// </summary>
    public List<string> Log = new();
    public Action? OnAwake { get; set; }
    public Action? OnStart { get; set; }
    public Action? OnUpdate { get; set; }
    public Action<BoxCollider>? OnTrigger { get; set; }
    public int Updates;
    public int WillRenders;
    public List<BoxCollider> Entered = new();

    public override void Awake() => OnAwake?.Invoke();

    public override void Start()
    {
        Log.Add("start");
        OnStart?.Invoke();
    }

    public override void Update()
    {
        Updates++;
        OnUpdate?.Invoke();
    }

    public override void OnWillRender()
    {
        WillRenders++;
        Log.Add("render");
    }

    public override void OnTriggerEnter(BoxCollider other)
    {
        // Recorded before the hook runs, so the hook already sees this entry in Entered and Log.
        Entered.Add(other);
        Log.Add("trigger");
        OnTrigger?.Invoke(other);
    }
}
