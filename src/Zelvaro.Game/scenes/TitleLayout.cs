using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Game.Scenes;

/// <summary>The title screen: the game's name, the best score and the four ways on over a lit street.</summary>
public static class TitleLayout
{
    public static readonly Rgba Gold = new(255, 210, 60);

    public static void Build(World world)
    {
        SceneKit.AddManagers(world);
        MenuBackdrop.Build(world);
        var canvas = SceneKit.Canvas(world);
        SceneKit.Image(canvas, "imgPanel", new Vector2(0, 250), new Vector2(1240, 460), SoftPanel());
        SceneKit.Text(canvas, "txtTitleShadow", new Vector2(8, 322), new Vector2(1600, 220), "ZELVARO", 200, new Rgba(0, 0, 0, 150));
        SceneKit.Text(canvas, "txtTitle", new Vector2(0, 330), new Vector2(1600, 220), "ZELVARO", 200, Gold);
        SceneKit.Text(canvas, "txtBest", new Vector2(0, 170), new Vector2(600, 70), "BEST", 56);
        SceneKit.Text(canvas, "txtHiscore", new Vector2(0, 90), new Vector2(800, 100), "0", 96, Gold);
        var play = SceneKit.Card("title.play", 280, 70, new Rgba(236, 70, 60), Rgba.White);
        var blue = SceneKit.Card("title.button", 260, 56, SceneKit.ButtonBlue, Rgba.White);
        var glow = SceneKit.Image(canvas, "imgPlayGlow", new Vector2(0, -120), new Vector2(640, 200), PlayGlow(), new Rgba(255, 255, 255, 60));
        glow.GameObject.AddComponent<Pulse>();
        SceneKit.PictureButton(canvas, "btnPlay", new Vector2(0, -120), new Vector2(560, 140), play, "PLAY", 80);
        SceneKit.PictureButton(canvas, "btnRanking", new Vector2(-320, -300), new Vector2(520, 112), blue, "RANKING");
        SceneKit.PictureButton(canvas, "btnInstruction", new Vector2(320, -300), new Vector2(520, 112), blue, "HOW TO PLAY");
        var grey = SceneKit.Card("title.privacy", 190, 36, new Rgba(70, 72, 96), new Rgba(220, 220, 230), 12);
        var privacy = SceneKit.PictureButton(canvas, "btnPrivacyPoricy", new Vector2(740, -480), new Vector2(380, 72), grey, "PRIVACY POLICY", 32);
        SceneKit.FadeOverlay(canvas, 0);
        var title = world.CreateRoot("SceneTitle").AddComponent<SceneTitle>();
        privacy.Click += title.btnPrivacyPoricy_Click;
    }

    /// <summary>A dark panel whose edges melt into the street, behind the name and the best score.</summary>
    private static Sprite SoftPanel()
    {
        var pc = new PixelCanvas(264, 94, Rgba.Clear);
        pc.SoftRect(0, 0, 264, 94, 40, 30, new Rgba(12, 14, 44, 150));
        var t = pc.ToTexture("title.panel");
        return new Sprite(t.Name, t, Rgba.White);
    }

    /// <summary>A warm halo for PLAY; its own alpha and size breathe (<see cref="Pulse"/>).</summary>
    private static Sprite PlayGlow()
    {
        var pc = new PixelCanvas(128, 40, Rgba.Clear);
        pc.SoftRect(0, 0, 128, 40, 20, 16, new Rgba(255, 200, 90));
        var t = pc.ToTexture("title.play.glow");
        return new Sprite(t.Name, t, Rgba.White);
    }
}
