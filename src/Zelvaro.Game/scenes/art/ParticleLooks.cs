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
        e.Size = 0.22f;
        e.StartColor = new Rgba(150, 255, 160);
        e.EndColor = new Rgba(40, 200, 90, 60);
    }

    /// <summary>A kicked bottle that only loses a colour: a short white-gold spark.</summary>
    public static void ReturnedBottle(ParticleEmitter e)
    {
        e.Count = 16;
        e.Lifetime = 0.45f;
        e.Speed = 5f;
        e.Gravity = 0f;
        e.Size = 0.2f;
        e.StartColor = new Rgba(255, 255, 210);
        e.EndColor = new Rgba(255, 210, 50, 0);
    }

    /// <summary>A bomb going off: big hot puffs that rise and burn to red.</summary>
    public static void Bomb(ParticleEmitter e)
    {
        e.Count = ParticleEmitter.MaxParticles;
        e.Lifetime = 0.8f;
        e.Speed = 5.5f;
        e.Gravity = 3f;
        e.Size = 0.6f;
        e.StartColor = new Rgba(255, 190, 40);
        e.EndColor = new Rgba(220, 40, 20, 60);
    }
}
