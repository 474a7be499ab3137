/*
 * Tests how buttons turn touches and bound keys into down, up and click events, and which picture
 * they show meanwhile. Each test makes a Fixture with its own world, canvas and button, whose
 * events are written to a log in order. The tests set touches or keys, step the world so that the
 * input is handled, and compare the log. Further cases cover locked, hidden and overlapping
 * buttons, two fingers at once and a scene load during a press.
 */
using System.Numerics;
using Zelvaro.Engine;
using static Zelvaro.Tests.Engine.EngineKit;

namespace Zelvaro.Tests.Engine;

public class ButtonTests
{
    private sealed class Fixture
    {
        public readonly World W = NewWorld();
        public readonly GameObject Canvas;
        public readonly Button Btn;
        public readonly List<string> Log = new();

        public Fixture()
        {
            Canvas = AddCanvas(W);
            Btn = Watch(AddButton(Canvas, "btn", new Vector2(300, 200)));
        }

        /// <summary>
        /// Puts the button's name in each entry, so one log shows the order of events across
        /// several buttons. The name is read once, at subscription.
        /// </summary>
        public Button Watch(Button b)
        {
            var n = b.GameObject.Name;
            b.PointerDown += () => Log.Add(n + " down");
            b.PointerUp += () => Log.Add(n + " up");
            b.Click += () => Log.Add(n + " click");
            return b;
        }

        /// <summary>
        /// Replaces whatever touches were set before with this one, then steps a single frame; a
        /// test with two fingers has to fill the input itself.
        /// </summary>
        public void Touch(TouchPhase phase, Vector2 pixel, int finger = 0)
        {
            W.Input.ClearTouches();
            W.Input.AddTouch(new Touch(finger, phase, pixel));
            W.Step(Frame);
        }

        public void Tap(Vector2 pixel)
        {
            Touch(TouchPhase.Began, pixel);
            Touch(TouchPhase.Ended, pixel);
        }
    }

    private static readonly Vector2 OnBtn = Pixel(300, 200);

    [Fact]
    public void ATapGivesPointerDownThenPointerUpAndClickAndShowsThePressedPictureMeanwhile()
    {
        var f = new Fixture();
        var img = f.Btn.Image!;
        Assert.Same(Normal, img.ShownSprite);
        f.Touch(TouchPhase.Began, OnBtn);
        Assert.Equal(["btn down"], f.Log);
        Assert.Same(Pressed, img.ShownSprite);
        // No new input is set here; the press must neither repeat its down event nor end by
        // itself.
        f.W.StepFrames(3, Frame);                   // held
        Assert.Equal(["btn down"], f.Log);
        f.Touch(TouchPhase.Ended, OnBtn);
        Assert.Equal(["btn down", "btn up", "btn click"], f.Log);
        Assert.Same(Normal, img.ShownSprite);
    }

    /// <summary>
    /// A press belongs to the button where it began: a release elsewhere still gives the up event,
    /// and only the click depends on the release position. The right edge is at 300 + 100 = 400, so
    /// 401 misses by one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]        // far away
    [InlineData(401f, 200f)]    // just past the right edge (200 wide, centred on 300)
    [InlineData(300f, 251f)]    // just above
    public void ReleasingAwayFromTheButtonEndsThePressWithoutAClick(float x, float y)
    {
        var f = new Fixture();
        f.Touch(TouchPhase.Began, OnBtn);
        f.Touch(TouchPhase.Ended, Pixel(x, y));
        Assert.Equal(["btn down", "btn up"], f.Log);
    }

    [Fact]
    public void ACanceledTouchEndsThePressWithoutAClick()
    {
        var f = new Fixture();
        f.Touch(TouchPhase.Began, OnBtn);
        f.Touch(TouchPhase.Canceled, OnBtn);
        Assert.Equal(["btn down", "btn up"], f.Log);
    }

    public enum Lock { NotInteractable, Disabled, DisabledAndNotInteractable, Hidden, CanvasHidden }

    /// <summary>
    /// Only the cases that clear Interactable show the greyed picture; the others refuse presses
    /// without changing it.
    /// </summary>
    [Theory]
    [InlineData(Lock.NotInteractable, "greyed")]
    [InlineData(Lock.Disabled, "normal")]                       // a locked button keeps its look
    [InlineData(Lock.DisabledAndNotInteractable, "greyed")]
    [InlineData(Lock.Hidden, "normal")]
    [InlineData(Lock.CanvasHidden, "normal")]
    public void ALockedButtonTakesNoPressesAndShowsItsLook(Lock how, string look)
    {
        var f = new Fixture();
        switch (how)
        {
            case Lock.NotInteractable: f.Btn.Interactable = false; break;
            case Lock.Disabled: f.Btn.Enabled = false; break;
            case Lock.DisabledAndNotInteractable: f.Btn.Interactable = false; f.Btn.Enabled = false; break;
            case Lock.Hidden: f.Btn.GameObject.SetActive(false); break;
            case Lock.CanvasHidden: f.Canvas.SetActive(false); break;
        }
        f.Tap(OnBtn);
        // Press is the route from code, without a touch, and must respect the same locks.
        f.Btn.Press();
        Assert.Empty(f.Log);
        Assert.Equal(look, f.Btn.Image!.ShownSprite!.Name);

        // Unlocked, it takes presses again with its normal look.
        f.Btn.Interactable = true;
        f.Btn.Enabled = true;
        f.Btn.GameObject.SetActive(true);
        f.Canvas.SetActive(true);
        Assert.Same(Normal, f.Btn.Image!.ShownSprite);
        f.Tap(OnBtn);
        Assert.Equal(["btn down", "btn up", "btn click"], f.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressHeldWhileTheButtonIsLockedEndsWithPointerUpButNoClick(bool byInteractable)
    {
        // A held low button must still report its release, or a crouch would never end.
        var f = new Fixture();
        f.Touch(TouchPhase.Began, OnBtn);
        // The lock comes between the two phases, so the release reaches a button that already
        // refuses new presses.
        if (byInteractable) f.Btn.Interactable = false;
        else f.Btn.Enabled = false;
        f.Touch(TouchPhase.Ended, OnBtn);
        Assert.Equal(["btn down", "btn up"], f.Log);
        Assert.Equal(byInteractable ? "greyed" : "normal", f.Btn.Image!.ShownSprite!.Name);
    }

    [Fact]
    public void TwoFingersHoldTwoButtonsAtOnce()
    {
        var f = new Fixture();
        var other = f.Watch(AddButton(f.Canvas, "other", new Vector2(-300, 200)));
        f.W.Input.AddTouch(new Touch(1, TouchPhase.Began, OnBtn));
        f.W.Input.AddTouch(new Touch(2, TouchPhase.Began, Pixel(-300, 200)));
        f.W.Step(Frame);
        Assert.Equal(["btn down", "other down"], f.Log);
        Assert.True(f.Btn.IsPressed && other.IsPressed);
        f.W.Input.ClearTouches();
        // Finger 2 lifts while finger 1 is still reported, as Stationary; only the button under
        // finger 2 gets up and click.
        f.W.Input.AddTouch(new Touch(2, TouchPhase.Ended, Pixel(-300, 200)));
        f.W.Input.AddTouch(new Touch(1, TouchPhase.Stationary, OnBtn));
        f.W.Step(Frame);
        Assert.Equal(["btn down", "other down", "other up", "other click"], f.Log);
        Assert.True(f.Btn.IsPressed);
    }

    [Fact]
    public void TheTopmostButtonTakesTheTouchAndALockedOneStillCoversWhatLiesBelow()
    {
        var f = new Fixture();
        // The higher sort order puts this canvas over the first one, although both buttons sit at
        // the same position.
        var panel = AddCanvas(f.W, "Panel", sortOrder: 1);
        var cover = f.Watch(AddButton(panel, "cover", new Vector2(300, 200)));
        f.Tap(OnBtn);
        Assert.Equal(["cover down", "cover up", "cover click"], f.Log);

        f.Log.Clear();
        // A locked cover swallows the tap instead of passing it down; switching off its canvas is
        // what lets the touch through.
        cover.Interactable = false;
        f.Tap(OnBtn);
        Assert.Empty(f.Log);

        panel.SetActive(false);
        f.Tap(OnBtn);
        Assert.Equal(["btn down", "btn up", "btn click"], f.Log);

        // Within one canvas a later sibling lies on top.
        f.Log.Clear();
        var sibling = f.Watch(AddButton(f.Canvas, "sibling", new Vector2(300, 200)));
        f.Tap(OnBtn);
        Assert.Equal(["sibling down", "sibling up", "sibling click"], f.Log);
        Assert.Same(sibling, f.W.Canvas.ButtonAt(OnBtn));
    }

    [Fact]
    public void HidingAButtonsImageLeavesTheButtonPressable()
    {
        // The fade-out blinks the pressed item's image while the buttons are locked by their own flags.
        var f = new Fixture();
        // Switching off the image component alone is not a lock: only the picture goes, and hit
        // testing still finds the button.
        f.Btn.Image!.Enabled = false;
        f.Tap(OnBtn);
        Assert.Equal(["btn down", "btn up", "btn click"], f.Log);
    }

    [Fact]
    public void ABoundKeyPressesTheActiveButtonOfItsName()
    {
        var f = new Fixture();
        f.W.Input.BindKeyToButton(Key.E, "btn");
        // A held key acts like a held touch: down on the press, then up and click together on the
        // release.
        f.W.Input.PressKey(Key.E);
        f.W.Step(Frame);
        Assert.Equal(["btn down"], f.Log);
        f.W.Input.ReleaseKey(Key.E);
        f.W.Step(Frame);
        Assert.Equal(["btn down", "btn up", "btn click"], f.Log);

        // A greyed button, a hidden one or one on a switched-off canvas is not pressed by its key.
        f.Log.Clear();
        void KeyPress()
        {
            f.W.Input.PressKey(Key.E);
            f.W.Step(Frame);
            f.W.Input.ReleaseKey(Key.E);
            f.W.Step(Frame);
        }
        // Each lock is undone before the next is set, so every key press meets exactly one reason
        // to be refused.
        f.Btn.Interactable = false;
        KeyPress();
        f.Btn.Interactable = true;
        f.Btn.GameObject.SetActive(false);
        KeyPress();
        f.Btn.GameObject.SetActive(true);
        f.Canvas.GetRequired<Canvas>().Enabled = false;
        KeyPress();
        Assert.Empty(f.Log);
    }

    [Fact]
    public void ASceneLoadDropsHeldPresses()
    {
        var f = new Fixture();
        f.W.Scenes.Register("Next", world => AddButton(AddCanvas(world), "btn", new Vector2(300, 200)));
        f.Touch(TouchPhase.Began, OnBtn);
        // The load takes effect by the end of the step, so the touch begins on the old scene's
        // button and ends over a new one with the same name and place. The new one must not click,
        // since the press was not its own.
        f.W.Scenes.Load("Next");
        f.W.Step(Frame);
        var fresh = f.W.Find("Canvas/btn")!.GetRequired<Button>();
        var log = new List<string>();
        fresh.Click += () => log.Add("click");
        f.Touch(TouchPhase.Ended, OnBtn);
        Assert.Empty(log);
    }
}
