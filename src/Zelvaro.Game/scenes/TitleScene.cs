/*
 * Builds the title screen into a world in one pass: managers and backdrop first, then the canvas
 * with its texts and buttons, and last the SceneTitle component. That component has to exist
 * before the privacy button can be wired to it. SelectScene borrows the gold colour from here.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Menus;

namespace Zelvaro.Game.Scenes;

/// <summary>The title screen: the game's name, the best score and the four ways on over a lit street.</summary>
public static class TitleScene
{
    /// <summary>
    /// Also colours the mode names and note headings in SelectScene, so a change shows on both
    /// screens.
    /// </summary>
    public static readonly Rgba Gold = new(255, 210, 60);

    public static void Build(World world)
    {
        SceneKit.AddManagers(world);
        MenuBackdrop.Build(world);
        var canvas = SceneKit.Canvas(world);
        SceneKit.Image(canvas, "imgBand", new Vector2(0, 230), new Vector2(1920, 420), SceneKit.ColorSprite("band", new Rgba(10, 12, 40, 150)));
        // The same text and size as the name, moved 8 right and 8 down; change both together or
        // the shadow no longer matches.
        SceneKit.Text(canvas, "txtTitleShadow", new Vector2(8, 322), new Vector2(1600, 220), "ZELVARO", 200, new Rgba(0, 0, 0, 150));
        SceneKit.Text(canvas, "txtTitle", new Vector2(0, 330), new Vector2(1600, 220), "ZELVARO", 200, Gold);
        SceneKit.Text(canvas, "txtBest", new Vector2(0, 170), new Vector2(600, 70), "BEST", 56);
        SceneKit.Text(canvas, "txtHiscore", new Vector2(0, 90), new Vector2(800, 100), "0", 96, Gold);
        // Each card is drawn at half its button's size, here 280 by 70 for 560 by 140, which keeps
        // the proportions when stretched.
        var play = SceneKit.Card("title.play", 280, 70, new Rgba(236, 70, 60), Rgba.White);
        var blue = SceneKit.Card("title.button", 260, 56, SceneKit.ButtonBlue, Rgba.White);
        SceneKit.PictureButton(canvas, "btnPlay", new Vector2(0, -120), new Vector2(560, 140), play, "PLAY", 80);
        SceneKit.PictureButton(canvas, "btnRanking", new Vector2(-320, -300), new Vector2(520, 112), blue, "RANKING");
        SceneKit.PictureButton(canvas, "btnInstruction", new Vector2(320, -300), new Vector2(520, 112), blue, "HOW TO PLAY");
        var grey = SceneKit.Card("title.privacy", 190, 36, new Rgba(70, 72, 96), new Rgba(220, 220, 230), 12);
        var privacy = SceneKit.PictureButton(canvas, "btnPrivacyPoricy", new Vector2(740, -480), new Vector2(380, 72), grey, "PRIVACY POLICY", 32);
        SceneKit.FadeOverlay(canvas, 0);
        var title = world.CreateRoot("SceneTitle").AddComponent<SceneTitle>();
        privacy.Click += title.btnPrivacyPoricy_Click;
    }
}
