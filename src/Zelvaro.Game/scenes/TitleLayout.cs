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
        SceneKit.Image(canvas, "imgPanel", PanelPosition, PanelSize, Icons.Sprite(Panel()));
        SceneKit.Text(canvas, "txtTitleShadow", new Vector2(8, 322), new Vector2(1600, 220), "ZELVARO", 200, new Rgba(0, 0, 0, 150));
        SceneKit.Text(canvas, "txtTitle", new Vector2(0, 330), new Vector2(1600, 220), "ZELVARO", 200, Gold);
        SceneKit.Text(canvas, "txtBest", new Vector2(0, 170), new Vector2(600, 70), "BEST", 56);
        SceneKit.Text(canvas, "txtHiscore", new Vector2(0, 90), new Vector2(800, 100), "0", 96, Gold);
        var play = SceneKit.Card("title.play", 280, 70, new Rgba(236, 70, 60), Rgba.White);
        var blue = SceneKit.Card("title.button", 260, 56, SceneKit.ButtonBlue, Rgba.White);
        var glow = SceneKit.Image(canvas, "imgPlayGlow", new Vector2(0, -120), new Vector2(640, 200), PlayGlow(), new Rgba(255, 255, 255, 60));
        glow.GameObject.AddComponent<Pulse>();
        var playButton = SceneKit.PictureButton(canvas, "btnPlay", new Vector2(0, -120), new Vector2(560, 140), play, "PLAY", 80);
        var ranking = SceneKit.PictureButton(canvas, "btnRanking", new Vector2(-320, -300), new Vector2(520, 112), blue, "RANKING");
        var howTo = SceneKit.PictureButton(canvas, "btnInstruction", new Vector2(320, -300), new Vector2(520, 112), blue, "HOW TO PLAY");
        // The keys beside their buttons, on the outer sides (the arrows of the pad's D-pad press the side buttons too).
        SceneKit.KeyChip(playButton.GameObject, ChoiceKeys.Name(Key.Enter), new Vector2(playButton.Size.X / 2 + 45, 0));
        SceneKit.KeyChip(ranking.GameObject, ChoiceKeys.Name(ChoiceKeys.Ranking), new Vector2(-(ranking.Size.X / 2 + 45), 0));
        SceneKit.KeyChip(howTo.GameObject, ChoiceKeys.Name(ChoiceKeys.HowToPlay), new Vector2(howTo.Size.X / 2 + 45, 0));
        var grey = SceneKit.Card("title.privacy", 190, 36, new Rgba(70, 72, 96), new Rgba(220, 220, 230), 12);
        var privacy = SceneKit.PictureButton(canvas, "btnPrivacyPoricy", new Vector2(740, -480), new Vector2(380, 72), grey, "PRIVACY POLICY", 32);
        SceneKit.FadeOverlay(canvas, 0);
        var title = world.CreateRoot("SceneTitle").AddComponent<SceneTitle>();
        privacy.Click += title.btnPrivacyPoricy_Click;
    }

    public static readonly Vector2 PanelPosition = new(0, 232);
    public static readonly Vector2 PanelSize = new(1120, 450);

    /// <summary>
    /// The name's board behind the name and the best score: a crisp card with the gold rim of the game's other
    /// boards, hung in the picture rather than a blur over the sky.
    /// </summary>
    private static TextureData Panel() =>
        SceneKit.Card("title.panel", 280, 112, SceneKit.BoardFace, new Rgba(255, 214, 40, 235), 16, band: false);

    /// <summary>A warm halo for PLAY; its own alpha and size breathe (<see cref="Pulse"/>).</summary>
    private static Sprite PlayGlow()
    {
        var pc = new PixelCanvas(128, 40, Rgba.Clear);
        pc.SoftRect(0, 0, 128, 40, 20, 16, new Rgba(255, 200, 90));
        var t = pc.ToTexture("title.play.glow");
        return new Sprite(t.Name, t, Rgba.White);
    }
}
