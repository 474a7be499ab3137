using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Rendering.Feel;

/// <summary>A faint streak behind a moving bottle: where the bottle is, which way it goes, how long the streak is.</summary>
public readonly record struct Trail(Vector3 Head, Vector3 Direction, float Length, Rgba Color);

/// <summary>
/// Follows the bottles of the pool from frame to frame and gives each moving one a streak that reaches past
/// its own half length by the way it travels in a fifth of a second. A bottle that hangs still or has just
/// appeared has none.
/// </summary>
public sealed class BottleTrails
{
    public const float Seconds = 0.2f;
    /// <summary>About half a bottle: the streak starts at its middle, so this much of it lies behind the bottle.</summary>
    public const float Reach = 0.4f;
    public const float MaxLength = 2.2f;
    /// <summary>Slower than this (units per second) leaves no streak.</summary>
    public const float MinSpeed = 1f;

    private Vector3[] last = [];
    private bool[] seen = [];
    private readonly Trail[] items = new Trail[16];

    public int Count { get; private set; }
    public Trail this[int i] => items[i];

    public void Reset()
    {
        Array.Clear(seen);
        Count = 0;
    }

    public void Update(GameObject[] bottles, float dt)
    {
        if (last.Length != bottles.Length)
        {
            last = new Vector3[bottles.Length];
            seen = new bool[bottles.Length];
        }
        // A still frame (pause) keeps the streaks as they were.
        if (dt <= 0) return;
        Count = 0;
        for (var i = 0; i < bottles.Length; i++)
        {
            var o = bottles[i];
            if (o == null || !o.ActiveInHierarchy)
            {
                seen[i] = false;
                continue;
            }
            var p = o.Transform.WorldPosition;
            if (seen[i] && Count < items.Length)
            {
                var v = (p - last[i]) / dt;
                var speed = v.Length();
                if (speed >= MinSpeed && speed < 200f)
                {
                    var color = o.GetComponent<MeshRenderer>()?.Material?.Color ?? Rgba.White;
                    items[Count++] = new Trail(p, v / speed, MathF.Min(MaxLength, Reach + speed * Seconds), color);
                }
            }
            last[i] = p;
            seen[i] = true;
        }
    }
}
