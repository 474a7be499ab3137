using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Game.Proof;

/// <summary>
/// A player that watches the street and touches the six action buttons as a person would. It sees the
/// enemies (where each bottle and bomb is, its height, its side, how fast it comes, whether it flies back or
/// hangs) and knows the fighter's moves by their timing, counted from its own presses: it kicks each bottle
/// at its height and side, strikes a middle pair with the double, jumps a low bomb, ducks a high one and
/// jump-kicks the bottle that follows a low bomb. It never kicks toward a bomb. It plays one frame at a time:
/// <see cref="Think"/> before each step in which the street moves (not while the pause or a dialog holds the
/// bout). It presses with touches at the buttons' centres, the path a finger takes. Tests and benchmarks use it
/// to play whole bouts headless.
/// </summary>
public sealed class StreetPlayer
{
    // The fighter's timing in frames at 60 frames a second, from a press made in frame p:
    // the pair window closes in frame p + 5 and the move starts in p + 6 (or when the fighter is free).
    private const int Window = 5;
    private const int LockOut = 5;
    private const int KickBoxes = 22;       // a kick's boxes are on from start + 1 to start + 22
    private const int KickLength = 27;      // the next move can start 27 frames after a kick's start
    private const int JumpLength = 32;      // the low body box is off from the start to the landing
    private const int JumpKickLast = 23;    // a press up to the jump's start + 23 becomes a jump kick
    private const int JumpKickBoxes = 14;   // its high box is on from press + 6 for 14 frames
    private const int CrouchLength = 50;    // a tapped crouch: up and free 50 frames after its start
    private const int HighBoxBack = 8;      // the high body box returns 8 frames after the stand-up

    // Reach of the attack boxes and of the body for a bottle's box (0.5 wide) and a bomb's box (0.6 wide).
    private const float BottleReach = 1.6f, BottleBody = 0.4f;
    private const float BombReach = 1.65f, BombBody = 0.45f, BombInner = 0.15f;

    private enum Move { Kick, Double, Jump, Crouch, JumpKick }

    private const float Frame = BoutRules.StepSeconds;

    private readonly World world;
    private readonly SceneMain m;
    private readonly Bottle[] bottles = new Bottle[SceneMain.PoolSize];
    private readonly Bomb[] bombs = new Bomb[SceneMain.PoolSize];
    private readonly Vector2[] buttonPixel = new Vector2[6];
    private readonly bool[] held = new bool[6];
    private readonly bool[] pressing = new bool[6];
    // The frame until which an enemy's present approach has been answered.
    private readonly long[] bottleHandled = new long[SceneMain.PoolSize];
    private readonly long[] bombHandled = new long[SceneMain.PoolSize];
    private readonly List<Touch> touches = new(6);

    private long frame;
    private long nextPress;
    private long freeAt;            // the frame in which the fighter can start a move again
    private long lastStart;         // the start of the last move pressed (not yet started while > frame)
    private long jumpStart = long.MinValue / 2, jumpKickLast = long.MinValue / 2;
    private long crouchStart = long.MinValue / 2, crouchStand = long.MinValue / 2;

    /// <summary>A player for the bout scene that is showing in the world.</summary>
    public StreetPlayer(World world, SceneMain main)
    {
        this.world = world;
        m = main;
        for (var i = 0; i < SceneMain.PoolSize; i++)
        {
            bottles[i] = m.Bottle[i].GetRequired<Bottle>();
            bombs[i] = m.Bomb[i].GetRequired<Bomb>();
        }
        for (var i = 0; i < 6; i++)
        {
            var (min, size) = m.btnAction[i].CanvasRect;
            buttonPixel[i] = world.Screen.CanvasToScreen(min + size / 2);
        }
    }

    public int Presses { get; private set; }
    public int JumpKicks { get; private set; }
    public int Doubles { get; private set; }
    public int Jumps { get; private set; }
    public int Crouches { get; private set; }

    /// <summary>When false the player only watches: the bout runs on until something hits the fighter.</summary>
    public bool Playing { get; set; } = true;

    /// <summary>No finger is on a button (a moment to press pause without holding a crouch through it).</summary>
    public bool HandsFree => Array.IndexOf(held, true) < 0;

    /// <summary>Looks and maybe presses, for the step that follows.</summary>
    public void Think()
    {
        Array.Clear(pressing);
        if (Playing && m.FlagStart) Decide();
        Touch();
        frame++;
    }

    private void Decide()
    {
        if (frame < nextPress) return;
        // A move still waiting to start holds the queue's second slot; a press now would replace it.
        if (lastStart > frame + Window && !Crouching(frame + Window)) return;

        var best = -1;
        var bestBomb = false;
        var bestStart = long.MaxValue;
        var bestMove = Move.Kick;
        for (var i = 0; i < SceneMain.PoolSize; i++)
        {
            if (Approaching(i, out var reach, out _) && bottleHandled[i] < frame)
            {
                var move = BottleMove(i, reach, out var start);
                if (start < bestStart) (best, bestBomb, bestStart, bestMove) = (i, false, start, move);
            }
            if (BombApproaching(i, out var bodyIn, out _) && bombHandled[i] < frame)
            {
                var move = Lane(bombs[i].Transform.LocalPosition.Y) == 0 ? Move.Crouch : Move.Jump;
                // A jump goes up early: the bottle that follows a low bomb is jump-kicked from the air.
                var start = bodyIn - (move == Move.Jump ? 6 : 3);
                if (start <= bestStart) (best, bestBomb, bestStart, bestMove) = (i, true, start, move);
            }
        }
        if (best < 0) return;
        // A high bottle with a low bomb right behind or beside it: jump first, kick it from the air.
        if (!bestBomb && bestMove == Move.Kick && Lane(bottles[best].Transform.LocalPosition.Y) == 0)
        {
            for (var i = 0; i < SceneMain.PoolSize; i++)
            {
                if (!BombApproaching(i, out var bodyIn, out _) || bombHandled[i] >= frame) continue;
                if (Lane(bombs[i].Transform.LocalPosition.Y) != 2 || bodyIn - 6 > bestStart + KickLength) continue;
                (best, bestBomb, bestStart, bestMove) = (i, true, bodyIn - 6, Move.Jump);
                break;
            }
        }
        // Any press whose window closes in the jump-kick window becomes a jump kick.
        if (bestMove != Move.JumpKick && InJumpKickWindow(frame)) return;
        // Press at the last frame that still starts the move in time.
        if (StartIfPressedAt(frame + 1, bestMove) <= bestStart) return;
        if (bestBomb) AnswerBomb(best, bestMove);
        else AnswerBottle(best, bestMove);
    }

    /// <summary>How a bottle is answered and the frame its move should start (its boxes on three frames before it arrives).</summary>
    private Move BottleMove(int i, long reach, out long start)
    {
        var lane = Lane(bottles[i].Transform.LocalPosition.Y);
        if (lane == 0 && InJumpKickWindow(frame))
        {
            start = reach - 3 - 1;
            return Move.JumpKick;
        }
        start = reach - 4;
        return lane == 1 && PairPartner(i) >= 0 ? Move.Double : Move.Kick;
    }

    private void AnswerBottle(int i, Move move)
    {
        var b = bottles[i];
        var side = b.Transform.LocalPosition.X < 0 ? 0 : 1;
        var lane = Lane(b.Transform.LocalPosition.Y);
        Approaching(i, out _, out var body);
        var s = StartIfPressedAt(frame, move);
        switch (move)
        {
            case Move.JumpKick:
                if (!SafeBoxes(0, side, frame + Window + 1, frame + Window + JumpKickBoxes)) return;
                Press(side);
                JumpKicks++;
                jumpKickLast = frame; // one jump kick a jump
                nextPress = frame + Window + LockOut + 1;
                break;
            case Move.Double:
                if (!StandUpSafe(s, KickLength)) return;
                var partner = PairPartner(i);
                Press(2);
                Press(3);
                Doubles++;
                Approaching(partner, out _, out var pbody);
                bottleHandled[partner] = pbody + 2;
                Commit(s, KickLength, withLockOut: true);
                break;
            default:
                if (!SafeBoxes(lane, side, s + 1, s + KickBoxes) || !StandUpSafe(s, KickLength)) return;
                Press(lane * 2 + side);
                Commit(s, KickLength, withLockOut: true);
                break;
        }
        bottleHandled[i] = body + 2;
    }

    private void AnswerBomb(int i, Move move)
    {
        BombApproaching(i, out _, out var bodyOut);
        var s = StartIfPressedAt(frame, move);
        if (move == Move.Jump)
        {
            if (!StandUpSafe(s, JumpLength)) return;
            Press(0);
            Press(1);
            Jumps++;
            jumpStart = s;
            jumpKickLast = s + JumpKickLast;
            Commit(s, JumpLength + 1, withLockOut: false);
        }
        else
        {
            Press(4);
            Press(5);
            Crouches++;
            crouchStart = s;
            crouchStand = s + CrouchLength - 1;
            Commit(s, CrouchLength, withLockOut: false);
        }
        bombHandled[i] = bodyOut + 2;
    }

    private void Commit(long start, int length, bool withLockOut)
    {
        lastStart = start;
        freeAt = start + length;
        // After a jump or a crouch the window closes without a lock-out.
        nextPress = frame + Window + 1 + (withLockOut ? LockOut : 0);
    }

    /// <summary>The frame in which a move pressed in frame p would start.</summary>
    private long StartIfPressedAt(long p, Move move)
    {
        if (move == Move.JumpKick) return p + Window;
        // A press that closes its window during a crouch cancels the crouch and starts at once.
        if (Crouching(p + Window)) return p + Window + 1;
        return Math.Max(p + Window + 1, freeAt);
    }

    private bool Crouching(long at) => at >= crouchStart && at < crouchStand;

    private bool InJumpKickWindow(long p) => p >= jumpStart && p <= jumpKickLast;

    /// <summary>
    /// A move pressed during a crouch stands the fighter up: the high body box returns a few frames after
    /// the window closes, so no high bomb may reach his body before he can duck again after the move.
    /// </summary>
    private bool StandUpSafe(long start, int length)
    {
        if (!Crouching(start - 1)) return true;
        var back = start - 1 + HighBoxBack;
        for (var i = 0; i < SceneMain.PoolSize; i++)
        {
            if (!m.Bomb[i].ActiveSelf || Lane(bombs[i].Transform.LocalPosition.Y) != 0) continue;
            if (BombInBody(i, back, start + length + 1)) return false;
        }
        return true;
    }

    /// <summary>No bomb of that height is inside the attack box of that side in the frames [from, to].</summary>
    private bool SafeBoxes(int lane, int side, long from, long to)
    {
        for (var i = 0; i < SceneMain.PoolSize; i++)
        {
            if (!m.Bomb[i].ActiveSelf || Lane(bombs[i].Transform.LocalPosition.Y) != lane) continue;
            for (var k = from; k <= to; k++)
            {
                var x = BombX(i, k);
                var inside = side == 0 ? x > -BombReach - 0.1f && x < BombInner + 0.1f : x < BombReach + 0.1f && x > -BombInner - 0.1f;
                if (inside) return false;
            }
        }
        return true;
    }

    private bool BombInBody(int i, long from, long to)
    {
        for (var k = from; k <= to; k++)
            if (MathF.Abs(BombX(i, k)) < BombBody + 0.1f) return true;
        return false;
    }

    private float BombX(int i, long atFrame)
    {
        var b = bombs[i];
        return b.Transform.LocalPosition.X + b.Direction * b.Speed * (atFrame - frame) * Frame;
    }

    /// <summary>A bottle flying at the fighter: the frames in which it reaches the attack boxes and his body.</summary>
    private bool Approaching(int i, out long reach, out long body)
    {
        reach = body = 0;
        var b = bottles[i];
        if (!m.Bottle[i].ActiveSelf || b.FlagReturn || b.FlagWaiting || b.Speed <= 0) return false;
        var x = b.Transform.LocalPosition.X;
        if (x * b.Direction >= 0) return false; // it has passed him
        var d = MathF.Abs(x);
        reach = frame + FramesTo(d - BottleReach, b.Speed);
        body = frame + FramesTo(d - BottleBody, b.Speed);
        return true;
    }

    /// <summary>A bomb flying at the fighter: the frames in which its box reaches his body and leaves it.</summary>
    private bool BombApproaching(int i, out long bodyIn, out long bodyOut)
    {
        bodyIn = bodyOut = 0;
        var b = bombs[i];
        if (!m.Bomb[i].ActiveSelf || b.Speed <= 0) return false;
        var x = b.Transform.LocalPosition.X;
        if (x * b.Direction >= 0) return false;
        var d = MathF.Abs(x);
        bodyIn = frame + FramesTo(d - BombBody, b.Speed);
        bodyOut = frame + FramesTo(d + BombBody, b.Speed);
        return true;
    }

    private static long FramesTo(float distance, float speed) =>
        (long)MathF.Ceiling(MathF.Max(0, distance) / (speed * Frame) - 1e-3f);

    /// <summary>The other bottle of a middle pair: on the other side, as far away, coming as fast.</summary>
    private int PairPartner(int i)
    {
        var a = bottles[i];
        for (var j = 0; j < SceneMain.PoolSize; j++)
        {
            if (j == i || !Approaching(j, out _, out _)) continue;
            var b = bottles[j];
            if (Lane(b.Transform.LocalPosition.Y) != 1 || b.Direction == a.Direction) continue;
            if (MathF.Abs(MathF.Abs(b.Transform.LocalPosition.X) - MathF.Abs(a.Transform.LocalPosition.X)) < 0.3f &&
                MathF.Abs(b.Speed - a.Speed) < 0.01f)
                return j;
        }
        return -1;
    }

    /// <summary>The lane a height belongs to: 0 high, 1 middle, 2 low.</summary>
    private static int Lane(float y)
    {
        var best = 0;
        for (var k = 1; k < 3; k++)
            if (MathF.Abs(MainLayout.LaneY[k] - y) < MathF.Abs(MainLayout.LaneY[best] - y)) best = k;
        return best;
    }

    private void Press(int button)
    {
        pressing[button] = true;
        Presses++;
    }

    /// <summary>This frame's fingers: a new touch on each button pressed now, the touches of last frame lifted.</summary>
    private void Touch()
    {
        touches.Clear();
        for (var i = 0; i < 6; i++)
        {
            if (pressing[i])
            {
                touches.Add(new Touch(i + 1, TouchPhase.Began, buttonPixel[i]));
                held[i] = true;
            }
            else if (held[i])
            {
                touches.Add(new Touch(i + 1, TouchPhase.Ended, buttonPixel[i]));
                held[i] = false;
            }
        }
        world.Input.SetTouches(touches);
    }
}
