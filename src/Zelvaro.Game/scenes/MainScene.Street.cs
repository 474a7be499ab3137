/*
 * Builds the scenery behind and above the fighter as models under the root "BG", with the window
 * under its own root "bg18". BuildStreet runs the whole job: Houses merges road, pavement and
 * fronts into one mesh, then the roofs, signboard, counter and message board are added, and
 * EndBoard makes the two choices. Parts that change their look get a component holding the full
 * set of materials or meshes, while the model starts with one of them. Box, Plate, Look, Looks and
 * TextLook are the small factories behind these parts.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Game.Scenes;

/// <summary>The street of the bout: houses, roofs, signboard, window, bottle counter, message board and the end boards.</summary>
public static partial class MainScene
{
    /// <summary>The message board's nine messages, by index.</summary>
    public static readonly string[] Messages =
        ["JUMP KICK!", "DOUBLE!", "EVASION!", "KNOCK OUT", "LOOP KICK!", "NEW RECORD!", "PAUSE", "START!", "CLEAR!"];

    private static readonly Rgba[] RoofLooks =
        [new(90, 170, 90), new(70, 120, 200), new(200, 140, 40), new(190, 60, 60), new(120, 60, 160)];

    private static void BuildStreet(World world)
    {
        var bg = world.CreateRoot("BG");
        Houses(bg);

        // The roofs sit at x -7.5 and 7.5, over the two tallest houses. Each gets its own set of
        // five materials, in RoofLooks order.
        SceneKit.Model(bg, "YANE", Box(new Vector3(9.4f, 0.6f, 4.4f)), Look("yane", RoofLooks[0]), new Vector3(-7.5f, 13.3f, 5f))
            .GameObject.AddComponent<YANE>().MATERIAL = Looks("yane", RoofLooks);
        SceneKit.Model(bg, "YANE2", Box(new Vector3(9.4f, 0.6f, 4.4f)), Look("yane2", RoofLooks[0]), new Vector3(7.5f, 13.3f, 5f))
            .GameObject.AddComponent<YANE>().MATERIAL = Looks("yane2", RoofLooks);

        // Slot 0 reads MASTER and slots 1 to 11 the common sign; the board starts on slot 1.
        var signs = new Material[12];
        for (var i = 0; i < signs.Length; i++)
            signs[i] = TextLook("kanban" + i, i == 0 ? "MASTER" : "ZELVARO", new Rgba(255, 230, 150), new Rgba(120, 40, 30));
        SceneKit.Model(bg, "KANBAN", Plate(4.2f, 1.2f), signs[1], new Vector3(0, 12.2f, 2.8f))
            .GameObject.AddComponent<KANBAN>().MATERIAL = signs;

        SceneKit.Model(bg, "counter_01", Plate(3.2f, 1.3f), Look("counter_01", new Rgba(30, 30, 36)), new Vector3(-9f, 10.8f, 2.85f));
        // Indexed by the digit itself, so digits[7] shows 7; the three counter places share this
        // array.
        var digits = new Material[10];
        for (var d = 0; d < 10; d++)
            digits[d] = TextLook("digit" + d, d.ToString(System.Globalization.CultureInfo.InvariantCulture), new Rgba(255, 220, 80), new Rgba(30, 30, 36));
        int[] places = [100, 10, 1];
        for (var k = 0; k < 3; k++)
        {
            // The component's digit field takes the place value, not a numeral: k = 1 gives
            // "counter_02_10" at x -9.0 with digit 10. At z 2.8 the numerals stand just in front
            // of the backing plate at 2.85.
            var name = "counter_02_" + places[k];
            var r = SceneKit.Model(bg, name, Plate(0.8f, 1.0f), digits[0], new Vector3(-9.9f + k * 0.9f, 10.8f, 2.8f));
            var c = r.GameObject.AddComponent<counter_02>();
            c.MATERIAL = digits;
            c.digit = places[k];
        }
        SceneKit.Model(bg, "counter_03", Plate(3.2f, 0.6f), TextLook("counter_03", "BOTTLES", Rgba.White, new Rgba(30, 30, 36)),
            new Vector3(-9f, 9.8f, 2.85f));

        // Starts on index 7, "START!". The loop below stores each mesh under its index in
        // Messages, so reordering that array changes what every index shows.
        var board = SceneKit.Model(bg, "MESS", Art.Art.TextMesh(Messages[7], 1f, new Rgba(255, 230, 90)), Look("mess", Rgba.White),
            new Vector3(0, 10.6f, -2.6f));
        var mess = board.GameObject.AddComponent<MESS>();
        for (var i = 0; i < Messages.Length; i++) mess.mefMessage[i] = Art.Art.TextMesh(Messages[i], 1f, new Rgba(255, 230, 90));

        EndBoard(bg, "AGAIN", new Vector3(-3.2f, 9.6f, -3f), new Rgba(120, 230, 120));
        EndBoard(bg, "END", new Vector3(3.2f, 9.6f, -3f), new Rgba(240, 120, 110));

        var bg18 = world.CreateRoot("bg18");
        SceneKit.Model(bg18, "MADO", Plate(2.2f, 1.6f), Look("mado", new Rgba(255, 200, 90), unlit: true), new Vector3(7.5f, 10.2f, 2.85f));
    }

    /// <summary>A 3D choice of the ending: readable letters and a box for taps.</summary>
    private static void EndBoard(GameObject bg, string text, Vector3 pos, Rgba color)
    {
        var mesh = Art.Art.TextMesh(text, 1.1f, color);
        var r = SceneKit.Model(bg, text, mesh, Look(text, Rgba.White), pos);
        // The tap box follows the lettering: a bounds radius of 2 gives a box 3.2 wide.
        var size = new Vector3(mesh.BoundsRadius * 1.6f, 1.4f, 0.6f);
        SceneKit.Box(r.GameObject, size);
    }

    /// <summary>Road, pavement and a row of house fronts behind the fighter.</summary>
    private static void Houses(GameObject bg)
    {
        var mb = new MeshBuilder()
            .Box(new Vector3(0, GroundY - 0.1f, 2), new Vector3(70, 0.2f, 20), new Rgba(72, 72, 80))
            .Box(new Vector3(0, GroundY + 0.02f, 1.5f), new Vector3(70, 0.08f, 2.2f), new Rgba(150, 140, 125));
        Rgba[] walls = [new(190, 120, 90), new(200, 180, 130), new(120, 150, 170), new(170, 110, 120), new(160, 160, 140)];
        for (var i = 0; i < 7; i++)
        {
            var x = -22.5f + i * 7.5f;
            // Houses 2 and 4 are 8 high, odd ones 7.7 and the rest 6.5. Centring each at GroundY +
            // h / 2 keeps its foot on the ground.
            var h = i is 2 or 4 ? 8f : 6.5f + (i % 2) * 1.2f;
            mb.Box(new Vector3(x, GroundY + h / 2, 5), new Vector3(7.2f, h, 4), walls[i % walls.Length]);
            // The wall's front face is at z 3, so the door, spanning 2.9 to 3.0, stands out from
            // it instead of sharing its plane.
            mb.Box(new Vector3(x, GroundY + 1.3f, 2.95f), new Vector3(2.4f, 2.6f, 0.1f), new Rgba(90, 60, 40));
        }
        SceneKit.Model(bg, "Houses", mb.Build("main.street"), Look("street", Rgba.White), Vector3.Zero);
    }

    private static Mesh Box(Vector3 size) => new MeshBuilder().Box(Vector3.Zero, size, Rgba.White).Build("box");

    /// <summary>A flat picture facing the camera (-z), centred.</summary>
    private static Mesh Plate(float w, float h) =>
        new MeshBuilder().Quad(new Vector3(-w / 2, -h / 2, 0), new Vector3(-w / 2, h / 2, 0), new Vector3(w / 2, h / 2, 0),
            new Vector3(w / 2, -h / 2, 0), Rgba.White).Build("plate");

    private static Material Look(string name, Rgba color, bool unlit = false) => new(name, color, null, unlit);

    private static Material[] Looks(string name, Rgba[] colors)
    {
        // Keeps the order of the colours, so an index means the same in both arrays; the index
        // also makes each name distinct, as in "yane0".
        var m = new Material[colors.Length];
        for (var i = 0; i < m.Length; i++) m[i] = Look(name + i, colors[i]);
        return m;
    }

    /// <summary>
    /// Ink and paper are drawn into the picture, so the tint stays white; unlit keeps the text
    /// independent of the scene's light.
    /// </summary>
    private static Material TextLook(string name, string text, Rgba ink, Rgba paper) =>
        new(name, Rgba.White, TextureData.FromText(name, text, 256, 128, ink, paper), true);
}
