using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Scenes;

/// <summary>Small builders shared by the scene files: managers, canvas widgets, camera.</summary>
public static class SceneKit
{
    public static readonly Rgba ButtonBlue = new(40, 110, 200);
    public static readonly Rgba ButtonPressed = new(20, 60, 120);
    public static readonly Rgba ButtonGrey = new(110, 110, 110, 200);

    /// <summary>The persistent managers; every scene carries them and later copies remove themselves.</summary>
    public static void AddManagers(World world)
    {
        var mg = world.CreateRoot("ManagerGame");
        mg.AddComponent<ManagerGame>();
        var ms = world.CreateRoot("ManagerSound");
        foreach (var ch in new[] { "se", "pause", "bgm" })
            new GameObject(ch, ms).AddComponent<AudioSource>();
        ms.AddComponent<ManagerSound>();
    }

    public static GameObject Canvas(World world, string name = "Canvas")
    {
        var c = world.CreateRoot(name);
        c.AddComponent<Canvas>();
        return c;
    }

    /// <summary>An empty widget container at a position (carousel canvases, panels).</summary>
    public static GameObject Group(GameObject parent, string name, Vector2 pos)
    {
        var g = new GameObject(name, parent);
        g.Transform.LocalPosition = new Vector3(pos, 0);
        return g;
    }

    public static Sprite ColorSprite(string name, Rgba color) => new(name, null, color);

    public static Image Image(GameObject parent, string name, Vector2 pos, Vector2 size, Sprite? sprite, Rgba? color = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(pos, 0);
        var img = go.AddComponent<Image>();
        img.Size = size;
        img.Sprite = sprite;
        if (color is { } c) img.Color = c;
        return img;
    }

    public static Text Text(GameObject parent, string name, Vector2 pos, Vector2 size, string value, float fontSize,
        Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(pos, 0);
        var t = go.AddComponent<Text>();
        t.Size = size;
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color ?? Rgba.White;
        t.Align = align;
        return t;
    }

    /// <summary>A button with its image and an optional caption child ("Label").</summary>
    public static Button Button(GameObject parent, string name, Vector2 pos, Vector2 size, string caption,
        Rgba? normal = null, float fontSize = 56)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(pos, 0);
        var img = go.AddComponent<Image>();
        img.Size = size;
        var n = normal ?? ButtonBlue;
        img.Sprite = ColorSprite(name + ".normal", n);
        var b = go.AddComponent<Button>();
        b.Size = size;
        b.SpriteState = new SpriteState
        {
            Pressed = ColorSprite(name + ".pressed", n.Scale(0.55f)),
            Disabled = ColorSprite(name + ".disabled", ButtonGrey),
        };
        if (caption.Length > 0) Text(go, "Label", Vector2.Zero, size, caption, fontSize);
        return b;
    }

    /// <summary>The black wipe cover "fdeBlack": pivot on the left edge, full screen at 100 %.</summary>
    public static Fade FadeOverlay(GameObject canvas, int percentage = 0)
    {
        var img = Image(canvas, "fdeBlack", new Vector2(-Screen.ReferenceWidth / 2, 0),
            new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight), ColorSprite("black", Rgba.Black));
        img.Pivot = new Vector2(0, 0.5f);
        var f = img.GameObject.AddComponent<Fade>();
        f.ShowFade(percentage);
        return f;
    }

    public static Camera Camera(World world, Vector3 position, Vector3 euler, float fov = 60f, string name = "Main Camera")
    {
        var go = world.CreateRoot(name);
        go.Tag = "MainCamera";
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        go.AddComponent<MainCamera>();
        return cam;
    }

    public static MeshRenderer Model(GameObject parent, string name, Mesh mesh, Material material, Vector3 pos, Vector3? scale = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        if (scale is { } s) go.Transform.LocalScale = s;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    public static BoxCollider Box(GameObject go, Vector3 size, string? tag = null)
    {
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        if (tag != null) go.Tag = tag;
        return b;
    }
}
