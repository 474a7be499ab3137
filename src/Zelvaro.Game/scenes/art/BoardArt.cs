using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Objects;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>The 3D message board's words, the ending boards, the bottle counter, the signboard and the window.</summary>
public static class BoardArt
{
    /// <summary>The words of the message board by index: jump kick, double, evasion, knock-out,
    /// loop kick, new high score, pause, start, clear.</summary>
    public static readonly IReadOnlyList<string> MessageTexts =
    [
        "JUMP KICK!", "DOUBLE!", "EVASION!", "K.O.", "LOOP KICK!", "NEW RECORD!", "PAUSE", "START!", "CLEAR!",
    ];

    /// <summary>Letter height of the messages in scene units.</summary>
    public const float MessageHeight = 1.0f;

    private static readonly (Rgba Face, Rgba Side)[] MessageColors =
    [
        (Palette.Gold, Palette.GoldSide),                 // jump kick
        (new(120, 230, 255), new(30, 110, 210)),          // double
        (new(150, 255, 140), new(40, 160, 60)),           // evasion
        (new(255, 80, 70), new(160, 20, 30)),             // knock-out
        (new(255, 150, 230), new(190, 40, 150)),          // loop kick
        (Palette.Gold, new(230, 60, 40)),                 // new record
        (Rgba.White, new(120, 130, 160)),                 // pause
        (Palette.Gold, Palette.GoldSide),                 // start
        (new(255, 250, 120), new(250, 110, 30)),          // clear
    ];

    public static Mesh Message(int index) => ArtMemo.Of(("BoardArt.Message", index), () =>
    {
        var text = MessageTexts[index];
        var (face, side) = MessageColors[index];
        var h = index == BoardMessage.KnockOut ? MessageHeight * 1.15f : MessageHeight;
        return TextArt.Lettering("message." + index, text, h, face, side, Palette.Ink);
    });

    public static Mesh[] Messages()
    {
        var m = new Mesh[MessageTexts.Count];
        for (var i = 0; i < m.Length; i++) m[i] = Message(i);
        return m;
    }

    /// <summary>Size of an ending board ("AGAIN", "END"), for its tap box.</summary>
    public static Vector3 ChoiceBoardSize(string text) => new(TextArt.WidthFor(text, ChoiceLetter) + 1.0f, 1.35f, 0.4f);

    private const float ChoiceLetter = 0.75f;

    /// <summary>A chunky board with raised white letters, centred at the origin, facing -z.</summary>
    public static Mesh ChoiceBoard(string text, Rgba board) => ArtMemo.Of(("BoardArt.ChoiceBoard", text, board), () =>
    {
        var mb = new MeshBuilder();
        var size = ChoiceBoardSize(text);
        mb.Box(new Vector3(0, 0, 0.05f), size, board);
        mb.Box(new Vector3(0, 0, 0.05f), size + new Vector3(0.24f, 0.24f, -0.1f), board.Scale(0.6f));
        // Bevel strip round the face.
        var h = size / 2;
        var rim = Rgba.Lerp(board, Rgba.White, 0.45f);
        mb.Box(new Vector3(0, h.Y - 0.06f, -h.Z + 0.02f), new Vector3(size.X, 0.12f, 0.08f), rim);
        mb.Box(new Vector3(0, -h.Y + 0.06f, -h.Z + 0.02f), new Vector3(size.X, 0.12f, 0.08f), board.Scale(0.75f));
        TextArt.AddVoxels(mb, text, new Vector3(0, 0, -h.Z - 0.06f), ChoiceLetter, 0.16f, Rgba.White, new Rgba(200, 210, 230));
        return mb.Build("board." + text);
    });

    public static Mesh AgainBoard() => ChoiceBoard("AGAIN", new Rgba(236, 54, 72));
    public static Mesh EndBoard() => ChoiceBoard("END", new Rgba(48, 110, 226));

    /// <summary>A flat picture panel of the given size, facing -z, UVs over the whole picture.</summary>
    public static Mesh Panel(string name, Vector2 size) => ArtMemo.Of(("BoardArt.Panel", name, size), () =>
    {
        var mb = new MeshBuilder();
        mb.Panel(Vector3.Zero, size, Rgba.White);
        return mb.Build(name);
    });

    // Bottle counter: a rooftop scoreboard (counter_03), a bottle and "x" (counter_01), three digit panels.

    public static readonly Vector2 DigitSize = new(1.1f, 1.5f);

    /// <summary>The ten digit pictures: bold amber lamp blocks on a dark panel, unlit lamps behind.</summary>
    public static Material[] DigitMaterials()
    {
        var m = new Material[10];
        for (var d = 0; d < 10; d++)
        {
            const int s = 10;
            var w = 7 * s; var h = 9 * s;
            var pc = new PixelCanvas(w, h, new Rgba(26, 22, 40));
            for (var y = 0; y < 7; y++)
                for (var x = 0; x < 5; x++)
                    pc.RoundRect((x + 1) * s + 1, (y + 1) * s + 1, (x + 2) * s - 1, (y + 2) * s - 1, 2.5f, new Rgba(58, 44, 52));
            // Lit blocks nearly touch so the strokes read as solid lines from afar.
            foreach (var (x, y) in PixelFont.Pixels(d.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                pc.RoundRect((x + 1) * s, (y + 1) * s, (x + 2) * s, (y + 2) * s, 2f, new Rgba(255, 200, 50));
            m[d] = new Material("digit." + d, Rgba.White, pc.ToTexture("digit." + d), unlit: true);
        }
        return m;
    }

    /// <summary>The scoreboard: a dark board with a gold frame on two pairs of posts of the given length, sized for three digits and the bottle sign.</summary>
    public const float CounterBoardHeight = 2.3f;

    public static Mesh CounterBoard(float postLength = 1.8f) => ArtMemo.Of(("BoardArt.CounterBoard", postLength), () =>
    {
        var mb = new MeshBuilder();
        const float w = 6.4f, h = CounterBoardHeight;
        mb.Box(new Vector3(0, 0, 0.15f), new Vector3(w, h, 0.3f), new Rgba(40, 36, 64));
        var gold = Palette.Gold;
        mb.Box(new Vector3(0, h / 2, 0), new Vector3(w + 0.3f, 0.18f, 0.42f), gold);
        mb.Box(new Vector3(0, -h / 2, 0), new Vector3(w + 0.3f, 0.18f, 0.42f), gold);
        mb.Box(new Vector3(-w / 2, 0, 0), new Vector3(0.18f, h, 0.42f), gold);
        mb.Box(new Vector3(w / 2, 0, 0), new Vector3(0.18f, h, 0.42f), gold);
        for (var k = -1; k <= 1; k += 2)
        {
            mb.Box(new Vector3(k * (w / 2 - 0.8f), -h / 2 - postLength / 2, 0.3f), new Vector3(0.2f, postLength, 0.2f), new Rgba(120, 120, 136));
            mb.Box(new Vector3(k * (w / 2 - 0.8f), -h / 2 - postLength / 2, 0.9f), new Vector3(0.12f, postLength, 0.12f), new Rgba(100, 100, 116));
        }
        // Bulbs along the top frame.
        for (var i = 0; i < 9; i++)
            mb.Sphere(new Vector3(-w / 2 + 0.4f + i * (w - 0.8f) / 8, h / 2 + 0.18f, -0.05f), 0.1f, Palette.Lamp, 6, 4);
        return mb.Build("counter.board." + postLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
    });

    /// <summary>A small green bottle with a "x" after it, the sign in front of the digits.</summary>
    public static Mesh CounterSign() => ArtMemo.Of("BoardArt.CounterSign", static () =>
    {
        var mb = new MeshBuilder();
        mb.Push(Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(-0.45f, 0, 0));
        var bottle = EnemyArt.Bottle();
        for (var i = 0; i < bottle.Indices.Length; i += 3)
        {
            var a = bottle.Positions[bottle.Indices[i]];
            var b = bottle.Positions[bottle.Indices[i + 1]];
            var c = bottle.Positions[bottle.Indices[i + 2]];
            var col = bottle.Colors[bottle.Indices[i]];
            mb.Tri(a, b, c, new Rgba((byte)(col.R * Palette.BottleGreen.R / 255), (byte)(col.G * Palette.BottleGreen.G / 255), (byte)(col.B * Palette.BottleGreen.B / 255)));
        }
        mb.Pop();
        TextArt.AddVoxels(mb, "x", new Vector3(0.45f, -0.1f, 0), 0.7f, 0.12f, Rgba.White, new Rgba(180, 180, 200));
        return mb.Build("counter.sign");
    });

    // Signboard: twelve looks; look 1 hangs in the first four modes, look 0 in MASTER.

    public static readonly Vector2 SignSize = new(5.2f, 1.5f);

    private static readonly (string Text, Rgba Ink, Rgba Paper)[] SignLooks =
    [
        ("DOJO", new(255, 220, 80), new(40, 30, 60)),
        ("BOTTLES", new(200, 30, 40), new(255, 244, 214)),
        ("SAKE", new(40, 40, 40), new(255, 240, 200)),
        ("SODA", new(255, 255, 255), new(60, 150, 230)),
        ("MILK", new(60, 110, 200), new(250, 250, 250)),
        ("TEA", new(255, 255, 255), new(70, 160, 80)),
        ("RAMEN", new(255, 255, 255), new(220, 50, 50)),
        ("CAFE", new(90, 50, 30), new(250, 220, 170)),
        ("OPEN", new(255, 255, 255), new(230, 90, 140)),
        ("GYM", new(255, 255, 255), new(40, 40, 40)),
        ("BAR", new(255, 210, 60), new(120, 40, 60)),
        ("SHOP", new(40, 40, 40), new(250, 230, 90)),
    ];

    public static IEnumerable<string> SignTexts => SignLooks.Select(l => l.Text);

    public static Material[] SignMaterials()
    {
        var m = new Material[SignLooks.Length];
        for (var i = 0; i < m.Length; i++)
        {
            var (text, ink, paper) = SignLooks[i];
            var pc = new PixelCanvas(208, 60, paper);
            pc.Rect(0, 0, 208, 4, ink); pc.Rect(0, 56, 208, 60, ink);
            pc.Rect(0, 0, 4, 60, ink); pc.Rect(204, 0, 208, 60, ink);
            pc.Text(text, 104, 30, Math.Min(5, 188 / PixelFont.Width(text)), ink);
            m[i] = new Material("sign." + i, Rgba.White, pc.ToTexture("sign." + i));
        }
        return m;
    }

    /// <summary>The signboard: a picture panel in a wooden frame, hung from two brackets.</summary>
    public static Mesh SignFrame() => ArtMemo.Of("BoardArt.SignFrame", static () =>
    {
        var mb = new MeshBuilder();
        var h = SignSize / 2;
        mb.Box(new Vector3(0, h.Y, 0.05f), new Vector3(SignSize.X + 0.3f, 0.15f, 0.3f), Palette.WoodDark);
        mb.Box(new Vector3(0, -h.Y, 0.05f), new Vector3(SignSize.X + 0.3f, 0.15f, 0.3f), Palette.WoodDark);
        mb.Box(new Vector3(-h.X, 0, 0.05f), new Vector3(0.15f, SignSize.Y, 0.3f), Palette.WoodDark);
        mb.Box(new Vector3(h.X, 0, 0.05f), new Vector3(0.15f, SignSize.Y, 0.3f), Palette.WoodDark);
        mb.Box(new Vector3(0, 0, 0.18f), new Vector3(SignSize.X, SignSize.Y, 0.1f), Palette.Wood);
        return mb.Build("sign.frame");
    });

    /// <summary>The window "MADO": a lit window with open shutters and a flower box.</summary>
    public static Mesh Mado() => ArtMemo.Of("BoardArt.Mado", static () =>
    {
        var mb = new MeshBuilder();
        var warm = new Rgba(255, 214, 120);
        mb.Box(new Vector3(0, 0, 0), new Vector3(1.6f, 1.8f, 0.04f), warm);
        // Curtains drawn to the sides.
        mb.Box(new Vector3(-0.6f, 0.05f, -0.04f), new Vector3(0.35f, 1.65f, 0.04f), new Rgba(240, 90, 110));
        mb.Box(new Vector3(0.6f, 0.05f, -0.04f), new Vector3(0.35f, 1.65f, 0.04f), new Rgba(240, 90, 110));
        var frame = new Rgba(120, 70, 40);
        mb.Box(new Vector3(0, 0.95f, -0.08f), new Vector3(1.9f, 0.14f, 0.18f), frame);
        mb.Box(new Vector3(0, -0.95f, -0.08f), new Vector3(1.9f, 0.14f, 0.18f), frame);
        mb.Box(new Vector3(-0.88f, 0, -0.08f), new Vector3(0.14f, 1.9f, 0.18f), frame);
        mb.Box(new Vector3(0.88f, 0, -0.08f), new Vector3(0.14f, 1.9f, 0.18f), frame);
        // Open shutters.
        for (var k = -1; k <= 1; k += 2)
        {
            mb.Box(new Vector3(k * 1.35f, 0, -0.12f), new Vector3(0.8f, 1.9f, 0.06f), new Rgba(60, 160, 110));
            for (var i = 0; i < 6; i++)
                mb.Box(new Vector3(k * 1.35f, -0.75f + i * 0.3f, -0.16f), new Vector3(0.7f, 0.05f, 0.03f), new Rgba(40, 120, 80));
        }
        // Flower box.
        mb.Box(new Vector3(0, -1.15f, -0.3f), new Vector3(1.9f, 0.35f, 0.5f), Palette.Wood);
        for (var i = 0; i < 5; i++)
            mb.Sphere(new Vector3(-0.7f + i * 0.35f, -0.85f, -0.35f), 0.14f, i % 2 == 0 ? new Rgba(255, 90, 120) : new Rgba(255, 220, 60), 6, 4);
        return mb.Build("mado");
    });
}
