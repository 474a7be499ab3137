using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Game.Scenes;

/// <summary>
/// The mode select screen: a street per mode under "BG", and per mode a front canvas with its buttons
/// and two side canvases with its notes. EASY has no Left button and MASTER no Right button.
/// </summary>
public static class SelectLayout
{
    private static readonly string[][] LeftNotes =
    [
        ["MODE 1/5", "Slow bottles,", "four buttons:", "high and low."],
        ["MODE 2/5", "Faster bottles,", "all six buttons."],
        ["MODE 3/5", "Faster still,", "four buttons:", "high and low."],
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

    // Canvas layout (1920 × 1080, origin at the centre, y up). The side panels sit at ±800 and are at most
    // 320 wide, so that a panel moved out by 320 is wholly off screen. The header row (y 428 to 540) holds only
    // what stays put; everything of a front canvas lies below it, since the carousel slides it across the
    // whole width.
    private const float HeaderY = 484;
    private const float CloseY = 380;
    private const float ModeY = 362;
    private const float SideX = 800;
    private static readonly Vector2 SideSize = new(300, 400);
    private const float SideY = 110;
    private static readonly Vector2 ArrowPos = new(545, 40);

    public static void Build(World world)
    {
        SceneKit.AddManagers(world);
        MenuBackdrop.Build(world, street: false);
        var bgRoot = world.CreateRoot("BG");
        var digits = BoardArt.DigitMaterials();
        var signs = BoardArt.SignMaterials();
        for (var m = 0; m < SceneSelect.ModeCount; m++)
            MenuBackdrop.ModeStreet(bgRoot, "bg" + SceneSelect.Suffix[m], m, digits, signs);

        var canvas = SceneKit.Canvas(world);
        SceneKit.Image(canvas, "imgHeader", new Vector2(0, HeaderY), new Vector2(1920, 112), SceneKit.ColorSprite("header", new Rgba(10, 12, 30, 150)));
        var side = SceneKit.Card("select.side", 150, 200, new Rgba(16, 18, 40, 200), new Rgba(255, 214, 40, 220), 16);
        for (var m = 0; m < SceneSelect.ModeCount; m++)
        {
            Side(canvas, "canvasLeft" + SceneSelect.Suffix[m], -SideX, LeftNotes[m], side);
            Side(canvas, "canvasRight" + SceneSelect.Suffix[m], SideX, RightNotes[m], side);
            Front(canvas, m);
        }
        SceneKit.Text(canvas, "txtScore", new Vector2(-760, HeaderY), new Vector2(260, 90), "", 52, align: TextAlign.Left);
        SceneKit.Image(canvas, "imgFace", new Vector2(600, HeaderY), new Vector2(92, 92), SceneKit.FaceSprite());
        SceneKit.Text(canvas, "txtCredit", new Vector2(760, HeaderY), new Vector2(200, 90), "", 68, align: TextAlign.Left);
        SceneKit.FadeOverlay(canvas, 100);
        world.CreateRoot("SceneSelect").AddComponent<SceneSelect>();
    }

    private static void Front(GameObject canvas, int mode)
    {
        var front = SceneKit.Group(canvas, "canvasFront" + SceneSelect.Suffix[mode], Vector2.Zero);
        SceneKit.Text(front, "txtModeShadow", new Vector2(6, ModeY - 6), new Vector2(680, 120), ManagerGame.ModeNames[mode], 128, new Rgba(0, 0, 0, 160));
        SceneKit.Text(front, "txtMode", new Vector2(0, ModeY), new Vector2(680, 120), ManagerGame.ModeNames[mode], 128, TitleLayout.Gold);
        var close = SceneKit.Card("select.close", 260, 84, new Rgba(90, 92, 120), Rgba.White);
        SceneKit.PictureButton(front, "btnClose", new Vector2(-800, CloseY), new Vector2(260, 84), close, "CLOSE", 44);
        if (mode > 0) SceneKit.PictureButton(front, "btnLeft", new Vector2(-ArrowPos.X, ArrowPos.Y), new Vector2(180, 180), Icons.Arrow(false));
        if (mode < SceneSelect.ModeCount - 1)
            SceneKit.PictureButton(front, "btnRight", ArrowPos, new Vector2(180, 180), Icons.Arrow(true));
        SceneKit.PictureButton(front, "btnGo", new Vector2(0, -215), new Vector2(260, 260), Icons.Go());
        SceneKit.PictureButton(front, "btnMovie", new Vector2(0, -443), new Vector2(250, 150), Icons.Video());
    }

    private static void Side(GameObject canvas, string name, float x, string[] lines, TextureData card)
    {
        var side = SceneKit.Group(canvas, name, Vector2.Zero);
        SceneKit.Image(side, "imgPanel", new Vector2(x, SideY), SideSize, new Sprite(card.Name, card, Rgba.White));
        var top = SideY + SideSize.Y / 2;
        SceneKit.Text(side, "txtLine0", new Vector2(x, top - 60), new Vector2(280, 66), lines[0], 46, TitleLayout.Gold);
        for (var i = 1; i < lines.Length; i++)
            SceneKit.Text(side, "txtLine" + i, new Vector2(x, top - 80 - i * 62), new Vector2(280, 60), lines[i], 36);
    }
}
