using Zelvaro.Desktop.Input;
using Zelvaro.Tests.Desktop;

namespace Zelvaro.Tests.Bout;

/// <summary>A gamepad drives the bout exactly as fingers on the six action buttons and on pause would.</summary>
public sealed class ActionsPadTests : IDisposable
{
    private readonly BoutFixture f;
    private readonly ScriptedPad pad = new();

    public ActionsPadTests()
    {
        f = new BoutFixture(1).Started().QuietStreet();
        KeyMap.Default.Bind(f.World.Input);
    }

    public void Dispose() => f.Dispose();

    private static PadButton Of(int action) => PadMap.Default.Actions[action];

    private void Hold(params PadButton[] buttons) => pad.Hold(f.World.Input, buttons);

    [Theory]
    [InlineData(0, 1, 3, 4, 0)]   // both shoulders: a jump
    [InlineData(3, 2, 2, 5, 1)]   // X, then the D-pad's left: a double strike toward the first one's side
    [InlineData(4, 5, 0, 6, 0)]   // both triggers in one frame: a crouch
    [InlineData(5, 4, 12, 3, 1)]  // too far apart: a low kick first
    public void Two_buttons_of_a_row_make_its_pair_move_inside_the_window(int a, int b, int gapFrames, int move, int side)
    {
        Hold(Of(a));
        if (gapFrames > 0)
        {
            f.Step();
            f.Frames(gapFrames - 1);
        }
        Hold(Of(a), Of(b));
        f.Step();
        Hold();
        Assert.Equal((move, side), f.Moves(60)[0]);
    }

    [Theory]
    [InlineData(-1f, 0f, 2, 2, 0)]  // the stick to the left is the D-pad's left: the left middle kick
    [InlineData(-0.4f, 0f, -1, 0, 0)] // not past half way: nothing
    public void The_left_stick_pushed_past_half_way_is_the_d_pad(float x, float y, int action, int move, int side)
    {
        pad.LeftStickX = x;
        pad.LeftStickY = y;
        Hold();
        f.Step();
        pad.LeftStickX = 0;
        Hold();
        var moves = f.Moves(60);
        if (action < 0) Assert.Empty(moves);
        else Assert.Equal((move, side), moves[0]);
    }

    [Fact]
    public void Holding_both_triggers_crouches_until_one_is_let_go()
    {
        var m = f.Main;
        Hold(PadButton.LT, PadButton.RT);
        f.Step();
        f.Until(() => m.State_Crouch == 2, 2f);
        f.Run(0.5f);
        Assert.Equal(2, m.State_Crouch);
        Hold(PadButton.LT);
        f.Until(() => m.State_Crouch == 0, 1f);
        Assert.Equal(0, m.State_Crouch);
    }

    [Fact]
    public void Start_pauses_and_resumes()
    {
        Hold(PadButton.Start);
        f.Step();
        Hold();
        f.Step();
        Assert.Equal(0f, f.World.Time.TimeScale);
        Hold(PadButton.Start);
        f.Step();
        Hold();
        f.Step();
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void B_is_the_back_key_and_asks_to_return_to_the_title()
    {
        Hold(PadButton.B);
        f.Step();
        Hold();
        f.Step();
        Assert.NotNull(f.Game.Dialogs.Current);
    }
}
