using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Objects;

/// <summary>
/// The title's slow life moves in ticks of game time, not every frame: a window that redraws only when its
/// picture changed then shades eight pictures a second for the idle title instead of every frame.
/// </summary>
public static class LifeClock
{
    public const int TicksPerSecond = 8;

    /// <summary>The time of the last tick at or before <paramref name="time"/>.</summary>
    public static double Tick(double time) => Math.Floor(time * TicksPerSecond) / TicksPerSecond;
}

/// <summary>
/// Slides its object along x at a steady speed and wraps every <see cref="Period"/> units, so two copies of a
/// picture one period apart drift for ever without a jump. Game time drives it: a pause holds it.
/// </summary>
public sealed class Drift : Component
{
    public float Speed = 0.6f;
    public float Period = 180f;
    private Vector3 origin;

    public override void Awake() => origin = Transform.LocalPosition;

    public override void Update()
    {
        var x = (float)(LifeClock.Tick(World.Time.Time) * Speed % Period);
        Transform.LocalPosition = origin + new Vector3(x, 0, 0);
    }
}

/// <summary>Switches its object's renderer on and off: lit for <see cref="OnSeconds"/> of every <see cref="CycleSeconds"/>.</summary>
public sealed class Blink : Component
{
    public float CycleSeconds = 3.5f;
    public float OnSeconds = 2.4f;
    /// <summary>Where in the cycle the object starts, so that neighbours do not blink together.</summary>
    public float Offset;

    private MeshRenderer? look;

    public bool IsLit(double time) => (time + Offset) % CycleSeconds < OnSeconds;

    public override void Awake() => look = GameObject.GetComponent<MeshRenderer>();

    public override void Update()
    {
        if (look != null) look.Enabled = IsLit(LifeClock.Tick(World.Time.Time));
    }
}

/// <summary>A soft glow widget that swells and fades gently, to draw the eye to the button it lies under.</summary>
public sealed class Pulse : Component
{
    public float Seconds = 1.6f;
    /// <summary>How much wider and taller the glow grows at its peak, in canvas units.</summary>
    public Vector2 Swell = new(40, 24);
    public byte MinAlpha = 60;
    public byte MaxAlpha = 200;
    private Image glow = null!;
    private Vector2 baseSize;

    public override void Awake()
    {
        glow = GameObject.GetRequired<Image>();
        baseSize = glow.Size;
    }

    /// <summary>0 at rest, 1 at the peak of the swell.</summary>
    public float Phase(double time) => 0.5f - 0.5f * MathF.Cos((float)(time % Seconds / Seconds) * MathF.Tau);

    public override void Update()
    {
        var k = Phase(LifeClock.Tick(World.Time.Time));
        glow.Size = baseSize + Swell * k;
        glow.Color = glow.Color with { A = (byte)(MinAlpha + (MaxAlpha - MinAlpha) * k) };
    }
}
