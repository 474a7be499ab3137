using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;

namespace Zelvaro.Desktop.Rendering.Feel;

/// <summary>What happened in the bout this frame, as the renderer can tell it from what the game already shows.</summary>
public enum BoutSignal { Break, Return, Bomb, KnockOut, Clear }

/// <summary>One thing to dress up: what and where (in the scene's space).</summary>
public readonly record struct BoutEvent(BoutSignal Kind, Vector3 Position, Rgba Color);

/// <summary>
/// Reads the bout's own signals, once per drawn frame: a burst of the broken-bottle, returned-bottle or bomb
/// pool started since the last reading (the game starts them where the hit was); the stop of the bout with the
/// fighter down (the knock-out); and, after a stop with him standing, the board's clear message, which the
/// clear ending shows together with his standing pose. It adds no logic to the game and changes nothing in it.
/// </summary>
public sealed class BoutSignals
{
    public const int MaxEvents = 32;
    /// <summary>The board's message for a cleared level.</summary>
    public const int ClearMessage = 8;

    private readonly BoutEvent[] events = new BoutEvent[MaxEvents];
    private ParticleEmitter?[] breaks = [], returns = [], bombs = [];
    private int[] seenBreaks = [], seenReturns = [], seenBombs = [];
    private SceneMain? main;
    private bool wasRunning;
    private bool stoppedStanding;
    private MeshRenderer? board;
    private Mesh? clearMessage;

    public int Count { get; private set; }
    public BoutEvent this[int i] => events[i];
    public SceneMain? Main => main;

    /// <summary>Follows a bout controller (null outside the bout); the emitters are looked up once here.</summary>
    public void Attach(SceneMain? controller)
    {
        main = controller;
        wasRunning = false;
        stoppedStanding = false;
        Count = 0;
        board = controller?.MESS?.GetComponent<MeshRenderer>();
        var messages = controller?.MESS?.GetComponent<Zelvaro.Game.Objects.MESS>()?.mefMessage;
        clearMessage = messages != null && messages.Length > ClearMessage ? messages[ClearMessage] : null;
        breaks = Emitters(controller?.Particle, out seenBreaks);
        returns = Emitters(controller?.ParticleSmall, out seenReturns);
        bombs = Emitters(controller?.ParticleBomb, out seenBombs);
    }

    private static ParticleEmitter?[] Emitters(GameObject[]? pool, out int[] seen)
    {
        pool ??= [];
        var list = new ParticleEmitter?[pool.Length];
        seen = new int[pool.Length];
        for (var i = 0; i < pool.Length; i++)
        {
            list[i] = pool[i]?.GetComponent<ParticleEmitter>();
            seen[i] = list[i]?.Plays ?? 0;
        }
        return list;
    }

    /// <summary>Gathers what happened since the last reading (call once per drawn frame).</summary>
    public void Read()
    {
        Count = 0;
        if (main == null) return;
        Bursts(breaks, seenBreaks, BoutSignal.Break);
        Bursts(returns, seenReturns, BoutSignal.Return);
        Bursts(bombs, seenBombs, BoutSignal.Bomb);
        var running = main.FlagStart;
        var at = main.Player != null ? main.Player.Transform.WorldPosition : Vector3.Zero;
        if (wasRunning && !running)
        {
            if (main.FlagLife) stoppedStanding = true;
            else Add(new BoutEvent(BoutSignal.KnockOut, at, Rgba.White));
        }
        wasRunning = running;
        if (stoppedStanding && clearMessage != null && board is { Enabled: true } b && ReferenceEquals(b.Mesh, clearMessage))
        {
            stoppedStanding = false;
            Add(new BoutEvent(BoutSignal.Clear, at, Rgba.White));
        }
    }

    /// <summary>A burst is new when its emitter was started again since the last reading.</summary>
    private void Bursts(ParticleEmitter?[] pool, int[] seen, BoutSignal kind)
    {
        for (var i = 0; i < pool.Length; i++)
        {
            var e = pool[i];
            if (e == null || e.Plays == seen[i]) continue;
            seen[i] = e.Plays;
            Add(new BoutEvent(kind, e.Transform.WorldPosition, e.StartColor));
        }
    }

    private void Add(in BoutEvent e)
    {
        if (Count < events.Length) events[Count++] = e;
    }
}
