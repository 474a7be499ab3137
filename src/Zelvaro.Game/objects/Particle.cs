/*
 * Puts a hit effect at the given x and y but at its own depth Z, then starts the emitter.
 */
using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Objects;

/// <summary>A pooled hit effect placed at an enemy's position.</summary>
public sealed class Particle : Component
{
    public float Z = -4f;
    public float ROTATION_Y = 45f;

    public ParticleEmitter Emitter => GameObject.GetRequired<ParticleEmitter>();
    public bool IsPlaying => Emitter.IsPlaying;

    public void Init(Vector3 position)
    {
        Transform.LocalPosition = new Vector3(position.X, position.Y, Z);
        // Left of centre turns by -45 degrees, x of 0 or more by +45.
        Transform.LocalEulerAngles = new Vector3(0, position.X < 0 ? -ROTATION_Y : ROTATION_Y, 0);
        Emitter.Play();
    }

    public void InitForBomb(Vector3 position)
    {
        // The rotation stays as it was.
        Transform.LocalPosition = new Vector3(position.X, position.Y + 0.8f, Z);
        Emitter.Play();
    }
}
