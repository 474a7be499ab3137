using Zelvaro.Game.Bout;
using Zelvaro.Game.Objects;

namespace Zelvaro.Bench;

/// <summary>
/// A scripted player for the bench: one move at a time, it kicks the bottle that is about to reach the
/// attack reach on its lane and side (a double strike for a double), lets some green ones through to keep
/// the street busy, and never kicks where a bomb could cross the box during the kick. His body boxes are kept off, so whatever he lets through flies past.
/// </summary>
internal sealed class AutoPlayer
{
    private const float Reach = 1.6f;
    // Pair window and dispatch frame before a kick's box is on, plus a little margin.
    private const float Lead = 0.12f;
    // Window, attack phase and recovery: how long a box may be on after the press.
    private const float KickSpan = 0.08f + 0.36f + 0.06f + 0.05f;
    private const float BombGuard = 2.4f;

    private readonly SceneMain main;
    private readonly Bottle[] bottles = new Bottle[SceneMain.PoolSize];
    private readonly Bomb[] bombs = new Bomb[SceneMain.PoolSize];
    private int partnerNextFrame = -1;

    private readonly bool invincible;

    /// <param name="invincible">Keeps the body boxes off (the rate bench); without it what he misses knocks him out.</param>
    public AutoPlayer(SceneMain main, bool invincible = true)
    {
        this.main = main;
        this.invincible = invincible;
        for (var i = 0; i < SceneMain.PoolSize; i++)
        {
            bottles[i] = main.BottleMoverAt(i);
            bombs[i] = main.BombMoverAt(i);
        }
    }

    public int Kicks { get; private set; }

    /// <summary>Called between frames; a press made here is acted on by the next frame's routines.</summary>
    public void Think()
    {
        // Invincible: the body boxes stay off (the moves switch them back on after jumps and crouches).
        if (invincible)
            for (var i = 0; i < main.PlayerHitbox.Length; i++)
                if (main.PlayerHitbox[i].ActiveSelf) main.PlayerHitbox[i].SetActive(false);

        if (partnerNextFrame >= 0)
        {
            main.OnTouchDown(partnerNextFrame);
            partnerNextFrame = -1;
            return;
        }
        if (main.Flag_TouchStart || main.Flag_TouchWait || main.State_Action != SceneMain.PhaseIdle || main.Action_Reserve[0] != SceneMain.ActionNone
            || main.State_Jump != 0 || main.State_Crouch != 0) return;

        var best = -1;
        var bestTime = float.MaxValue;
        for (var i = 0; i < bottles.Length; i++)
        {
            var b = bottles[i];
            if (!b.GameObject.ActiveSelf || b.FlagReturn || b.FlagWaiting) continue;
            var x = b.GetPositionX();
            if (x * b.GetDirection() > 0) continue; // already past the fighter
            var t = (MathF.Abs(x) - Reach) / (b.GetSpeed() * b.MOVE_BASE_SPEED);
            if (t < -0.1f || t > Lead || t >= bestTime) continue;
            best = i;
            bestTime = t;
        }
        if (best < 0) return;

        var bottle = bottles[best];
        // Green single bottles of odd slots are let through, so that the street stays busy.
        if (bottle.GetColor() == 0 && bottle.GetPattern() != 5 && best % 2 == 1) return;
        var lane = bottle.GetCourse();
        if (bottle.GetPattern() == 5)
        {
            main.OnTouchDown(2);
            partnerNextFrame = 3;
            Kicks++;
            return;
        }
        var side = bottle.GetPositionX() < 0 ? 0 : 1;
        if (BombNear(lane, side)) return;
        main.OnTouchDown(lane * 2 + side);
        Kicks++;
    }

    /// <summary>Whether a bomb on the lane could be near that side's box while a kick's box is on.</summary>
    private bool BombNear(int lane, int side)
    {
        var boxX = side == 0 ? -0.75f : 0.75f;
        for (var i = 0; i < bombs.Length; i++)
        {
            var m = bombs[i];
            if (!m.GameObject.ActiveSelf || m.GetCourse() != lane) continue;
            var x0 = m.GetPositionX();
            var x1 = x0 + m.GetDirection() * m.GetSpeed() * m.MOVE_BASE_SPEED * KickSpan;
            var lo = MathF.Min(x0, x1);
            var hi = MathF.Max(x0, x1);
            if (hi > boxX - BombGuard && lo < boxX + BombGuard) return true;
        }
        return false;
    }
}
