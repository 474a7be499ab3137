using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Game.Scenes;

/// <summary>Small builders shared by the scene files: managers, canvas widgets, camera.</summary>
public static class SceneKit
{
    public static readonly Rgba ButtonBlue = new(40, 110, 200);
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

    /// <summary>
    /// A button drawn by a picture: darker when pressed, grey when not interactable (a textured picture is not
    /// tinted by its sprite, so each look is its own picture).
    /// </summary>
    public static Button PictureButton(GameObject parent, string name, Vector2 pos, Vector2 size, TextureData picture,
        string caption = "", float fontSize = 56)
    {
        var b = Button(parent, name, pos, size, caption, fontSize: fontSize);
        b.Image!.Sprite = new Sprite(picture.Name, picture, Rgba.White);
        b.SpriteState = new SpriteState
        {
            Pressed = new Sprite(picture.Name + ".pressed", Recolor(picture, ".pressed", 0.6f, false), Rgba.White),
            Disabled = new Sprite(picture.Name + ".disabled", Recolor(picture, ".disabled", 0.75f, true), Rgba.White),
        };
        return b;
    }

    /// <summary>A copy of a picture, darkened by <paramref name="brightness"/> and, when asked, turned grey.</summary>
    public static TextureData Recolor(TextureData picture, string suffix, float brightness, bool grey)
    {
        var px = (byte[])picture.Pixels.Clone();
        for (var i = 0; i < px.Length; i += 4)
        {
            float r = px[i], g = px[i + 1], bl = px[i + 2];
            if (grey) r = g = bl = 0.3f * r + 0.59f * g + 0.11f * bl;
            px[i] = (byte)(r * brightness);
            px[i + 1] = (byte)(g * brightness);
            px[i + 2] = (byte)(bl * brightness);
        }
        return TextureData.FromPixels(picture.Name + suffix, picture.Width, picture.Height, px);
    }

    /// <summary>A rounded card with a rim and (for buttons) a lighter band on top; panels behind rows go without it.</summary>
    public static TextureData Card(string name, int w, int h, Rgba face, Rgba rim, int radius = 18, bool band = true) =>
        ArtMemo.Of(("SceneKit.Card", name, w, h, face, rim, radius, band), () =>
    {
        var pc = new PixelCanvas(w, h, Rgba.Clear);
        pc.RoundRect(2, 2, w - 2, h - 2, radius, rim);
        pc.RoundRect(7, 7, w - 7, h - 7, radius - 5, face);
        if (band) pc.RoundRect(12, 10, w - 12, h * 0.45f, radius - 8, Rgba.Lerp(face, Rgba.White, 0.22f) with { A = 100 });
        return pc.ToTexture(name);
    });

    /// <summary>The dark board of the ranking and of the name screen's error: one even face, nothing showing through.</summary>
    public static readonly Rgba BoardFace = new(14, 16, 38, 250);

    public static TextureData BoardPanel() => Card("ranking.board", 300, 175, BoardFace, new Rgba(255, 214, 40, 230), 16, band: false);

    /// <summary>The credit icon: the fighter's face with his red headband.</summary>
    public static Sprite FaceSprite()
    {
        const int s = 96;
        var pc = new PixelCanvas(s, s, Rgba.Clear);
        pc.Circle(48, 50, 44, new Rgba(40, 30, 30));
        pc.Circle(48, 52, 40, Palette.Skin);
        pc.RoundRect(10, 8, 86, 34, 14, Palette.Hair);
        pc.Rect(8, 28, 88, 38, Palette.Headband);
        pc.Polygon([new(84, 30), new(95, 22), new(95, 44)], Palette.Headband);
        pc.Circle(34, 54, 5, Palette.Eye);
        pc.Circle(62, 54, 5, Palette.Eye);
        pc.Line(new(34, 72), new(48, 78), 4, new Rgba(160, 60, 60));
        pc.Line(new(48, 78), new(62, 72), 4, new Rgba(160, 60, 60));
        var t = pc.ToTexture("icon.face");
        return new Sprite(t.Name, t, Rgba.White);
    }

    /// <summary>
    /// The key that presses a button, on a dark chip beside it (offset from the button's centre, growing away from
    /// it for a longer name), or as a <paramref name="badge"/> centred on the offset, over the button's corner.
    /// </summary>
    public static Image KeyChip(GameObject button, string key, Vector2 offset, bool badge = false)
    {
        // Wide enough for a longer key name ("Space", "Enter").
        var size = new Vector2(MathF.Max(66, 26 * key.Length + 24), 60);
        var pos = badge ? offset : offset + new Vector2(MathF.Sign(offset.X) * (size.X - 66) / 2, 0);
        var chip = Image(button, "imgKey", pos, size, badge ? ColorSprite("key.badge", new Rgba(20, 24, 40, 220)) : ColorSprite("key.chip", new Rgba(20, 24, 40, 170)));
        Text(chip.GameObject, "txtKey", Vector2.Zero, size, key, 44);
        return chip;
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
