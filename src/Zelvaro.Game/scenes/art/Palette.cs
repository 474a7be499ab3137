/*
 * Gathers the colours of the game's art in one place, so that figures and street scenery draw on
 * one set. StreetArt uses some entries as they stand and derives others by scaling or blending, so
 * one edit here can shift several shades. ModeRoof is read by position: RoofMaterials takes
 * entries 0 to 4, so it needs at least five, in mode order.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>The game's colours: a bright arcade street under a clear sky.</summary>
public static class Palette
{
    // Fighter
    public static readonly Rgba Skin = new(246, 196, 150);
    public static readonly Rgba Gi = new(250, 250, 244);
    public static readonly Rgba GiShade = new(214, 220, 232);
    public static readonly Rgba Trousers = new(44, 92, 214);
    public static readonly Rgba Belt = new(28, 28, 34);
    public static readonly Rgba Headband = new(232, 36, 48);
    public static readonly Rgba Hair = new(34, 26, 30);
    public static readonly Rgba Eye = new(20, 20, 30);

    // Enemies
    public static readonly Rgba BottleGreen = new(70, 214, 96);
    public static readonly Rgba BottleBlue = new(64, 140, 250);
    public static readonly Rgba BottleRed = new(246, 62, 70);
    public static readonly Rgba BombBody = new(46, 48, 72);
    public static readonly Rgba BombCap = new(160, 164, 178);
    public static readonly Rgba Fuse = new(214, 176, 112);
    public static readonly Rgba FlameOuter = new(255, 132, 24);
    public static readonly Rgba FlameInner = new(255, 236, 96);

    // Street
    public static readonly Rgba Sky = new(110, 196, 250);
    /// <summary>
    /// Upper end of the sky gradient. StreetArt.Sky blends from Sky to this over 28 bands, each
    /// taking its middle shade, so the lowest band is already 1/56 of the way here.
    /// </summary>
    public static readonly Rgba SkyHigh = new(52, 128, 236);
    public static readonly Rgba Cloud = new(255, 255, 255);
    /// <summary>
    /// Every second hill mixes in a quarter of Sky, giving about (116, 199, 167), so a change to
    /// Sky tints the hills too.
    /// </summary>
    public static readonly Rgba Hills = new(118, 200, 140);
    public static readonly Rgba Road = new(86, 90, 104);
    public static readonly Rgba RoadLine = new(255, 226, 90);
    /// <summary>
    /// Also the base for darker shades: the slab joints scale it by 0.85 and the ground beyond by
    /// 0.9.
    /// </summary>
    public static readonly Rgba Pavement = new(206, 198, 184);
    public static readonly Rgba Curb = new(232, 228, 220);
    public static readonly Rgba Wood = new(150, 92, 52);
    public static readonly Rgba WoodDark = new(100, 60, 36);
    public static readonly Rgba Glass = new(150, 214, 246);
    public static readonly Rgba Lamp = new(255, 228, 140);
    public static readonly IReadOnlyList<Rgba> Walls =
    [
        new(255, 236, 200), new(250, 200, 170), new(214, 236, 250), new(255, 246, 232), new(226, 248, 206), new(250, 214, 226),
    ];

    /// <summary>Roof colour of each mode: EASY, NORMAL, HARD, EXPERT, MASTER.</summary>
    public static readonly IReadOnlyList<Rgba> ModeRoof =
    [
        new(72, 196, 92), new(62, 128, 236), new(250, 150, 40), new(226, 52, 60), new(150, 80, 220),
    ];

    // Boards and widgets
    public static readonly Rgba Gold = new(255, 214, 40);
    public static readonly Rgba GoldSide = new(226, 120, 20);
    public static readonly Rgba Ink = new(44, 24, 36);
    public static readonly Rgba White = Rgba.White;
    public static readonly Rgba ButtonRim = new(255, 255, 255);
    public static readonly Rgba HighLane = new(246, 80, 80);
    public static readonly Rgba MiddleLane = new(255, 186, 40);
    public static readonly Rgba LowLane = new(60, 200, 110);
}
