/*
 * Builds the mode select screen into a world: shared backdrop, one street per mode, then one
 * canvas with the panels and buttons. Build runs through the modes twice, and the same index picks
 * a mode's name, notes and suffix, so a mode's street, front group and side groups end in the same
 * suffix. Front and Side place their parts under groups at the canvas's origin, so the modes'
 * groups lie over one another, and no mode is picked here.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Menus;

namespace Zelvaro.Game.Scenes;

/// <summary>
/// The mode select screen: a street per mode under "BG", and per mode a front canvas with its buttons
/// and two side canvases with its notes. EASY has no Left button and MASTER no Right button.
/// </summary>
public static class SelectScene
{
    /// <summary>
    /// Indexed by mode number, so it needs at least SceneSelect.ModeCount entries in play order, as
    /// do both note tables.
    /// </summary>
    public static readonly string[] ModeNames = ["EASY", "NORMAL", "HARD", "EXPERT", "MASTER"];

    /// <summary>
    /// Rows may differ in length, since Side loops over whatever it gets; the first string becomes
    /// the heading.
    /// </summary>
    private static readonly string[][] LeftNotes =
    [
        ["MODE 1/5", "Slow bottles.", "Learn the", "six buttons."],
        ["MODE 2/5", "Faster bottles,", "more bombs."],
        ["MODE 3/5", "Doubles and", "mixed attacks."],
        ["MODE 4/5", "Fast and", "crowded."],
        ["MODE 5/5", "Everything,", "at full speed."],
    ];

    private static readonly string[][] RightNotes =
    [
        ["20 LEVELS", "Break every", "bottle on the", "board to clear."],
        ["20 LEVELS", "Break every", "bottle on the", "board to clear."],
        ["20 LEVELS", "Break every", "bottle on the", "board to clear."],
        ["20 LEVELS", "Break every", "bottle on the", "board to clear."],
        ["20 LEVELS", "No count:", "last as long", "as you can."],
    ];

    public static void Build(World world)
    {
        SceneKit.AddManagers(world);
        // The backdrop's own street is turned off because the loop below adds one per mode.
        MenuBackdrop.Build(world, street: false);
        var bgRoot = world.CreateRoot("BG");
        // Made once and shared by the streets of all modes.
        var digits = MenuBackdrop.DigitMaterials();
        for (var m = 0; m < SceneSelect.ModeCount; m++)
            MenuBackdrop.ModeStreet(bgRoot, "bg" + SceneSelect.Suffix[m], m, ModeNames[m], digits);

        var canvas = SceneKit.Canvas(world);
        for (var m = 0; m < SceneSelect.ModeCount; m++)
        {
            Side(canvas, "canvasLeft" + SceneSelect.Suffix[m], -800, LeftNotes[m]);
            Side(canvas, "canvasRight" + SceneSelect.Suffix[m], 800, RightNotes[m]);
            Front(canvas, m);
        }
        SceneKit.Text(canvas, "txtScore", new Vector2(-560, 470), new Vector2(600, 80), "", 52, align: TextAlign.Left);
        SceneKit.Image(canvas, "imgFace", new Vector2(600, 470), new Vector2(90, 90), SceneKit.ColorSprite("face", new Rgba(255, 200, 120)));
        SceneKit.Text(canvas, "txtCredit", new Vector2(760, 470), new Vector2(220, 90), "", 64, align: TextAlign.Left);
        SceneKit.FadeOverlay(canvas, 100);
        world.CreateRoot("SceneSelect").AddComponent<SceneSelect>();
    }

    private static void Front(GameObject canvas, int mode)
    {
        var front = SceneKit.Group(canvas, "canvasFront" + SceneSelect.Suffix[mode], Vector2.Zero);
        SceneKit.Text(front, "txtMode", new Vector2(0, 300), new Vector2(1000, 180), ModeNames[mode], 150, TitleScene.Gold);
        SceneKit.Button(front, "btnClose", new Vector2(-790, 470), new Vector2(300, 90), "CLOSE", new Rgba(90, 90, 110), 44);
        // The end checks follow the mode index, so an added mode moves the missing Right button to
        // the new last one. Code that looks for these buttons must expect one to be absent at
        // either end.
        if (mode > 0) SceneKit.Button(front, "btnLeft", new Vector2(-520, 40), new Vector2(150, 190), "<", fontSize: 110);
        if (mode < SceneSelect.ModeCount - 1) SceneKit.Button(front, "btnRight", new Vector2(520, 40), new Vector2(150, 190), ">", fontSize: 110);
        SceneKit.Button(front, "btnGo", new Vector2(0, -270), new Vector2(480, 150), "GO", new Rgba(210, 70, 50), 96);
        SceneKit.Button(front, "btnMovie", new Vector2(0, -440), new Vector2(480, 100), "VIDEO +9", new Rgba(60, 150, 80), 48);
    }

    private static void Side(GameObject canvas, string name, float x, string[] lines)
    {
        var side = SceneKit.Group(canvas, name, Vector2.Zero);
        SceneKit.Image(side, "imgPanel", new Vector2(x, 0), new Vector2(300, 520), SceneKit.ColorSprite(name, new Rgba(0, 0, 0, 150)));
        // Lines are 80 apart and 70 high, leaving a gap of 10: four lines sit at y 190, 110, 30
        // and -50.
        for (var i = 0; i < lines.Length; i++)
            SceneKit.Text(side, "txtLine" + i, new Vector2(x, 190 - i * 80), new Vector2(290, 70), lines[i], i == 0 ? 46 : 36,
                i == 0 ? TitleScene.Gold : null);
    }
}
