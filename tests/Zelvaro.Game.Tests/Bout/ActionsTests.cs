/*
 * Plays a bout through BoutFixture and checks how button presses turn into moves. Buttons 0 and 1,
 * 2 and 3, 4 and 5 are partners, and button % 2 is the side. A press opens a short window; when it
 * closes, the move goes into slot 0 of Action_Reserve, or into slot 1 if another move is running,
 * and a lock-out follows. Moves are read as (action, side): 1 to 3 are the high, middle and low
 * kick, 4 the jump, 5 the double strike, 6 the crouch and 7 the jump kick. Tests press, step and
 * then read the state from f.Main.
 */
namespace Zelvaro.Tests.Bout;

/// <summary>The pair window, the lock-out, the queue and the moves, pressed as the player would, frame by frame.</summary>
public sealed class ActionsTests : IDisposable
{
    private const float Frame = BoutFixture.Frame;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// started bout, which Dispose ends.
    /// </summary>
    private readonly BoutFixture f = new BoutFixture(mode: 1).Started().QuietStreet();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Rounds to the nearest frame, since a plain cast would lose a frame when the float quotient
    /// falls just under a whole number.
    /// </summary>
    private static int FramesFor(float seconds) => (int)MathF.Round(seconds / Frame);

    /// <summary>Presses a, then b so many frames later (0 frames: b in the same frame).</summary>
    private void PressApart(int a, int b, int gapFrames)
    {
        f.Press(a);
        if (gapFrames == 0)
        {
            f.Press(b);
            f.Step();
        }
        else
        {
            f.Step();
            // One frame has already been stepped, so a gap of 4 is 1 + 3 frames between the
            // presses.
            f.Frames(gapFrames - 1);
            f.Press(b);
            f.Step();
        }
        // Both buttons stay held until the second press has been stepped, so no release comes
        // between the two presses.
        f.Release(a);
        f.Release(b);
    }

    /// <summary>
    /// Window and lock-out last 0.08 s each. A partner 7 frames later (0.117 s) falls between 0.08
    /// and 0.16 and is lost; one 11 frames later (0.183 s) comes after both and starts a move of
    /// its own.
    /// </summary>
    public static TheoryData<int, int, int, (int, int)[]> PairCases => new()
    {
        // first, second, frames apart, moves
        { 0, 1, 0, [(4, 0)] },
        { 0, 1, 4, [(4, 0)] },           // 0.067 s: inside the window, a jump
        { 1, 0, 3, [(4, 1)] },           // the side is the first button's
        { 2, 3, 2, [(5, 0)] },           // double strike
        { 0, 1, 7, [(1, 0)] },           // 0.117 s: the partner fell in the lock-out
        { 0, 1, 11, [(1, 0), (1, 1)] },  // 0.183 s: two kicks, one after the other
        { 0, 2, 2, [(1, 0)] },           // not the partner: one kick, the other press dropped
        { 4, 4, 0, [(3, 0)] },
    };

    [Theory]
    [MemberData(nameof(PairCases))]
    public void Two_presses_make_a_pair_move_only_inside_the_window(int a, int b, int gap, (int, int)[] expected)
    {
        PressApart(a, b, gap);
        Assert.Equal(expected, f.Moves(FramesFor(1.5f)));
    }

    [Fact]
    public void A_stray_press_in_the_window_forgets_the_partner()
    {
        f.Press(0);
        f.Step();
        f.Press(1);
        f.Step();
        // Buttons 0 and 1 would make a jump, but this third press arrives before the window
        // closes. What remains is the first button's kick.
        f.Press(4);
        f.Step();
        Assert.Equal([(1, 0)], f.Moves(FramesFor(1f)));
    }

    [Fact]
    public void The_same_button_twice_in_the_window_kicks_once()
    {
        f.Tap(3);
        f.Tap(3);
        // Button 3 gives action 3 / 2 + 1 = 2 and side 3 % 2 = 1.
        Assert.Equal([(2, 1)], f.Moves(FramesFor(1f)));
    }

    [Fact]
    public void The_decision_comes_when_the_window_closes_then_the_lock_out_holds()
    {
        var m = f.Main;
        f.Tap(0);
        var pressed = f.Now;
        Assert.True(m.Flag_TouchStart);
        var decided = f.Until(() => m.Action_Reserve[0] != -1);
        // A wait ends on a frame, so it may run up to one frame over its 0.08 s. The 1e-4 allows
        // for rounding in the summed time.
        Assert.InRange(decided - pressed, 0.08 - 1e-4, 0.08 + Frame);
        Assert.True(m.Flag_TouchWait);
        var open = f.Until(() => !m.Flag_TouchWait);
        Assert.InRange(open - decided, 0.08 - 1e-4, 0.08 + Frame);
        Assert.False(m.Flag_TouchStart);
        // The first button is forgotten by the end of the lock-out, so the next press starts a new
        // pair.
        Assert.Equal(-1, m.button_first);
    }

    [Fact]
    public void Attack_boxes_come_on_the_frame_after_the_move_starts_and_go_off_the_frame_after_its_phase()
    {
        var m = f.Main;
        f.Tap(5);
        // State_Action is 1 during the strike, 2 during the recovery and 0 when he is free again.
        // The boxes follow these changes one frame later.
        f.Until(() => m.State_Action == 1);
        var started = f.Now;
        Assert.False(m.PlayerAttackbox[5].ActiveSelf);
        f.Step();
        Assert.True(m.PlayerAttackbox[5].ActiveSelf);
        for (var i = 0; i < 5; i++) Assert.False(m.PlayerAttackbox[i].ActiveSelf);

        f.Until(() => m.State_Action == 2);
        Assert.InRange(f.Now - started, 0.36 - 1e-4, 0.36 + Frame);
        Assert.True(m.PlayerAttackbox[5].ActiveSelf);
        f.Step();
        Assert.False(m.PlayerAttackbox[5].ActiveSelf);
        var recovered = f.Until(() => m.State_Action == 0);
        // The strike and the recovery (0.36 + 0.06 s) are each rounded up to whole frames, hence
        // two frames of slack.
        Assert.InRange(recovered - started, 0.42 - 1e-4, 0.42 + 2 * Frame);
        Assert.Equal(-1, m.Action_Reserve[0]);
        Assert.Equal(1, m.Action_LR_Reserve[0]); // he keeps facing his last side
        Assert.Equal(1, m.Last_LR);
    }

    private int PoseShown()
    {
        // Finds the pose by identity: the player shows the very mesh object of one of the ten pose
        // objects. The result is -1 if none matches.
        var mesh = f.Main.Player.GetRequired<Zelvaro.Engine.MeshRenderer>().Mesh;
        for (var k = 0; k < 10; k++)
            if (ReferenceEquals(f.Main.PlayerMesh[k].GetRequired<Zelvaro.Engine.MeshRenderer>().Mesh, mesh)) return k;
        return -1;
    }

    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(3, 2, 180f)]
    [InlineData(4, 3, 0f)]
    public void A_kick_shows_its_pose_turned_to_its_side_and_then_stands_facing_it(int button, int pose, float yaw)
    {
        var m = f.Main;
        f.Tap(button);
        f.Until(() => m.State_Action == 1);
        // The pose index equals the action number, and pose 0 is the standing one.
        Assert.Equal(pose, PoseShown());
        Assert.Equal(yaw, m.Player.Transform.LocalEulerAngles.Y);
        f.Until(() => m.State_Action == 2);
        Assert.Equal(0, PoseShown());
        // Waits well past the recovery, so that a turn back to the default side would be seen.
        f.Run(0.5f);
        Assert.Equal(yaw, m.Player.Transform.LocalEulerAngles.Y);
        Assert.Equal(button % 2, m.Last_LR);
    }

    [Fact]
    public void A_double_strike_switches_both_middle_boxes_and_flags_its_phase()
    {
        var m = f.Main;
        PressApart(2, 3, 1);
        f.Until(() => m.State_Action == 1);
        Assert.Equal(1, m.State_Double);
        f.Step();
        Assert.True(m.PlayerAttackbox[2].ActiveSelf && m.PlayerAttackbox[3].ActiveSelf);
        f.Until(() => m.State_Action == 2);
        // The flag covers the strike phase only and is already cleared when the recovery begins.
        Assert.Equal(0, m.State_Double);
    }

    [Fact]
    public void A_third_press_replaces_the_reserved_move()
    {
        var m = f.Main;
        f.Tap(0);               // high kick to side 0, running
        f.Frames(10);           // past the lock-out
        f.Tap(3);               // middle kick to side 1, reserved
        f.Frames(10);
        // Slot 0 holds the running kick and slot 1 the one waiting. There is a single waiting
        // place, so the next decision overwrites it.
        Assert.Equal(2, m.Action_Reserve[1]);
        f.Tap(5);               // low kick to side 1 takes its place
        Assert.Equal([(1, 0), (3, 1)], f.Moves(FramesFor(1.5f)));
    }

    [Fact]
    public void A_jump_lifts_the_fighter_and_clears_the_low_box_then_lands()
    {
        var m = f.Main;
        var y0 = m.Player.Transform.LocalPosition.Y;
        PressApart(0, 1, 1);
        f.Until(() => m.State_Jump == 1);
        var start = f.Now;
        Assert.False(m.PlayerHitbox[2].ActiveSelf);
        Assert.Equal(1, m.State_JumpKick);
        var heights = new List<float>();
        while (m.State_Jump == 1)
        {
            var y = m.Player.Transform.LocalPosition.Y;
            // Each height is held for several frames, so a value is recorded only when it differs
            // from the last one.
            if (heights.Count == 0 || heights[^1] != y) heights.Add(y);
            f.Step();
        }
        // Eight steps of SPEED / 8 each, every one rounded up to whole frames.
        Assert.InRange(f.Now - start, 0.5 - 1e-4, 0.5 + 8 * Frame);
        // Heights above the start in units of 2/28: the third step is 25 * 2 / 28, about 1.79. The
        // first reading is already off the ground, and the last is back on it while State_Jump is
        // still 1.
        int[] k = [13, 22, 25, 27, 25, 22, 13, 0];
        Assert.Equal(8, heights.Count);
        for (var i = 0; i < 8; i++) Assert.Equal(y0 + 2f / 28f * k[i], heights[i], 4);
        // Compared without tolerance, so that repeated jumps cannot make him drift up or down.
        Assert.Equal(y0, m.Player.Transform.LocalPosition.Y);
        Assert.True(m.PlayerHitbox[2].ActiveSelf);
        Assert.Equal(0, m.State_Action);
        Assert.Equal(-1, m.Action_Reserve[0]);
    }

    /// <summary>
    /// A press counts when its 0.08 s window closes: 0.35 s becomes about 0.43, still in the air,
    /// and 0.45 becomes about 0.53, past the nominal 0.5 s of the jump.
    /// </summary>
    public static TheoryData<float, int, int> JumpKickCases => new()
    {
        // seconds after the jump starts, button, expected move after the window closes
        { 0.05f, 4, 7 },
        { 0.35f, 3, 7 },
        { 0.45f, 1, 1 }, // its window closes after the jump-kick window: an ordinary kick after the landing
    };

    [Theory]
    [MemberData(nameof(JumpKickCases))]
    public void A_press_early_in_a_jump_becomes_a_jump_kick_to_its_side(float after, int button, int expected)
    {
        var m = f.Main;
        PressApart(0, 1, 0);
        f.Until(() => m.State_Jump == 1);
        var start = f.Now;
        // Half a frame is taken off so that rounding cannot push the press one frame late.
        f.Until(() => f.Now - start >= after - Frame / 2);
        f.Tap(button);
        var moves = f.Moves(FramesFor(1.2f));
        Assert.Equal((4, 0), moves[0]);
        // Looks for the move anywhere in the list, because the jump takes slot 0 back after a jump
        // kick.
        Assert.Contains((expected, button % 2), moves);
        if (expected == 7)
        {
            // The kick used the high box of its side; the jump still landed on time.
            Assert.Equal(0, m.State_Jump);
            Assert.DoesNotContain(moves, mv => mv.Action is 1 or 2 or 3);
        }
    }

    [Fact]
    public void A_jump_kick_turns_on_the_high_box_of_its_side_and_a_jump_allows_only_one()
    {
        var m = f.Main;
        PressApart(0, 1, 0);
        f.Until(() => m.State_Jump == 1);
        f.Tap(5);
        f.Until(() => m.Action_Reserve[0] == 7);
        f.Step();
        // Button 5 is a low kick on the ground, but in the air only its side counts: 5 % 2 = 1
        // picks high box 1.
        Assert.True(m.PlayerAttackbox[1].ActiveSelf);
        Assert.False(m.PlayerAttackbox[0].ActiveSelf);
        Assert.Equal(0, m.State_JumpKick); // the window closed with it
        f.Until(() => m.Action_Reserve[0] == 4); // back to the jump pose
        f.Tap(2);
        f.Frames(8);
        Assert.Equal(2, m.Action_Reserve[1]); // decided normally, waits for the landing
    }

    [Fact]
    public void A_jump_kick_that_outlasts_the_jump_does_not_return_to_the_jump_pose()
    {
        var m = f.Main;
        PressApart(0, 1, 0);
        f.Until(() => m.State_Jump == 1);
        var start = f.Now;
        // Pressed here, the kick is decided at about 0.44 s and is still running when the jump
        // ends.
        f.Until(() => f.Now - start >= 0.36);
        f.Tap(0);
        f.Until(() => m.Action_Reserve[0] == 7);
        f.Until(() => m.State_Jump == 0);
        Assert.Equal(0, m.State_Action);
        Assert.False(m.PlayerAttackbox[0].ActiveSelf);
        // Runs past the kick's own end. If that end put the jump back into slot 0, no landing
        // would follow to clear it.
        f.Frames(FramesFor(0.3f));
        Assert.Equal(0, m.State_Action);
        Assert.Equal(-1, m.Action_Reserve[0]);
    }

    /// <summary>
    /// He gets up at the later of 0.8 s and the release plus 0.3 s: a hold of 0.5 gives 0.8 either
    /// way, and 1.5 gives 1.8.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.8f)]   // tapped: the minimum crouch
    [InlineData(0.5f, 0.8f)]   // released inside the minimum: still the minimum
    [InlineData(1.5f, 1.8f)]   // held: up 0.3 s after the release
    public void Crouch_lasts_its_minimum_or_until_shortly_after_the_release(float hold, float duration)
    {
        var m = f.Main;
        f.Press(4);
        f.Press(5);
        f.Step();
        f.Until(() => m.State_Crouch == 1);
        var start = f.Now;
        Assert.False(m.PlayerHitbox[0].ActiveSelf);
        f.Until(() => f.Now - start >= hold - Frame / 2);
        f.Release(4);
        f.Release(5);
        var up = f.Until(() => m.State_Crouch == 0, 3f);
        Assert.InRange(up - start, duration - 1e-4, duration + 2 * Frame);
        // The upper hit box stays off for another 0.12 s after the crouch has ended.
        Assert.False(m.PlayerHitbox[0].ActiveSelf);
        var back = f.Until(() => m.PlayerHitbox[0].ActiveSelf);
        Assert.InRange(back - up, 0.12 - 1e-4, 0.12 + Frame);
    }

    [Fact]
    public void A_second_release_does_not_stand_him_up_twice()
    {
        var m = f.Main;
        f.Press(4);
        f.Press(5);
        f.Step();
        f.Run(1f);
        f.Release(4);
        f.Step();
        // The releases are about 0.1 s apart, so a second stand-up would end that much after the
        // first, while the new press is being turned into a kick.
        f.Frames(FramesFor(0.1f));
        f.Release(5);       // a second stand-up is started …
        f.Until(() => m.State_Crouch == 0);
        f.Frames(2);
        f.Tap(1);           // … and a kick right after the first one survives it
        Assert.Equal([(1, 1)], f.Moves(FramesFor(0.8f)));
    }

    [Fact]
    public void A_press_while_crouching_cancels_the_crouch_for_the_new_move()
    {
        var m = f.Main;
        f.Press(4);
        f.Press(5);
        f.Step();
        f.Until(() => m.State_Crouch == 1);
        f.Tap(0);
        f.Until(() => m.State_Action == 1);
        // Buttons 4 and 5 are still held, so the new move ended the crouch and not a release.
        Assert.Equal(0, m.State_Crouch);
        Assert.Equal((1, 0), (m.Action_Reserve[0], m.Action_LR_Reserve[0]));
        f.Until(() => m.PlayerHitbox[0].ActiveSelf, 0.3f);
    }

    [Fact]
    public void Presses_while_paused_are_ignored_and_a_window_under_way_goes_on_after()
    {
        var m = f.Main;
        f.Tap(0);
        f.PressPause();
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.Tap(1);
        // Thirty paused frames are far longer than the 0.08 s window, yet it must still be open:
        // it counts game time, which stands still.
        f.Frames(30);
        Assert.Equal(-1, m.button_second);
        Assert.Equal(-1, m.Action_Reserve[0]);
        Assert.True(m.Flag_TouchStart);
        f.PressPause();
        Assert.Equal(1f, f.World.Time.TimeScale);
        // A single high kick and no jump shows that the partner pressed during the pause was not
        // kept.
        Assert.Equal([(1, 0)], f.Moves(FramesFor(1f)));
    }

    [Fact]
    public void A_release_while_paused_is_ignored_and_the_held_crouch_stays_down()
    {
        var m = f.Main;
        f.Press(4);
        f.Press(5);
        f.Step();
        f.Until(() => m.State_Crouch == 2, 2f);
        f.PressPause();
        f.Release(4);
        f.Release(5);
        f.Step();
        Assert.False(m.Flag_TouchUp);
        f.PressPause();
        f.Run(1f);
        // The release is not made up for after the pause, so he stays down with no button held.
        Assert.Equal(2, m.State_Crouch);
        Assert.False(m.PlayerHitbox[0].ActiveSelf);
        // Any new move still gets him up.
        f.Tap(1);
        // The crouch is still the current move when the listing begins, so it comes first.
        Assert.Equal([(6, 0), (1, 1)], f.Moves(FramesFor(0.6f)));
        Assert.Equal(0, m.State_Crouch);
    }

    [Fact]
    public void A_pressed_button_shows_its_pressed_picture_for_a_while()
    {
        var m = f.Main;
        var image = m.btnAction[2].Image!;
        f.Tap(2);
        Assert.Same(m.btnAction[2].SpriteState.Disabled, image.Sprite);
        f.Run(0.3f);
        f.Tap(2); // pressed again: the restore starts over
        f.Run(0.3f);
        // This is 0.6 s after the first tap. A restore left over from that tap would have put the
        // normal picture back by now.
        Assert.Same(m.btnAction[2].SpriteState.Disabled, image.Sprite);
        f.Run(0.2f);
        Assert.Same(m.spAction[2], image.Sprite);
    }
}
