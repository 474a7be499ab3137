using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;

namespace Zelvaro.Desktop.Rendering.Feel;

/// <summary>
/// The feel of the street, worked out once per drawn frame from what the game shows: the hit effects, the
/// picture's shake, the shadows, the bottles' streaks and the fighter's victory pose after a clear. It only
/// reads the world; the game's camera, rays, boxes and layouts never see any of it.
/// </summary>
public sealed class BoutFeel
{
    /// <summary>Shakes: a broken bottle, a returned one, a bomb, the knock-out (amplitude in scene units, seconds).</summary>
    public const float BreakShake = 0.07f, BreakShakeSeconds = 0.18f;
    public const float ReturnShake = 0.035f, ReturnShakeSeconds = 0.12f;
    public const float BombShake = 0.22f, BombShakeSeconds = 0.35f;
    public const float KnockOutShake = 0.42f, KnockOutShakeSeconds = 0.5f;
    /// <summary>The victory hop: height and beats per second.</summary>
    public const float HopHeight = 0.28f, HopRate = 2.2f;

    private readonly bool followBout;
    private int loadCount = -1;
    private bool cleared;
    private float victoryAge;

    /// <summary>followBout: find the bout controller after every scene load (the game); false: the caller sets the cast (the video).</summary>
    public BoutFeel(bool followBout = true) => this.followBout = followBout;

    public CameraShake Shake { get; } = new();
    public HitEffects Effects { get; } = new();
    public BoutSignals Signals { get; } = new();
    public BlobShadows Shadows { get; } = new();
    public BottleTrails Trails { get; } = new();
    public StreetCast Cast { get; private set; } = StreetCast.Empty;

    /// <summary>The clear message has come up and the fighter stands: he is drawn in his victory pose.</summary>
    public bool Victory => cleared && Cast.Fighter?.Mesh != null && ReferenceEquals(Cast.Fighter.Mesh, Cast.Standing);

    /// <summary>How high the victory hop lifts him now.</summary>
    public float VictoryLift => Victory ? HopHeight * MathF.Abs(MathF.Sin(victoryAge * MathF.PI * HopRate)) : 0;

    /// <summary>
    /// Something of the feel still changes from frame to frame (a shake, an effect, the white frame, falling
    /// confetti, the victory hop): a renderer that skips the redraw of a still screen must not skip this one.
    /// </summary>
    public bool Moving => Shake.Active || Effects.LiveBits > 0 || Effects.LiveBlobs > 0 || Effects.FrameAlpha > 0
        || Effects.ConfettiFalling || Victory;

    /// <summary>Sets what the effects follow (the video's own street) and starts afresh.</summary>
    public void Follow(StreetCast cast)
    {
        Cast = cast;
        Restart();
    }

    private void Restart()
    {
        Effects.Clear();
        Shake.Reset();
        Trails.Reset();
        cleared = false;
        victoryAge = 0;
    }

    public void Update(World world)
    {
        if (followBout && world.Scenes.LoadCount != loadCount)
        {
            loadCount = world.Scenes.LoadCount;
            var main = world.Find("SceneMain")?.GetComponent<SceneMain>();
            Signals.Attach(main);
            Cast = main != null ? StreetCast.Of(main) : StreetCast.Empty;
            Restart();
        }
        var dt = world.Time.DeltaTime;
        Signals.Read();
        for (var i = 0; i < Signals.Count; i++) React(Signals[i]);
        Effects.Advance(dt);
        Shake.Advance(dt);
        if (Victory) victoryAge += dt;
        Trails.Update(Cast.Bottles, dt);
        Shadows.Fill(Cast);
    }

    /// <summary>Dresses one event of the bout (also what the video's own choreography calls).</summary>
    public void React(in BoutEvent e)
    {
        switch (e.Kind)
        {
            case BoutSignal.Break:
                Effects.Break(e.Position, e.Color);
                Shake.Kick(BreakShake, BreakShakeSeconds);
                break;
            case BoutSignal.Return:
                Effects.Return(e.Position);
                Shake.Kick(ReturnShake, ReturnShakeSeconds);
                break;
            case BoutSignal.Bomb:
                Effects.Bomb(e.Position);
                Shake.Kick(BombShake, BombShakeSeconds);
                break;
            case BoutSignal.KnockOut:
                Effects.KnockOut();
                Shake.Kick(KnockOutShake, KnockOutShakeSeconds);
                break;
            case BoutSignal.Clear:
                cleared = true;
                Effects.Celebrate();
                break;
        }
    }

    /// <summary>The view matrix to draw with this frame.</summary>
    public Matrix4x4 View(in Matrix4x4 gameView) => Shake.Apply(gameView);
}
