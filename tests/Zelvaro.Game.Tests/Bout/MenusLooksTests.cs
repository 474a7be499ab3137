/*
 * Checks how the bout looks by measuring the pictures its buttons actually show and by comparing
 * positions and rectangles of scene objects. Tone reduces a picture to brightness and
 * colourfulness, and LooksGrey and AssertViewLooks turn those numbers into verdicts on a button.
 * The ending tests run StartBout, EndBout and RunEnding before they look at anything, because the
 * notes and greyed buttons belong to the finished ending. Most thresholds leave a margin, so small
 * changes to the artwork do not break the tests.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Scenes;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Bout;

/// <summary>How the bout's states look: the view in use, the pause, the stopped bout, the missing "AGAIN".</summary>
public class MenusLooksTests
{
    /// <summary>Mean luminance and mean chroma (max − min channel) of a picture's opaque pixels.</summary>
    private static (double Light, double Chroma) Tone(Sprite? shown)
    {
        // A missing sprite or texture fails here, since IsType rejects null. Pixels holds four
        // bytes per pixel in the order red, green, blue, alpha.
        var px = Assert.IsType<TextureData>(shown?.Texture).Pixels;
        double light = 0, chroma = 0;
        var n = 0;
        for (var i = 0; i < px.Length; i += 4)
        {
            // Nearly transparent edges would blur the mean, so only pixels with an alpha of 200 or
            // more count.
            if (px[i + 3] < 200) continue;
            int r = px[i], g = px[i + 1], b = px[i + 2];
            // A pixel of (200, 100, 50) adds 60 + 59 + 5.5 = 124.5 to the light and 200 - 50 = 150
            // to the chroma.
            light += 0.3 * r + 0.59 * g + 0.11 * b;
            chroma += Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
            n++;
        }
        // With no opaque pixel both sums are divided by zero and give NaN, which fails every
        // comparison, so such a picture is never taken for grey.
        return (light / n, chroma / n);
    }

    /// <summary>
    /// Pure grey has equal channels and a chroma of 0; the limit of 8 leaves room for a slight
    /// tint.
    /// </summary>
    private static bool LooksGrey(Button b) => Tone(b.Image!.ShownSprite).Chroma < 8;

    /// <summary>
    /// View 0 is the 2D button and any other value the 3D one. The button in use comes first in the
    /// pair.
    /// </summary>
    private static (Button InUse, Button Other) ViewButtons(SceneMain s, int view) => view == 0 ? (s.btn2D, s.btn3D) : (s.btn3D, s.btn2D);

    private static void AssertViewLooks(SceneMain s, int view)
    {
        var (inUse, other) = ViewButtons(s, view);
        Assert.False(inUse.Interactable);
        Assert.True(other.Interactable);
        var lit = Tone(inUse.Image!.ShownSprite);
        var plain = Tone(other.Image!.ShownSprite);
        Assert.True(lit.Light > plain.Light + 40, $"the view in use is lit ({lit.Light:0} against {plain.Light:0})");
        Assert.True(plain.Chroma > 40, "the other view button has its own colour");
        // The free button must show its normal sprite itself, not a state picture that merely
        // resembles it.
        Assert.Same(other.Image.Sprite, other.Image.ShownSprite);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_view_in_use_looks_lit_and_the_other_like_a_normal_button(int view)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("view", view), ("review", -1));
        AssertViewLooks(s, view);

        ViewButtons(s, view).Other.Press();
        // The camera move takes about 0.6 s, so 0.7 s runs past its end before the looks are
        // checked with the roles swapped.
        g.Run(0.7f);
        AssertViewLooks(s, 1 - view);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_pause_dims_the_street_but_not_its_message_and_greys_both_view_buttons(int view)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("view", view), ("review", -1));
        var (inUse, other) = ViewButtons(s, view);
        // Looks the shade up by name among the visible renderers on each call, which is why a step
        // is run before each check that follows a press.
        bool Shaded() => g.World.Render.Visible.Any(r => r.GameObject.Name == SceneMain.PauseShadeName);
        g.Step();
        Assert.False(Shaded());

        s.btnPause.Press();
        g.Step();
        Assert.True(Shaded(), "the shade is drawn while paused");
        Assert.True(s.MESS.GetRequired<MeshRenderer>().Enabled);
        Assert.True(LooksGrey(inUse) && LooksGrey(other), "both view buttons look off");
        Assert.False(inUse.Interactable);
        Assert.True(other.Interactable);
        // Interactable and Enabled are separate: the free button stays interactable, which still
        // tells it from the one in use, while Enabled is what the pause takes away.
        Assert.False(other.Enabled);

        s.btnPause.Press();
        g.Step();
        Assert.False(Shaded());
        Assert.True(other.Enabled);
        AssertViewLooks(s, view);
    }

    [Fact]
    public void The_pause_shade_lies_behind_the_message_board_and_in_front_of_the_fighter_and_the_movers()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("review", -1));
        var shadeZ = g.World.Find("BG")!.FindDeep(SceneMain.PauseShadeName)!.Transform.WorldPosition.Z;
        var camZ = g.Find("Main Camera").Transform.WorldPosition.Z;
        // A smaller Z is nearer the camera, so the message must lie between the camera and the
        // shade, at least 0.1 in front of the shade.
        Assert.InRange(s.MESS.Transform.WorldPosition.Z, camZ, shadeZ - 0.1f);
        Assert.True(shadeZ < MainLayout.FighterZ && shadeZ < s.Bottle[0].Transform.WorldPosition.Z - 0.1f
            && shadeZ < s.Bomb[0].Transform.WorldPosition.Z - 0.1f, "the shade stands in front of the fighter and the movers");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void Once_the_bout_stops_the_pause_and_action_buttons_look_off_without_changing_what_they_take(int mode, bool pressedLast)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("mode", mode), ("review", -1), ("credit", 3));
        // The pause button is appended last, so states[^1] further down is its entry. Action
        // buttons hidden in this mode are left out.
        var shown = s.btnAction.Where(b => b.GameObject.ActiveSelf).Append(s.btnPause).ToArray();
        Assert.All(shown, b => Assert.False(LooksGrey(b)));
        // A press just before the knock-out: its pressed picture would come back as the bright one after 0.45 s.
        if (pressedLast) s.btnAction[0].Press();
        // ToArray freezes the values here, after the possible last press and before the stop, so
        // the comparison at the end shows only what the ending changed.
        var states = shown.Select(b => (b.Interactable, b.Enabled)).ToArray();
        EndBout(s, 10, clear: false);
        states[^1].Interactable = false; // the stop itself makes the pause button non-interactable
        RunEnding(g, s);

        Assert.All(shown, b => Assert.True(LooksGrey(b), $"{b.GameObject.Name} looks off"));
        Assert.Equal(states, shown.Select(b => (b.Interactable, b.Enabled)).ToArray());
        var chip = s.btnPause.GameObject.FindDeep("txtKey")!.GetRequired<Text>();
        Assert.True(chip.Color.A < 160, "the pause key chip fades with its button");
    }

    /// <summary>
    /// The note sits under the video button. A note that does not exist counts as not shown, and so
    /// does one whose parent is hidden.
    /// </summary>
    private static bool NoCreditShown(SceneMain s) =>
        s.btnMovie.GameObject.FindDeep(SceneMain.NoCreditNoteName) is { } note && note.ActiveInHierarchy;

    /// <summary>
    /// The note appears only for a lost bout with an empty wallet: credit 0 after a clear still
    /// offers AGAIN, and so does a loss with 1 credit.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    public void No_credits_is_said_exactly_when_again_is_withheld(int credit, bool clear, bool said)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", credit), ("review", -1));
        Assert.False(NoCreditShown(s));
        EndBout(s, 10, clear);
        RunEnding(g, s);
        Assert.Equal(!said, s.AGAIN.ActiveSelf);
        Assert.Equal(said, NoCreditShown(s));
        var note = s.btnMovie.GameObject.FindDeep(SceneMain.NoCreditNoteName)!;
        // Children without a Text, such as the background, drop out through OfType, so only the
        // two lines of wording and their order are compared.
        Assert.Equal(["NO CREDITS", "WATCH: +9"], note.Children.Select(c => c.GetComponent<Text>()?.Value).OfType<string>());
        // The note lies on the screen and clear of every button and key chip shown.
        var back = Corners(note.Find("imgBack")!.GetRequired<Image>());
        // Canvas coordinates have their origin at the centre, so a 1920 by 1080 screen reaches
        // from -960 to 960 and from -540 to 540.
        Assert.True(back.Min.X >= -960 && back.Max.X <= 960 && back.Min.Y >= -540 && back.Max.Y <= 540, "the note is on screen");
        var others = Descendants(g.World.Find("Canvas")!)
            .Where(o => o.ActiveInHierarchy && (o.GetComponent<Button>() != null || o.Name == "imgKey"))
            .Where(o => o.Parent?.GetComponent<Button>() is not { } b || b.GameObject.ActiveInHierarchy);
        Assert.All(others, o =>
        {
            var r = Corners(o.GetRequired<Widget>());
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so a button starting exactly where the note ends passes.
            Assert.False(r.Min.X < back.Max.X && back.Min.X < r.Max.X && r.Min.Y < back.Max.Y && back.Min.Y < r.Max.Y,
                $"the note overlaps {o.Name}");
        });
    }

    /// <summary>
    /// Walks the tree depth first, each parent before its children, and leaves out the starting
    /// object itself.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject o)
    {
        foreach (var c in o.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    /// <summary>
    /// CanvasRect gives the lowest corner and a size; adding them yields the opposite corner that
    /// the overlap test needs.
    /// </summary>
    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Corners(Widget w)
    {
        var (min, size) = w.CanvasRect;
        return (min, min + size);
    }

    [Fact]
    public void No_credits_goes_when_a_video_brings_again_back()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", 0), ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);
        s.btnMovie.Press();
        Assert.True(g.RunUntil(() => g.Video.PlayCount == 1, 3f));
        // The note may be missing at this point only if the video button's own picture is switched
        // off.
        Assert.True(NoCreditShown(s) || !s.btnMovie.Image!.Enabled, "still said while the video plays");
        g.Video.RaiseStarted();
        g.Video.RaiseFinished();
        g.Video.RaiseClosed();
        Assert.True(g.RunUntil(() => s.AGAIN.ActiveSelf, 10f));
        Assert.False(NoCreditShown(s));
    }

    [Fact]
    public void No_credits_is_said_when_again_finds_the_wallet_empty()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", 1), ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);
        Assert.False(NoCreditShown(s));
        // The wallet is emptied after the ending has already offered AGAIN for 1 credit, so the
        // tap itself has to notice the saved 0.
        SavedData.Seed(g, ("credit", 0));
        TapBoard(g, s.AGAIN);
        g.Step();
        Assert.False(s.AGAIN.ActiveSelf);
        Assert.True(NoCreditShown(s));
    }

    [Fact]
    public void The_instructions_panel_at_the_ending_covers_every_button_it_lies_over_wholly()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("mode", 1), ("credit", 3), ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);
        s.btnInstruction.Press();
        // Waiting for coFadeIn to end as well makes sure the rectangles are read once the opening
        // is over.
        Assert.True(g.RunUntil(() => s.PanelInstruction.ActiveSelf && !s.IsRoutineRunning("coFadeIn"), 5f));

        var (min, size) = s.PanelInstruction.Find("imgBack")!.GetRequired<Image>().CanvasRect;
        var covered = s.btnAction.Append(s.btnPause).Append(s.btnMovie).Append(s.btnSNS).Where(b => b.GameObject.ActiveInHierarchy);
        // A button only partly under the panel would stick out at its edge, so all four sides are
        // compared.
        Assert.All(covered, b =>
        {
            var (bMin, bSize) = b.CanvasRect;
            Assert.True(bMin.X >= min.X && bMin.Y >= min.Y && bMin.X + bSize.X <= min.X + size.X && bMin.Y + bSize.Y <= min.Y + size.Y,
                $"{b.GameObject.Name} lies wholly under the panel");
        });
    }
}
