using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Rendering.Feel;

/// <summary>What a bit looks like: a glass shard, a paper confetto or a spark.</summary>
public enum BitShape { Shard, Confetti, Spark }

/// <summary>A small flying piece: falls with its own gravity, slows in the air, spins.</summary>
public struct Bit
{
    public Vector3 Position, Velocity, Axis;
    public float Angle, Spin, Age, Life, Size, Gravity, Drag;
    public Rgba Color;
    public BitShape Shape;
    public bool Alive;
}

/// <summary>A soft glowing or smoky disc that grows and fades: flashes, fireballs, smoke puffs.</summary>
public struct Blob
{
    public Vector3 Position, Velocity;
    /// <summary>Negative while it waits to appear.</summary>
    public float Age;
    public float Life, Size0, Size1;
    public Rgba Color0, Color1;
    /// <summary>Added light (flashes, fire) rather than covering colour (smoke).</summary>
    public bool Glow;
    public bool Alive;

    public readonly float T => Life <= 0 ? 1 : Math.Clamp(Age / Life, 0, 1);
    public readonly float Size => Size0 + (Size1 - Size0) * MathF.Sqrt(T);
    public readonly Rgba Color => Rgba.Lerp(Color0, Color1, T);
}

/// <summary>
/// The look of hits, drawn over the game's own bursts: fixed pools of bits and blobs, a white frame over the
/// view, confetti and fireworks for a clear. Nothing is created while it runs; a full pool drops the newcomer.
/// Its spread comes from its own random source, so it never touches the game's draws.
/// </summary>
public sealed class HitEffects
{
    public const int MaxBits = 320;
    public const int MaxBlobs = 64;
    /// <summary>How long the clear's confetti keeps falling in (the clear message and bonus show this long).</summary>
    public const float ConfettiSeconds = 4.5f;
    private const float ConfettiPerSecond = 60f;
    /// <summary>Pieces already on their way down when the clear message comes up, so the street fills at once.</summary>
    private const int ConfettiAtOnce = 70;
    private static readonly float[] FireworkTimes = [0.35f, 1.2f, 2.0f, 2.9f, 3.7f];

    private static readonly Rgba[] Paper =
    [
        new(255, 80, 90), new(255, 200, 40), new(80, 200, 255), new(120, 230, 110), new(250, 120, 220), new(255, 255, 255),
    ];

    public readonly Bit[] Bits = new Bit[MaxBits];
    public readonly Blob[] Blobs = new Blob[MaxBlobs];
    private uint seed = 0x9E3779B9u;
    private float frameAge = 1, frameLife = 1, framePeak;
    private float confettiAge = -1, confettiDebt;
    private int fireworksDone;

    /// <summary>Where the clear's fireworks burst, over the street above the fighter, and how far to either side.</summary>
    public Vector3 SkyCentre = new(0, 11f, -3.5f);
    public float SkyHalfWidth = 9f;
    /// <summary>The top of the picture there, where the confetti comes in, and how far down the first pieces are.</summary>
    public float ConfettiTop = 13.2f, ConfettiDrop = 6f;

    public int LiveBits { get; private set; }
    public int LiveBlobs { get; private set; }

    /// <summary>Opacity of the white frame over the view now (0 when none).</summary>
    public float FrameAlpha => frameAge >= frameLife ? 0 : framePeak * (1 - frameAge / frameLife);

    public bool ConfettiFalling => confettiAge >= 0 && confettiAge < ConfettiSeconds;

    public void Clear()
    {
        Array.Clear(Bits);
        Array.Clear(Blobs);
        LiveBits = LiveBlobs = 0;
        frameAge = frameLife = 1;
        framePeak = 0;
        confettiAge = -1;
        fireworksDone = 0;
    }

    /// <summary>A bottle broken by a kick: a white flash at the contact and glass shards falling a little.</summary>
    public void Break(Vector3 at, Rgba glass)
    {
        AddBlob(at, Vector3.Zero, 0, 0.16f, 0.3f, 1.8f, new Rgba(255, 255, 255, 255), new Rgba(255, 255, 255, 0), true);
        AddBlob(at, Vector3.Zero, 0, 0.22f, 0.4f, 0.9f, Rgba.Lerp(glass, Rgba.White, 0.5f), glass with { A = 0 }, true);
        var light = Rgba.Lerp(glass, Rgba.White, 0.35f);
        for (var i = 0; i < 12; i++)
        {
            var d = RandomDirection();
            var v = new Vector3(d.X * 4.5f, 1.5f + MathF.Abs(d.Y) * 3.5f, d.Z * 2f);
            AddBit(BitShape.Shard, at, v, 0.55f + Next() * 0.35f, 0.16f + Next() * 0.12f, -7f, 0.6f, i % 3 == 0 ? Rgba.White : light);
        }
    }

    /// <summary>A kick that only sends the bottle back: a small gold-white flash and a few sparks.</summary>
    public void Return(Vector3 at)
    {
        AddBlob(at, Vector3.Zero, 0, 0.1f, 0.2f, 0.9f, new Rgba(255, 250, 220, 230), new Rgba(255, 210, 80, 0), true);
        for (var i = 0; i < 6; i++)
            AddBit(BitShape.Spark, at, RandomDirection() * 4f, 0.25f, 0.07f, 0, 2f, new Rgba(255, 230, 140));
    }

    /// <summary>A bomb going off: a bright flash, a fireball that grows and fades, smoke that rises.</summary>
    public void Bomb(Vector3 at)
    {
        AddBlob(at, Vector3.Zero, 0, 0.14f, 0.8f, 4.2f, new Rgba(255, 255, 255, 255), new Rgba(255, 250, 220, 0), true);
        AddBlob(at, new Vector3(0, 0.6f, 0), 0, 0.55f, 0.7f, 2.8f, new Rgba(255, 236, 140, 255), new Rgba(220, 60, 20, 0), true);
        AddBlob(at, new Vector3(0, 0.9f, 0), 0.05f, 0.4f, 0.4f, 1.6f, new Rgba(255, 255, 210, 255), new Rgba(255, 120, 30, 0), true);
        for (var i = 0; i < 7; i++)
        {
            var p = at + new Vector3((Next() - 0.5f) * 1.4f, (Next() - 0.2f) * 0.8f, -0.2f - Next() * 0.3f);
            var v = new Vector3((Next() - 0.5f) * 0.8f, 1.1f + Next() * 0.9f, 0);
            var grey = (byte)(70 + Next() * 40);
            AddBlob(p, v, 0.12f + Next() * 0.25f, 1.3f + Next() * 0.4f, 0.6f, 1.9f,
                new Rgba(grey, grey, (byte)(grey + 8), 190), new Rgba((byte)(grey + 60), (byte)(grey + 60), (byte)(grey + 66), 0), false);
        }
        for (var i = 0; i < 10; i++)
            AddBit(BitShape.Spark, at, RandomDirection() * 6f, 0.4f, 0.1f, -4f, 1.5f, new Rgba(255, 200, 80));
        WhiteFrame(0.35f, 0.1f);
    }

    /// <summary>The knock-out: a brief white frame over the whole view.</summary>
    public void KnockOut() => WhiteFrame(0.85f, 0.16f);

    /// <summary>A cleared mode: confetti falls and fireworks burst over the street while the ending plays.</summary>
    public void Celebrate()
    {
        confettiAge = 0;
        confettiDebt = 0;
        fireworksDone = 0;
        for (var i = 0; i < ConfettiAtOnce; i++) Confetto(ConfettiTop - Next() * ConfettiDrop);
    }

    private void Confetto(float y)
    {
        var p = new Vector3(SkyCentre.X + (Next() * 2 - 1) * SkyHalfWidth, y, SkyCentre.Z + (Next() - 0.5f) * 2f);
        var v = new Vector3((Next() - 0.5f) * 1.5f, -1f - Next(), 0);
        AddBit(BitShape.Confetti, p, v, 3.2f + Next(), 0.26f + Next() * 0.1f, -1.2f, 0.9f, Paper[(int)(Next() * Paper.Length) % Paper.Length]);
    }

    private void WhiteFrame(float peak, float life)
    {
        // A stronger frame is not cut short by a weaker one in the same moment.
        if (FrameAlpha > peak) return;
        framePeak = peak;
        frameLife = life;
        frameAge = 0;
    }

    public void Advance(float dt)
    {
        if (dt <= 0) return;
        frameAge += dt;
        if (confettiAge >= 0) AdvanceCelebration(dt);
        var bits = 0;
        for (var i = 0; i < Bits.Length; i++)
        {
            ref var b = ref Bits[i];
            if (!b.Alive) continue;
            b.Age += dt;
            if (b.Age >= b.Life)
            {
                b.Alive = false;
                continue;
            }
            b.Velocity.Y += b.Gravity * dt;
            b.Velocity *= MathF.Max(0, 1 - b.Drag * dt);
            if (b.Shape == BitShape.Confetti) b.Velocity.X += MathF.Sin(b.Age * 5f + b.Spin) * 2.2f * dt;
            b.Position += b.Velocity * dt;
            b.Angle += b.Spin * dt;
            bits++;
        }
        var blobs = 0;
        for (var i = 0; i < Blobs.Length; i++)
        {
            ref var o = ref Blobs[i];
            if (!o.Alive) continue;
            o.Age += dt;
            if (o.Age >= o.Life)
            {
                o.Alive = false;
                continue;
            }
            if (o.Age > 0) o.Position += o.Velocity * dt;
            blobs++;
        }
        LiveBits = bits;
        LiveBlobs = blobs;
    }

    private void AdvanceCelebration(float dt)
    {
        confettiAge += dt;
        if (confettiAge < ConfettiSeconds)
        {
            confettiDebt += ConfettiPerSecond * dt;
            while (confettiDebt >= 1)
            {
                confettiDebt -= 1;
                Confetto(ConfettiTop + Next() * 0.8f);
            }
        }
        while (fireworksDone < FireworkTimes.Length && confettiAge >= FireworkTimes[fireworksDone])
        {
            var side = fireworksDone % 2 == 0 ? -1 : 1;
            var at = SkyCentre + new Vector3(side * (2.5f + Next() * (SkyHalfWidth - 4f)), Next() * 1.4f - 0.4f, 0.5f);
            Firework(at, Paper[fireworksDone % Paper.Length]);
            fireworksDone++;
        }
    }

    private void Firework(Vector3 at, Rgba color)
    {
        AddBlob(at, Vector3.Zero, 0, 0.25f, 0.3f, 2.2f, Rgba.Lerp(color, Rgba.White, 0.6f), color with { A = 0 }, true);
        for (var i = 0; i < 22; i++)
            AddBit(BitShape.Spark, at, RandomDirection() * (3.2f + Next() * 0.6f), 1.0f + Next() * 0.3f, 0.11f, -1.5f, 1.2f,
                Rgba.Lerp(color, Rgba.White, Next() * 0.4f));
    }

    private void AddBit(BitShape shape, Vector3 at, Vector3 velocity, float life, float size, float gravity, float drag, Rgba color)
    {
        for (var i = 0; i < Bits.Length; i++)
        {
            ref var b = ref Bits[i];
            if (b.Alive) continue;
            b = new Bit
            {
                Shape = shape, Position = at, Velocity = velocity, Life = life, Size = size, Gravity = gravity, Drag = drag,
                Color = color, Axis = RandomDirection(), Angle = Next() * 6.283f, Spin = (Next() * 2 - 1) * 14f, Alive = true,
            };
            LiveBits++;
            return;
        }
    }

    private void AddBlob(Vector3 at, Vector3 velocity, float delay, float life, float size0, float size1, Rgba c0, Rgba c1, bool glow)
    {
        for (var i = 0; i < Blobs.Length; i++)
        {
            ref var o = ref Blobs[i];
            if (o.Alive) continue;
            o = new Blob
            {
                Position = at, Velocity = velocity, Age = -delay, Life = life, Size0 = size0, Size1 = size1,
                Color0 = c0, Color1 = c1, Glow = glow, Alive = true,
            };
            LiveBlobs++;
            return;
        }
    }

    /// <summary>0 up to 1, from a xorshift of its own.</summary>
    private float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomDirection()
    {
        var d = new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1);
        return d.LengthSquared() < 1e-4f ? Vector3.UnitY : Vector3.Normalize(d);
    }
}
