/*
 * Swings the object's scale back and forth, with Expansion holding the current direction as 1 or
 * -1.
 */
using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Objects;

/// <summary>The pulsing fuse flame of a bomb: scale between 1 and 1.5.</summary>
public sealed class fire : Component
{
    public int Expansion = 1;
    public float time = 0.566f;

    public override void Update()
    {
        var dt = World.Time.DeltaTime;
        // The scale moves 1 / 0.566 per second, so the 0.5 between the limits takes about 0.283 s
        // each way.
        Transform.LocalScale += Vector3.One * dt * Expansion / time;
        if (Transform.LocalScale.X >= 1.5f)
        {
            Transform.LocalScale = new Vector3(1.5f);
            Expansion = -1;
        }
        if (Transform.LocalScale.X <= 1f)
        {
            Transform.LocalScale = Vector3.One;
            Expansion = 1;
        }
    }
}
