namespace Zelvaro.Engine;

/// <summary>What a routine waits for after a step: one frame, or a span of game (scaled) seconds.</summary>
public readonly struct Wait
{
    private Wait(float seconds, bool frame)
    {
        Seconds = seconds;
        IsFrame = frame;
    }

    public float Seconds { get; }
    public bool IsFrame { get; }

    public static Wait NextFrame => new(0f, true);
    public static Wait For(float seconds) => new(seconds, false);
}

public sealed class Routine
{
    internal Routine(Component owner, string name, IEnumerator<Wait> body)
    {
        Owner = owner;
        Name = name;
        Body = body;
    }

    public Component Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; private set; } = true;

    internal IEnumerator<Wait> Body;
    /// <summary>The game seconds the routine waits for; negative for the next frame.</summary>
    internal double WaitFor;
    /// <summary>Game seconds passed since the wait began, summed frame by frame.</summary>
    internal double Waited;
    internal long YieldFrame;
    internal bool Stepping;

    /// <summary>
    /// Ends the routine: its finally blocks run now, or, when it stops itself (or hides its own object)
    /// in the middle of a step, once that step has reached its next wait.
    /// </summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        if (!Stepping) Body.Dispose();
    }

    internal void Finish() => IsRunning = false;
}

/// <summary>Runs the timed routines of every component, once per frame after the updates.</summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Routine> running = new(64);

    internal RoutineScheduler(World world) => this.world = world;

    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < running.Count; i++) if (running[i].IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, string name, IEnumerator<Wait> body)
    {
        var r = new Routine(owner, name, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.GameObject.IsDestroyed)
        {
            r.Finish();
            return r;
        }
        running.Add(r);
        Step(r);
        return r;
    }

    // Index loops throughout: stopping disposes the body, whose finally blocks may start routines.
    internal void Stop(Component owner, string name)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner) && r.Name == name) r.Stop();
        }
    }

    internal void StopAllOn(GameObject go)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && IsUnder(r.Owner.GameObject, go)) r.Stop();
        }
    }

    internal bool IsRunning(Component owner, string name)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner) && r.Name == name) return true;
        }
        return false;
    }

    private static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>
    /// Resumes each routine whose wait is over; routines yielded in this frame wait at least a frame. A wait counts
    /// the frame times that passed since it began, never the world's clock, so a routine resumes in the same frame
    /// of its own however long the world has run (a sum of small steps onto a large clock would round differently).
    /// </summary>
    internal void ResumeDue()
    {
        var frame = world.Time.FrameCount;
        var dt = world.Time.DeltaTime;
        // Routines started while resuming are appended and are not resumed in the same frame.
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.YieldFrame >= frame) continue;
            r.Waited += dt;
            if (r.Waited + 1e-9 < r.WaitFor) continue;
            Step(r);
        }
        Compact();
    }

    private void Step(Routine r)
    {
        bool more;
        r.Stepping = true;
        try
        {
            more = r.Body.MoveNext();
        }
        catch
        {
            r.Finish();
            throw;
        }
        finally
        {
            r.Stepping = false;
        }
        if (!r.IsRunning)
        {
            r.Body.Dispose(); // stopped during its own step
            return;
        }
        if (!more)
        {
            r.Finish();
            return;
        }
        var w = r.Body.Current;
        r.YieldFrame = world.Time.FrameCount;
        r.WaitFor = w.IsFrame ? -1 : w.Seconds;
        r.Waited = 0;
    }

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < running.Count; i++)
            if (running[i].IsRunning) running[w++] = running[i];
        running.RemoveRange(w, running.Count - w);
    }
}
