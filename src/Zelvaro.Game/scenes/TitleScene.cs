using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Menus;

namespace Zelvaro.Game.Scenes;

/// <summary>The title screen: the game's name, the best score and the four ways on over a lit street.</summary>
public static class TitleScene
{
    public static readonly Rgba Gold = new(255, 210, 60);

    public static void Build(World world)
    {
        SceneKit.AddManagers(world);
        MenuBackdrop.Build(world);
        var canvas = SceneKit.Canvas(world);
        SceneKit.Image(canvas, "imgBand", new Vector2(0, 230), new Vector2(1920, 420), SceneKit.ColorSprite("band", new Rgba(0, 0, 0, 120)));
        SceneKit.Text(canvas, "txtTitle", new Vector2(0, 330), new Vector2(1600, 220), "ZELVARO", 200, Gold);
        SceneKit.Text(canvas, "txtBest", new Vector2(0, 170), new Vector2(600, 70), "BEST", 56);
        SceneKit.Text(canvas, "txtHiscore", new Vector2(0, 90), new Vector2(800, 100), "0", 96, Gold);
        SceneKit.Button(canvas, "btnPlay", new Vector2(0, -120), new Vector2(560, 130), "PLAY", fontSize: 72);
        SceneKit.Button(canvas, "btnRanking", new Vector2(-320, -300), new Vector2(520, 110), "RANKING");
        SceneKit.Button(canvas, "btnInstruction", new Vector2(320, -300), new Vector2(520, 110), "HOW TO PLAY");
        var privacy = SceneKit.Button(canvas, "btnPrivacyPoricy", new Vector2(740, -480), new Vector2(380, 70), "PRIVACY POLICY",
            new Rgba(70, 70, 90), 32);
        SceneKit.FadeOverlay(canvas, 0);
        var title = world.CreateRoot("SceneTitle").AddComponent<SceneTitle>();
        privacy.Click += title.btnPrivacyPoricy_Click;
    }
}
