using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Scenes;

/// <summary>The bout's canvas: action buttons either side of the fighter, the labels, the view and pause buttons, the panels.</summary>
public static partial class MainLayout
{
    /// <summary>Canvas x of the two button columns (side 0 on the left, the -x side of the street).</summary>
    public const float ActionColumnX = 740f;
    /// <summary>Canvas y of the high, middle and low rows.</summary>
    public static readonly IReadOnlyList<float> ActionRowY = [190f, -70f, -330f];
    public static readonly Vector2 ActionButtonSize = new(220, 220);

    /// <summary>Canvas y of the video, share and instruction buttons before the endings raise them.</summary>
    public const float EndButtonsY = -780f;

    private static void BuildCanvas(World world)
    {
        var canvas = SceneKit.Canvas(world);
        var keys = Services.IsSet ? Services.Current.ActionKeyNames : null;
        for (var i = 0; i < 6; i++)
        {
            var side = i % 2;
            var row = i / 2;
            var pos = new Vector2(side == 0 ? -ActionColumnX : ActionColumnX, ActionRowY[row]);
            var b = SceneKit.Button(canvas, SceneMain.ActionButtonNames[i], pos, ActionButtonSize, "");
            b.Image!.Sprite = Art.Art.ActionSprite(i);
            // A press shows the darker picture for a while (the controller swaps it in); no grey look is ever used.
            var pressed = Art.Art.ActionSprite(i, pressed: true);
            b.SpriteState = new SpriteState { Pressed = pressed, Disabled = pressed };
            OffLook(b, Art.Icons.Action(i, false));
            // The host's key names run by column: the three left keys, then the three right ones.
            if (keys != null && keys.Count == 6)
                SceneKit.KeyChip(b.GameObject, keys[side * 3 + row], new Vector2((side == 0 ? 1 : -1) * (ActionButtonSize.X / 2 + 45), 0));
        }

        SceneKit.Text(canvas, "txtLevel", new Vector2(-740, 490), new Vector2(400, 70), "", 56, TitleLayout.Gold, TextAlign.Left);
        SceneKit.Image(canvas, "imgFace", new Vector2(-900, 415), new Vector2(76, 76), SceneKit.FaceSprite());
        SceneKit.Text(canvas, "txtCredit", new Vector2(-780, 415), new Vector2(160, 70), "", 48, align: TextAlign.Left);
        // Left of the bottle counter board, which stands at the top centre of the street.
        SceneKit.Text(canvas, "txtScore", new Vector2(-430, 490), new Vector2(420, 80), "SCORE 0", 60, align: TextAlign.Left);

        ViewButton(canvas, "btn2D", new Vector2(590, 470), threeD: false);
        var threeD = ViewButton(canvas, "btn3D", new Vector2(730, 470), threeD: true);
        // One key switches to whichever view is not in use; its chip sits under the pair, as the pause key's does.
        SceneKit.KeyChip(threeD.GameObject, ChoiceKeys.Name(ChoiceKeys.View), new Vector2(-70, -85));
        var pause = SceneKit.Button(canvas, SceneMain.PauseButtonName, new Vector2(870, 470), new Vector2(120, 120), "");
        pause.Image!.Sprite = Art.Art.PauseSprite();
        // The pause press swaps the shown picture with the held one: pause and resume.
        pause.SpriteState = new SpriteState { Disabled = Art.Art.ResumeSprite() };
        SceneKit.KeyChip(pause.GameObject, Services.IsSet ? Services.Current.PauseKeyName : "P", new Vector2(0, -95));
        OffLook(pause, Art.Icons.Pause());

        // Below the screen: the endings raise them by 500 into the road below the 3D choices.
        var movie = SceneKit.PictureButton(canvas, "btnMovie", new Vector2(-220, EndButtonsY), new Vector2(250, 150), Art.Icons.Video());
        NoCreditNote(movie.GameObject);
        var share = SceneKit.PictureButton(canvas, "btnSNS", new Vector2(50, EndButtonsY), new Vector2(150, 150), Art.Icons.Share());
        var help = SceneKit.PictureButton(canvas, "btnInstruction", new Vector2(270, EndButtonsY), new Vector2(150, 150), Art.Icons.Instruction());
        // On the upper right corner, clear of the note under the video button and of the buttons beside.
        foreach (var (b, key) in new[] { (movie, ChoiceKeys.Video), (share, ChoiceKeys.Share), (help, ChoiceKeys.Instruction) })
            SceneKit.KeyChip(b.GameObject, ChoiceKeys.Name(key), b.Size / 2 - new Vector2(20, 20), badge: true);

        Countdown(canvas);
        InstructionPanel(canvas);
        ReviewPanel(canvas);
        SceneKit.FadeOverlay(canvas, 100);
    }

    /// <summary>
    /// A view button: a normal button, or while its view is in use (not interactable) the lit look with a tick.
    /// Its grey looks show while the bout is paused.
    /// </summary>
    private static Button ViewButton(GameObject canvas, string name, Vector2 pos, bool threeD)
    {
        var b = SceneKit.Button(canvas, name, pos, new Vector2(130, 91), "");
        b.Image!.Sprite = Art.Art.ViewSprite(threeD);
        b.SpriteState = new SpriteState { Disabled = Art.Art.ViewSpriteInUse(threeD) };
        var off = OffLook(b, Art.Icons.View(threeD));
        off.GreyDisabled = Grey(Art.Icons.View(threeD, active: true));
        return b;
    }

    /// <summary>Gives a button its plainly-off look, grey copies of its picture (the bout's pause and ending use it).</summary>
    private static OffLook OffLook(Button b, TextureData picture) =>
        b.GameObject.AddComponent(new OffLook { Grey = Grey(picture) });

    private static Sprite Grey(TextureData picture)
    {
        var t = SceneKit.Recolor(picture, ".off", 0.8f, grey: true);
        return new Sprite(t.Name, t, new Rgba(255, 255, 255));
    }

    /// <summary>Under the video button: why "AGAIN" is missing and what the video gives. Hidden until then.</summary>
    private static void NoCreditNote(GameObject movie)
    {
        var note = SceneKit.Group(movie, SceneMain.NoCreditNoteName, new Vector2(0, -140));
        SceneKit.Image(note, "imgBack", Vector2.Zero, new Vector2(300, 110), SceneKit.ColorSprite("nocredit", new Rgba(20, 24, 40, 190)));
        SceneKit.Text(note, "txtNoCredit", new Vector2(0, 24), new Vector2(290, 50), "NO CREDITS", 40, new Rgba(255, 90, 80));
        SceneKit.Text(note, "txtHint", new Vector2(0, -26), new Vector2(290, 46), "WATCH: +9", 34, TitleLayout.Gold);
        note.SetActive(false);
    }

    /// <summary>The countdown panel; no path of the game shows it, but its widgets exist.</summary>
    private static void Countdown(GameObject canvas)
    {
        var panel = SceneKit.Group(canvas, "PanelCountdown", Vector2.Zero);
        SceneKit.Image(panel, "imgKnockdown", new Vector2(-300, 80), new Vector2(200, 200), SceneKit.ColorSprite("knockdown", new Rgba(200, 80, 80)));
        SceneKit.Image(panel, "imgStand", new Vector2(300, 80), new Vector2(200, 200), SceneKit.ColorSprite("stand", new Rgba(80, 200, 80)));
        var frame = SceneKit.Image(panel, "imgFrame", new Vector2(0, -120), new Vector2(820, 60), SceneKit.ColorSprite("frame", new Rgba(20, 20, 20)));
        for (var i = 0; i < 20; i++)
            SceneKit.Image(frame.GameObject, "imgMeter" + i, new Vector2(-390 + i * 41, 0), new Vector2(36, 44),
                SceneKit.ColorSprite("meter", new Rgba(255, 210, 60)));
        SceneKit.Text(panel, "txtCountdown", new Vector2(0, -30), new Vector2(400, 80), "", 64);
        SceneKit.Text(panel, "txtComplete", new Vector2(0, -220), new Vector2(600, 80), "", 56);
        panel.SetActive(false);
    }

    private static readonly string[] InstructionLines =
    [
        "Kick the bottles before they reach you.",
        "One button kicks high, middle or low to its side.",
        "Both HIGH buttons together: jump; press again early for a jump kick.",
        "Both MIDDLE buttons (not in EASY, HARD): double strike.",
        "Both LOW buttons together: crouch while held.",
        "Green breaks at once; blue and red come back.",
        "Never kick a bomb: jump over it or duck under it.",
    ];

    private static void InstructionPanel(GameObject canvas)
    {
        var panel = SceneKit.Group(canvas, "PanelInstruction", Vector2.Zero);
        // Edge to edge, so no side button shows half dimmed beside it.
        SceneKit.Image(panel, "imgBack", Vector2.Zero, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight),
            SceneKit.ColorSprite("instruction", new Rgba(8, 10, 24, 232)));
        SceneKit.Text(panel, "txtTitle", new Vector2(0, 340), new Vector2(1200, 90), "HOW TO PLAY", 72, TitleLayout.Gold);
        for (var i = 0; i < InstructionLines.Length; i++)
            SceneKit.Text(panel, "txtLine" + i, new Vector2(0, 230 - i * 72), new Vector2(1400, 70), InstructionLines[i], 40);
        var close = SceneKit.Button(panel, "btnInstructionClose", new Vector2(0, -340), new Vector2(360, 100), "CLOSE", fontSize: 48);
        SceneKit.KeyChip(close.GameObject, ChoiceKeys.Name(Key.Enter), new Vector2(close.Size.X / 2 + 45, 0));
        panel.SetActive(false);
    }

    /// <summary>Kept for its names; the review question is asked by a native dialog.</summary>
    private static void ReviewPanel(GameObject canvas)
    {
        var panel = SceneKit.Group(canvas, "PanelReview", Vector2.Zero);
        SceneKit.Image(panel, "imgBack", Vector2.Zero, new Vector2(1000, 600), SceneKit.ColorSprite("review", new Rgba(0, 0, 0, 215)));
        SceneKit.Text(panel, "txtReviewTitle", new Vector2(0, 200), new Vector2(900, 80), "", 56);
        SceneKit.Text(panel, "txtReviewMessage", new Vector2(0, 60), new Vector2(900, 160), "", 40);
        SceneKit.Button(panel, "btnReviewLate", new Vector2(-320, -200), new Vector2(280, 100), "LATER", fontSize: 40);
        SceneKit.Button(panel, "btnReviewYes", new Vector2(0, -200), new Vector2(280, 100), "YES", fontSize: 40);
        SceneKit.Button(panel, "btnReviewNo", new Vector2(320, -200), new Vector2(280, 100), "NO", fontSize: 40);
        panel.SetActive(false);
    }
}
