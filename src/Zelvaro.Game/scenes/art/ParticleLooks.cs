using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>The bursts of the hits: broken glass, the spark of a returned bottle, a bomb's blast.</summary>
public static class ParticleLooks
{
    /// <summary>A green bottle shattering: many small shards falling fast.</summary>
    public static void BrokenBottle(ParticleEmitter e)
    {
        e.Count = ParticleEmitter.MaxParticles;
        e.Lifetime = 0.7f;
        e.Speed = 6.5f;
        e.Gravity = -14f;
        e.Size = 0.2f;
        e.StartColor = new Rgba(170, 255, 170);
        e.EndColor = new Rgba(40, 180, 70, 0);
    }

    /// <summary>A kicked bottle that only loses a colour: a short white-gold spark.</summary>
    public static void ReturnedBottle(ParticleEmitter e)
    {
        e.Count = 12;
        e.Lifetime = 0.35f;
        e.Speed = 4f;
        e.Gravity = 0f;
        e.Size = 0.16f;
        e.StartColor = new Rgba(255, 255, 220);
        e.EndColor = new Rgba(255, 200, 40, 0);
    }

    /// <summary>A bomb going off: big orange puffs that rise and darken.</summary>
    public static void Bomb(ParticleEmitter e)
    {
        e.Count = ParticleEmitter.MaxParticles;
        e.Lifetime = 0.9f;
        e.Speed = 5f;
        e.Gravity = 3f;
        e.Size = 0.55f;
        e.StartColor = new Rgba(255, 230, 90);
        e.EndColor = new Rgba(110, 40, 30, 0);
    }
}
