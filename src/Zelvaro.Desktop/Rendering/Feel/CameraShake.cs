using System.Numerics;

namespace Zelvaro.Desktop.Rendering.Feel;

/// <summary>
/// A short shake of the picture, applied to the view matrix the renderer draws with. The game's camera object,
/// its rays and every box stay where they are; only the drawn picture moves.
/// </summary>
public sealed class CameraShake
{
    private float age;
    private float duration;
    private float amplitude;

    /// <summary>How far the picture is moved now, in scene units (0 when still).</summary>
    public float Strength => duration <= 0 || age >= duration ? 0 : amplitude * Falloff(age / duration);

    public bool Active => Strength > 0;

    /// <summary>Starts a shake; a weaker one never cuts a stronger one short.</summary>
    public void Kick(float amplitude, float duration)
    {
        if (amplitude <= 0 || duration <= 0 || amplitude < Strength) return;
        this.amplitude = amplitude;
        this.duration = duration;
        age = 0;
    }

    public void Advance(float dt)
    {
        if (duration > 0) age += Math.Max(0, dt);
    }

    public void Reset()
    {
        age = 0;
        duration = 0;
        amplitude = 0;
    }

    /// <summary>Camera-space offset: quick, uneven sines so the shake does not read as a wobble.</summary>
    public Vector3 Offset
    {
        get
        {
            var s = Strength;
            if (s <= 0) return Vector3.Zero;
            return new Vector3(s * MathF.Sin(age * 83f + 0.4f), s * 0.8f * MathF.Sin(age * 61f + 1.9f), 0);
        }
    }

    /// <summary>The view matrix to draw with: the game's own one, moved by the shake.</summary>
    public Matrix4x4 Apply(in Matrix4x4 view)
    {
        var s = Strength;
        if (s <= 0) return view;
        var roll = s * 0.02f * MathF.Sin(age * 47f);
        return view * Matrix4x4.CreateRotationZ(roll) * Matrix4x4.CreateTranslation(Offset);
    }

    private static float Falloff(float t) => (1 - t) * (1 - t);
}
