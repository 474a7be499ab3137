using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Game.Scenes;

/// <summary>
/// The street scenery of the Main scene under "BG": road, shop houses, the two mode roofs "YANE" and
/// "YANE2", the signboard "KANBAN", the house "bg18" with its window "MADO", the rooftop bottle counter
/// ("counter_01", "counter_02_1", "counter_02_10", "counter_02_100", "counter_03"), the message board
/// "MESS" and the ending boards "AGAIN" and "END" (each with a tap box).
/// </summary>
public static class Street
{
    public const string Root = "BG";

    // Seen from either bout view, top to bottom: the counter on the middle roof under the score line, the
    // messages above the fighter's head, the signboard above its door canopy, then the ending boards either
    // side of the fighter, clear of the middle action buttons and of the ending's buttons. The boards and the
    // messages stand in front of the enemies' flight paths.
    public static readonly Vector3 MessPosition = new(0, 10.25f, -4f);
    public static readonly Vector3 AgainPosition = new(-3.45f, 7.45f, -4f);
    public static readonly Vector3 EndPosition = new(4.35f, 7.45f, -4f);
    /// <summary>The messages and the signboard are drawn a little smaller than their art so that both fit between the counter and the boards.</summary>
    public const float MessScale = 0.85f;
    public const float SignScale = 0.85f;
    /// <summary>The signboard's centre above the ground, just over the canopy of the door below it.</summary>
    public const float SignHeight = 4.2f;
    public static readonly Vector3 CounterPosition = new(0, 15.1f, 4.0f);

    private const float HouseZ = 3.5f;

    /// <summary>One house of the row: left edge, width, wall height, look, roof kind.</summary>
    private readonly record struct Lot(string Name, float X0, float Width, float Height, int Wall, int Windows, bool Shop, Rgba Awning, RoofKind Roof);

    private enum RoofKind { Flat, Tiled, Yane, Yane2 }

    private static readonly Lot[] Row =
    [
        new("bg12", -42, 9, 9.5f, 4, 3, false, new(60, 150, 230), RoofKind.Tiled),
        new("bg13", -33, 8, 7.5f, 2, 2, true, new(240, 90, 60), RoofKind.Flat),
        new("bg14", -25, 7.5f, 8.5f, 5, 2, false, new(80, 180, 90), RoofKind.Tiled),
        new("bg15", -17.5f, 6.5f, 7.5f, 3, 2, true, new(232, 60, 60), RoofKind.Tiled),
        new("bg16", -11, 7, 8f, 1, 0, false, new(60, 130, 220), RoofKind.Yane),
        new("bg17", -4, 8, 7.2f, 0, 3, true, new(240, 170, 30), RoofKind.Flat),
        new("bg18", 4, 7, 8f, 4, 1, false, new(230, 80, 140), RoofKind.Yane2),
        new("bg19", 11, 6.5f, 9f, 2, 2, true, new(60, 170, 200), RoofKind.Tiled),
        new("bg20", 17.5f, 7.5f, 7.5f, 5, 2, false, new(250, 140, 40), RoofKind.Flat),
        new("bg21", 25, 8, 8.5f, 1, 3, true, new(120, 90, 220), RoofKind.Tiled),
        new("bg22", 33, 9, 9f, 3, 3, false, new(60, 180, 120), RoofKind.Tiled),
    ];

    /// <summary>Builds the scenery as a root "BG" (with "bg18" among its houses) and returns it.</summary>
    public static GameObject Build(World world)
    {
        var bg = world.CreateRoot(Root);
        var plain = new Material("street", Rgba.White);
        var unlit = new Material("street.unlit", Rgba.White, unlit: true);
        var oldRoof = new Material("roof.old", new Rgba(150, 136, 160));

        SceneKit.Model(bg, "sky", StreetArt.Sky(), unlit, Vector3.Zero);
        SceneKit.Model(bg, "clouds", StreetArt.Clouds(), unlit, Vector3.Zero);
        SceneKit.Model(bg, "hills", StreetArt.Hills(), plain, Vector3.Zero);
        SceneKit.Model(bg, "ground", StreetArt.Ground(), plain, Vector3.Zero);

        var roofMesh = new Dictionary<float, Mesh>();
        foreach (var lot in Row)
        {
            var look = new StreetArt.HouseSpec(lot.Width, lot.Height, Palette.Walls[lot.Wall], lot.Awning, lot.Windows, lot.Shop);
            var pos = new Vector3(lot.X0 + lot.Width / 2, StreetArt.GroundY, HouseZ);
            var house = SceneKit.Model(bg, lot.Name, HouseMesh(lot, look), plain, pos).GameObject;
            if (lot.Roof == RoofKind.Flat) continue;
            if (!roofMesh.TryGetValue(lot.Width, out var mesh)) roofMesh[lot.Width] = mesh = StreetArt.Roof(lot.Width, "roof." + lot.Width);
            var roofPos = pos + new Vector3(0, lot.Height, 0);
            if (lot.Roof == RoofKind.Tiled)
            {
                SceneKit.Model(house, "roof", mesh, oldRoof, new Vector3(0, lot.Height, 0));
                continue;
            }
            var name = lot.Roof == RoofKind.Yane ? "YANE" : "YANE2";
            var looks = StreetArt.RoofMaterials(name);
            var r = SceneKit.Model(bg, name, mesh, looks[0], roofPos);
            r.GameObject.AddComponent(new YANE { MATERIAL = looks });
        }

        BuildSign(bg);
        BuildWindow(bg);
        BuildCounter(bg);

        var messages = Art.Art.Messages();
        var mess = SceneKit.Model(bg, "MESS", messages[7], Art.Art.MessageMaterial(), MessPosition, new Vector3(MessScale));
        mess.GameObject.AddComponent(new MESS { mefMessage = messages });
        PauseShade(bg);

        ChoiceBoard(bg, "AGAIN", Art.Art.AgainBoard(), Art.Art.AgainBoardSize, AgainPosition);
        ChoiceBoard(bg, "END", Art.Art.EndBoard(), Art.Art.EndBoardSize, EndPosition);
        return bg;
    }

    /// <summary>
    /// A dark see-through sheet between the fighter and the message board, shown while the bout is paused: the
    /// street, the fighter and the bottles dim while the pause message in front stays bright.
    /// </summary>
    private static void PauseShade(GameObject bg)
    {
        var look = new Material("pause.shade", new Rgba(8, 10, 30, 150), unlit: true);
        // The upright sheet stands on the height of the lying one, which covers the road from it to the camera,
        // so that no line of sight passes through both and nothing is dimmed twice.
        const float floorY = MainLayout.GroundY + 0.05f;
        var shade = SceneKit.Model(bg, Bout.SceneMain.PauseShadeName, BoardArt.Panel("pause.shade", new Vector2(90, 60)), look,
            new Vector3(0, floorY + 30, PauseShadeZ));
        var floor = SceneKit.Model(shade.GameObject, "floor", BoardArt.Panel("pause.shade.floor", new Vector2(90, 20)), look,
            new Vector3(0, -30, -10));
        floor.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        shade.GameObject.SetActive(false);
    }

    /// <summary>Depth of the pause shade: nearer the camera than the bottles (-2.3) and bombs (-2.1), behind the board (-4).</summary>
    public const float PauseShadeZ = -3.5f;

    private static Mesh HouseMesh(Lot lot, StreetArt.HouseSpec look) => ArtMemo.Of(("Street.HouseMesh", lot, look), () =>
    {
        var house = StreetArt.House(look, "house." + lot.Name);
        if (lot.Roof == RoofKind.Flat && lot.Name != "bg17") return house;
        // Gable walls under pitched roofs, a parapet on the counter's flat roof, closed shutters behind MADO.
        var mb = new MeshBuilder();
        Append(mb, house);
        if (lot.Roof != RoofKind.Flat) StreetArt.Gable(mb, lot.Width, 6, lot.Height, Palette.Walls[lot.Wall]);
        if (lot.Name == "bg17") mb.Box(new Vector3(0, lot.Height + 0.3f, 0.2f), new Vector3(lot.Width + 0.3f, 0.6f, 0.4f), Palette.Walls[lot.Wall].Scale(0.9f));
        if (lot.Name == "bg18")
        {
            var c = WindowLocal(lot);
            mb.Box(c, new Vector3(2.9f, 2.0f, 0.1f), new Rgba(60, 160, 110));
            for (var i = 0; i < 6; i++)
                mb.Box(c + new Vector3(0, -0.75f + i * 0.3f, -0.06f), new Vector3(2.8f, 0.05f, 0.04f), new Rgba(40, 120, 80));
        }
        return mb.Build("house." + lot.Name);
    });

    // Off the house's centre, so the widest message stays clear of the window in MASTER.
    private static Vector3 WindowLocal(Lot lot) => new(1.2f, (3.9f + lot.Height) / 2 + 0.2f, -0.05f);

    private static void Append(MeshBuilder mb, Mesh m)
    {
        for (var i = 0; i < m.Indices.Length; i += 3)
            mb.Tri(m.Positions[m.Indices[i]], m.Positions[m.Indices[i + 1]], m.Positions[m.Indices[i + 2]], m.Colors[m.Indices[i]]);
    }

    private static Lot LotNamed(string name)
    {
        foreach (var l in Row)
            if (l.Name == name) return l;
        throw new InvalidOperationException(name);
    }

    private static void BuildSign(GameObject bg)
    {
        var lot = LotNamed("bg16");
        var pos = new Vector3(lot.X0 + lot.Width / 2, StreetArt.GroundY + SignHeight, HouseZ - 0.35f);
        var scale = new Vector3(SignScale);
        SceneKit.Model(bg, "kanban.frame", BoardArt.SignFrame(), new Material("sign.frame", Rgba.White), pos, scale);
        var looks = BoardArt.SignMaterials();
        var sign = SceneKit.Model(bg, "KANBAN", BoardArt.Panel("kanban", BoardArt.SignSize), looks[1], pos + new Vector3(0, 0, -0.02f), scale);
        sign.GameObject.AddComponent(new KANBAN { MATERIAL = looks });
    }

    private static void BuildWindow(GameObject bg)
    {
        var lot = LotNamed("bg18");
        var house = bg.FindRequired("bg18");
        var c = WindowLocal(lot);
        SceneKit.Model(house, "MADO", BoardArt.Mado(), new Material("mado", Rgba.White), c + new Vector3(0, 0, -0.08f));
    }

    private static void BuildCounter(GameObject bg)
    {
        var plain = new Material("counter", Rgba.White);
        var p = CounterPosition;
        // Posts down to the flat roof of the middle house.
        var roofTop = StreetArt.GroundY + LotNamed("bg17").Height;
        SceneKit.Model(bg, "counter_03", BoardArt.CounterBoard(p.Y - BoardArt.CounterBoardHeight / 2 - roofTop), plain, p);
        SceneKit.Model(bg, "counter_01", BoardArt.CounterSign(), plain, p + new Vector3(-2.0f, 0, -0.2f));
        var digits = BoardArt.DigitMaterials();
        var panel = BoardArt.Panel("counter.digit", BoardArt.DigitSize);
        (string Name, int Digit, float X)[] cells = [("counter_02_100", 100, -0.45f), ("counter_02_10", 10, 0.8f), ("counter_02_1", 1, 2.05f)];
        foreach (var (name, digit, x) in cells)
        {
            var r = SceneKit.Model(bg, name, panel, digits[0], p + new Vector3(x, 0, -0.05f));
            r.GameObject.AddComponent(new counter_02 { MATERIAL = digits, digit = digit });
        }
    }

    private static void ChoiceBoard(GameObject bg, string name, Mesh mesh, Vector3 size, Vector3 pos)
    {
        var r = SceneKit.Model(bg, name, mesh, new Material(name.ToLowerInvariant(), Rgba.White), pos);
        // The tap box the touch ray finds; it sits on the board's own object so the hit names it.
        SceneKit.Box(r.GameObject, size);
    }
}
