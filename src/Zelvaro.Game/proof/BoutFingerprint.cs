/*
 * Folds a running bout's state into one 64-bit number, so that two runs can be compared without
 * keeping their states. `Of` is the only way in: it starts a local value, feeds it the bout's
 * fields in a fixed order and returns the result. Each `Add` overload breaks its value into 32-bit
 * words for the `uint` one, which alone changes `h`. The sequence is part of the result: moving,
 * adding or dropping a field, or changing its width, changes the hash, and replays carry such a
 * hash in their claimed outcome.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Bout;

namespace Zelvaro.Game.Proof;

/// <summary>
/// A hash of everything that decides where a bout goes from here: the score and clocks, the level and its
/// counters, the fighter's moves and boxes, the bookings and the pending launch, every bottle and bomb, the time
/// scale and the random source's state. Nothing of the view (camera, what was drawn, effects) takes part, since
/// nothing of it changes the bout. FNV-1a over 32-bit words, floats by their bits.
/// </summary>
internal struct BoutFingerprint
{
    private ulong h;

    private BoutFingerprint(ulong start) => h = start;

    /// <summary>
    /// Takes the low byte first by shifting, so the machine's byte order has no effect: 0x01020304
    /// goes in as 04, 03, 02, 01. The multiplication is meant to wrap at 64 bits.
    /// </summary>
    private void Add(uint v)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (byte)(v >> (8 * i));
            h *= 0x100000001B3UL;
        }
    }

    private void Add(int v) => Add(unchecked((uint)v));
    private void Add(bool v) => Add(v ? 1u : 0u);
    /// <summary>
    /// Exact bits, with no tolerance: 1f goes in as 0x3F800000, and 0f and -0f differ although they
    /// compare equal.
    /// </summary>
    private void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));

    private void Add(ulong v)
    {
        Add((uint)v);
        Add((uint)(v >> 32));
    }

    private void Add(System.Numerics.Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public static ulong Of(SceneMain m, int score)
    {
        var f = new BoutFingerprint(0xCBF29CE484222325UL);
        f.Add(m.mode);
        f.Add(m.level);
        f.Add(score);
        f.Add(m.time);
        f.Add(m.bottleNum);
        f.Add(m.FlagLife);
        f.Add(m.FlagStart);
        f.Add(m.FlagPopupEnable);
        f.Add(m.SojournCounter);
        f.Add(m.IntervalCounter);
        f.Add(m.World.Time.TimeScale);

        f.Add(m.button_first);
        f.Add(m.button_second);
        f.Add(m.Flag_TouchStart);
        f.Add(m.Flag_TouchWait);
        f.Add(m.Flag_TouchUp);
        for (var i = 0; i < 2; i++)
        {
            f.Add(m.Action_Reserve[i]);
            f.Add(m.Action_LR_Reserve[i]);
        }
        f.Add(m.State_Action);
        f.Add(m.State_Double);
        f.Add(m.State_Jump);
        f.Add(m.State_Crouch);
        f.Add(m.State_Damage);
        f.Add(m.State_JumpKick);
        f.Add(m.Last_LR);
        f.Add(m.DoubleCounter);
        f.Add(m.Player.Transform.LocalPosition);
        foreach (var box in m.PlayerHitbox) f.Add(box.ActiveSelf);
        foreach (var box in m.PlayerAttackbox) f.Add(box.ActiveSelf);

        // Slots count by position, so the same times held in other slots give another hash.
        for (var j = 0; j < SceneMain.PoolSize; j++)
            for (var k = 0; k < 3; k++)
            {
                f.Add(m.ArrivalTime_Bottle_Attackbox[j, k]);
                f.Add(m.ArrivalTime_Bomb_Attackbox[j, k]);
            }
        f.Add(m.FlagGeneration);
        f.Add(m.GenerationPattern);
        f.Add(m.GenerationIndex);
        f.Add(m.GenerationIndex2);
        f.Add(m.GenerationSpeed);

        for (var i = 0; i < SceneMain.PoolSize; i++)
        {
            var b = m.BottleMoverAt(i);
            // The flag goes in for idle slots too, as a single 0 word; their leftover fields are
            // skipped, so what an earlier flight left there cannot make equal bouts differ.
            f.Add(b.GameObject.ActiveSelf);
            if (b.GameObject.ActiveSelf)
            {
                f.Add(b.Transform.LocalPosition);
                f.Add(b.Pattern);
                f.Add(b.Speed);
                f.Add(b.Direction);
                f.Add(b.Course);
                f.Add(b.Color);
                f.Add(b.FlagWaiting);
                f.Add(b.FlagReturn);
                f.Add(b.FlagHitMark);
                f.Add(b.FlagLoop);
            }
            var o = m.BombMoverAt(i);
            f.Add(o.GameObject.ActiveSelf);
            if (o.GameObject.ActiveSelf)
            {
                f.Add(o.Transform.LocalPosition);
                f.Add(o.Pattern);
                f.Add(o.Speed);
                f.Add(o.Direction);
                f.Add(o.Course);
                f.Add(o.FlagHitMark);
                f.Add(o.FlagEvasion);
            }
        }
        // Tells apart bouts that look alike but would draw differently from here on. Another kind
        // of random source adds no words.
        if (m.BoutRandom is Xoshiro256 x)
        {
            var (s0, s1, s2, s3) = x.State;
            f.Add(s0);
            f.Add(s1);
            f.Add(s2);
            f.Add(s3);
        }
        return f.h;
    }
}
