using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Game.Scenes;

/// <summary>
/// The 3D view behind the menu canvases: sky, hills and road that stay put, and short streets of shop houses
/// (one per mode in the select carousel, each 32 wide so that neighbours never overlap while they slide).
/// </summary>
public static class MenuBackdrop
{
    public static readonly Vector3 CameraPosition = new(0, StreetArt.GroundY + 6.7f, -12f);
    public static readonly Vector3 CameraEuler = new(0, 0, 0);

    private const float HouseZ = 3.5f;
    private const float StreetWidth = 31f;

    /// <summary>How far apart the two copies of the drifting clouds are; wider than the view and the clouds' spread.</summary>
    public const float CloudPeriod = 180f;

    /// <summary>
    /// The camera and the fixed scenery; with <paramref name="street"/> also houses for the title, whose clouds
    /// drift and whose windows light up now and then.
    /// </summary>
    public static Camera Build(World world, bool street = true)
    {
        var cam = SceneKit.Camera(world, CameraPosition, CameraEuler);
        cam.Background = Palette.Sky;
        var fixedPart = world.CreateRoot("Backdrop");
        var unlit = new Material("menu.unlit", Rgba.White, unlit: true);
        var plain = new Material("menu.plain", Rgba.White);
        SceneKit.Model(fixedPart, "sky", StreetArt.Sky(), unlit, Vector3.Zero);
        var clouds = StreetArt.Clouds();
        if (street)
        {
            // Two copies one period apart: when the drift wraps, the second stands where the first was.
            var drift = new GameObject("clouds", fixedPart);
            SceneKit.Model(drift, "clouds.a", clouds, unlit, Vector3.Zero);
            SceneKit.Model(drift, "clouds.b", clouds, unlit, new Vector3(-CloudPeriod, 0, 0));
            drift.AddComponent(new Drift { Speed = 0.6f, Period = CloudPeriod });
        }
        else SceneKit.Model(fixedPart, "clouds", clouds, unlit, Vector3.Zero);
        SceneKit.Model(fixedPart, "hills", StreetArt.Hills(), plain, Vector3.Zero);
        SceneKit.Model(fixedPart, "ground", StreetArt.Ground(), plain, Vector3.Zero);
        if (street)
        {
            Houses(fixedPart, "StreetLeft", 0, -StreetWidth);
            var middle = Houses(fixedPart, "Street", 1, 0);
            WindowLight(middle, 0, 1, 0f);
            WindowLight(middle, 3, 0, 1.7f);
            WindowLight(middle, 4, 2, 2.9f);
            Houses(fixedPart, "StreetRight", 2, StreetWidth);
        }
        return cam;
    }

    /// <summary>One house of a street: offset of its left edge, width, wall height.</summary>
    private readonly record struct Lot(float X0, float Width, float Height);

    private static readonly Lot[] Row = [new(0, 6, 8.5f), new(6, 6.2f, 7.6f), new(12.2f, 6.6f, 7.2f), new(18.8f, 6.2f, 8f), new(25, 6, 9f)];

    /// <summary>Index of the middle house, whose flat roof carries the bottle counter.</summary>
    private const int CounterLot = 2;
    /// <summary>Index of the shop house that hangs the signboard.</summary>
    private const int SignLot = 1;

    /// <summary>A row of five houses with roofs in the mode's colour; the middle one has a flat roof.</summary>
    private static GameObject Houses(GameObject parent, string name, int mode, float x)
    {
        var street = new GameObject(name, parent);
        street.Transform.LocalPosition = new Vector3(x, 0, 0);
        var plain = new Material("menu.house", Rgba.White);
        var roof = new Material("menu.roof" + mode, Palette.ModeRoof[mode]);
        for (var i = 0; i < Row.Length; i++)
        {
            var lot = Row[i];
            var wall = Palette.Walls[(i + mode * 2) % Palette.Walls.Count];
            var h = i == CounterLot ? lot.Height : lot.Height + (i + mode) % 3 * 0.4f;
            var look = new StreetArt.HouseSpec(lot.Width, h, wall, Palette.ModeRoof[(i + mode + 1) % 5], 1 + (i + mode) % 3, i % 2 == 1);
            var pos = new Vector3(-StreetWidth / 2 + lot.X0 + lot.Width / 2, StreetArt.GroundY, HouseZ);
            var house = SceneKit.Model(street, "house" + i, StreetArt.House(look, $"menu.house{mode}.{i}"), plain, pos).GameObject;
            if (i == CounterLot)
            {
                var parapet = new MeshBuilder().Box(new Vector3(0, h + 0.3f, 0.2f), new Vector3(lot.Width + 0.3f, 0.6f, 0.4f), wall.Scale(0.9f));
                SceneKit.Model(house, "parapet", parapet.Build($"menu.parapet{mode}"), plain, Vector3.Zero);
                continue;
            }
            var gable = new MeshBuilder();
            StreetArt.Gable(gable, lot.Width, 6, h, wall);
            SceneKit.Model(house, "gable", gable.Build($"menu.gable{mode}.{i}"), plain, Vector3.Zero);
            SceneKit.Model(house, "roof", StreetArt.Roof(lot.Width, $"menu.roof{mode}.{i}"), roof, new Vector3(0, h, 0));
        }
        return street;
    }

    /// <summary>
    /// A warm light behind one upper window of a house in a street of <see cref="Houses"/>, blinking on its own
    /// beat (the same window sums as the house's own: its lot, its window count).
    /// </summary>
    private static void WindowLight(GameObject street, int lotIndex, int window, float offset)
    {
        var lot = Row[lotIndex];
        var h = lot.Height + (lotIndex + 1) % 3 * 0.4f; // the title's middle street is mode 1
        var windows = 1 + (lotIndex + 1) % 3;
        var wx = -StreetWidth / 2 + lot.X0 + lot.Width * (window + 0.5f) / windows;
        var pos = new Vector3(wx, StreetArt.GroundY + (3.9f + h) / 2, HouseZ - 0.05f);
        var glass = BoardArt.Panel("menu.window.light", new Vector2(1.3f, 1.5f));
        var light = SceneKit.Model(street, "windowLight" + lotIndex, glass, WarmLight, pos);
        light.GameObject.AddComponent(new Blink { CycleSeconds = 4.2f, OnSeconds = 2.6f, Offset = offset });
    }

    private static readonly Material WarmLight = new("menu.window.light", new Rgba(255, 214, 120), unlit: true);

    /// <summary>The top of the counter house's walls, for placing the board on its roof.</summary>
    private static float CounterHouseTop => StreetArt.GroundY + Row[CounterLot].Height;

    /// <summary>
    /// One mode's street for the select carousel: houses with the mode's roofs, the signboard of the mode, and on
    /// the middle roof the scoreboard with the three-digit bottle counter ("counter_02_100", "counter_02_10",
    /// "counter_02_1"). MASTER has no bottle count, so its board says so instead of holding digits.
    /// </summary>
    public static GameObject ModeStreet(GameObject parent, string name, int mode, Material[] digitLooks, Material[] signLooks)
    {
        var street = Houses(parent, name, mode, 0);
        var signLot = Row[SignLot];
        var signPos = new Vector3(-StreetWidth / 2 + signLot.X0 + signLot.Width / 2, StreetArt.GroundY + 5.6f, HouseZ - 0.35f);
        SceneKit.Model(street, "kanban.frame", BoardArt.SignFrame(), new Material("menu.sign.frame", Rgba.White), signPos);
        SceneKit.Model(street, "KANBAN", BoardArt.Panel("menu.kanban", BoardArt.SignSize), signLooks[mode == 4 ? 0 : 1],
            signPos + new Vector3(0, 0, -0.02f));

        var p = new Vector3(0, CounterHouseTop + 3.3f, HouseZ - 0.3f);
        var plain = new Material("menu.counter", Rgba.White);
        SceneKit.Model(street, "counter_03", BoardArt.CounterBoard(), plain, p);
        if (mode == 4)
        {
            var note = TextArt.Picture("menu.nocount", "NO COUNT", 4, Palette.Gold, new Rgba(26, 22, 40));
            SceneKit.Model(street, "counter_note", BoardArt.Panel("menu.nocount", new Vector2(5.6f, 1.5f)),
                new Material("menu.nocount", Rgba.White, note, unlit: true), p + new Vector3(0, 0, -0.05f));
            return street;
        }
        SceneKit.Model(street, "counter_01", BoardArt.CounterSign(), plain, p + new Vector3(-2.0f, 0, -0.2f));
        var panel = BoardArt.Panel("menu.digit", BoardArt.DigitSize);
        (string Name, int Digit, float X)[] cells = [("counter_02_100", 100, -0.45f), ("counter_02_10", 10, 0.8f), ("counter_02_1", 1, 2.05f)];
        foreach (var (cell, digit, x) in cells)
        {
            var r = SceneKit.Model(street, cell, panel, digitLooks[0], p + new Vector3(x, 0, -0.05f));
            r.GameObject.AddComponent(new counter_02 { MATERIAL = digitLooks, digit = digit });
        }
        return street;
    }
}
