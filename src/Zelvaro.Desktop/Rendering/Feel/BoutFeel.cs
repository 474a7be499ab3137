using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Rendering.Feel;

/// <summary>
/// The feel of the street, worked out once per drawn frame from what the game tells its outlet and from the
/// street's objects: the hit effects, the picture's shake, the shadows, the bottles' streaks and the fighter's
/// victory pose after a clear. It only reads the world; the game's camera, rays, boxes and layouts never see any of it.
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

    /// <summary>
    /// A frame's events are dressed kind by kind in this order: the effects draw their spread from one random
    /// source, so a frame's picture does not depend on which contact the engine happened to report first.
    /// </summary>
    private static readonly BoutSignal[] DressingOrder =
        [BoutSignal.Break, BoutSignal.Return, BoutSignal.Bomb, BoutSignal.KnockOut, BoutSignal.Clear, BoutSignal.VictoryPose];

    private readonly BoutEvent[] dressed = new BoutEvent[PresentationQueue.Capacity];
    private int dressedCount;
    private int loadCount = -1;
    private double lastTime = double.NaN;
    private bool cleared, posed;
    private float victoryAge;

    public BoutFeel() : this(new PresentationQueue())
    {
    }

    public BoutFeel(PresentationQueue outlet) => Outlet = outlet;

    /// <summary>Where the game (or the house video) tells what happened.</summary>
    public PresentationQueue Outlet { get; private set; }

    /// <summary>Listens to the outlet the game was given (the composition root's call).</summary>
    public void Listen(PresentationQueue outlet) => Outlet = outlet;

    public CameraShake Shake { get; } = new();
    public HitEffects Effects { get; } = new();
    public BlobShadows Shadows { get; } = new();
    public BottleTrails Trails { get; } = new();
    public StreetCast Cast { get; private set; } = StreetCast.Empty;

    /// <summary>The events dressed by the last <see cref="Update"/>, in the order they were dressed.</summary>
    public ReadOnlySpan<BoutEvent> Dressed => dressed.AsSpan(0, dressedCount);

    /// <summary>The clear message has come up and the fighter took his pose for it: he is drawn in his victory pose.</summary>
    public bool Victory => cleared && posed && Cast.Fighter != null;

    /// <summary>How high the victory hop lifts him now.</summary>
    public float VictoryLift => Victory ? HopHeight * MathF.Abs(MathF.Sin(victoryAge * MathF.PI * HopRate)) : 0;

    /// <summary>
    /// Something of the feel still changes from frame to frame (a shake, an effect, the white frame, falling
    /// confetti, the victory hop): a renderer that skips the redraw of a still screen must not skip this one.
    /// </summary>
    public bool Moving => Shake.Active || Effects.LiveBits > 0 || Effects.LiveBlobs > 0 || Effects.FrameAlpha > 0
        || Effects.ConfettiFalling || Victory;

    private void Restart()
    {
        Effects.Clear();
        Shake.Reset();
        Trails.Reset();
        cleared = false;
        posed = false;
        victoryAge = 0;
    }

    /// <summary>Moves the feel on by this frame: a new scene or a new street starts afresh, then the told events are dressed.</summary>
    public void Update(World world)
    {
        // A scene of its own leaves the street behind; a bout's scene tells its new one at once.
        if (world.Scenes.LoadCount != loadCount)
        {
            loadCount = world.Scenes.LoadCount;
            Cast = StreetCast.Empty;
            Restart();
        }
        if (Outlet.TakeStreet() is { } street)
        {
            Cast = street;
            Restart();
        }
        DressTold();
        var dt = Elapsed(world.Time);
        Effects.Advance(dt);
        Shake.Advance(dt);
        if (Victory) victoryAge += dt;
        Trails.Update(Cast.Bottles, dt);
        Shadows.Fill(Cast);
    }

    /// <summary>
    /// The game time since the last update: the host may run several steps of the game, or none, between two
    /// drawn frames, and the looks keep the game's pace (a pause, at a time scale of 0, holds them).
    /// </summary>
    private float Elapsed(GameTime time)
    {
        var dt = double.IsNaN(lastTime) ? time.DeltaTime : (float)(time.Time - lastTime);
        lastTime = time.Time;
        return Math.Max(0, dt);
    }

    private void DressTold()
    {
        dressedCount = 0;
        var told = Outlet;
        for (var k = 0; k < DressingOrder.Length; k++)
            for (var i = 0; i < told.Count; i++)
            {
                var e = told[i];
                if (e.Kind != DressingOrder[k]) continue;
                React(e);
                dressed[dressedCount++] = e;
            }
        told.Clear();
    }

    private void React(in BoutEvent e)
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
            case BoutSignal.VictoryPose:
                posed = true;
                break;
        }
    }

    /// <summary>The view matrix to draw with this frame.</summary>
    public Matrix4x4 View(in Matrix4x4 gameView) => Shake.Apply(gameView);
}
