/*
 * Checks when routines, iterators that yield Wait values, run, resume and end. StartRoutine on a
 * component runs the body up to its first yield; the world's Step then resumes it once its frame
 * or game-time wait is over. The tests record progress in string lists, mostly through Steps, and
 * compare the exact order of entries. They also cover the ways a routine ends early: by name, by
 * hiding or destroying its object, or from inside its own body.
 */
using Zelvaro.Engine;
using static Zelvaro.Tests.Engine.EngineKit;

namespace Zelvaro.Tests.Engine;

public class RoutineTests
{
    /// <summary>
    /// Logs a numbered entry before each wait and an "end" entry after the last one. With name "a"
    /// and two waits the full log is a0, a1, aend, so the log shows exactly how far the body got.
    /// Being an iterator, it logs nothing until something advances it.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, string name, params Wait[] waits)
    {
        for (var i = 0; i < waits.Length; i++)
        {
            log.Add($"{name}{i}");
            yield return waits[i];
        }
        log.Add($"{name}end");
    }

    [Fact]
    public void FirstStepRunsAtOnceAndTheNextAFrameLater()
    {
        var w = NewWorld();
        var p = AddProbe(w);
        var log = new List<string>();
        p.StartRoutine("co", Steps(log, "a", Wait.NextFrame, Wait.NextFrame));
        Assert.Equal(["a0"], log);
        w.Step(Frame);
        Assert.Equal(["a0", "a1"], log);
        w.Step(Frame);
        Assert.Equal(["a0", "a1", "aend"], log);
        // Running off the end of the body also takes the routine off the running ones; nobody has
        // to stop it.
        Assert.False(p.IsRoutineRunning("co"));
    }

    // Frames until a wait of game seconds is over, with a time scale and a fixed frame time.
    [Theory]
    [InlineData(0.5f, 1f, 0.1f, 5)]
    [InlineData(0.5f, 0.5f, 0.1f, 10)]
    [InlineData(0.5f, 2f, 0.1f, 3)]
    [InlineData(0.16f, 1f, 1f / 60f, 10)]   // 9.6 frames: the tenth passes the end
    [InlineData(0.02f, 1f, 1f / 60f, 2)]
    [InlineData(0f, 1f, 0.1f, 1)]          // a zero wait still yields one frame
    public void WaitForCountsScaledGameTime(float seconds, float scale, float dt, int expectedFrames)
    {
        var w = NewWorld();
        w.Time.TimeScale = scale;
        var p = AddProbe(w);
        var log = new List<string>();
        p.StartRoutine("co", Steps(log, "a", Wait.For(seconds)));
        var frames = 0;
        // "a0" is logged at the start, so a second entry means the wait is over. A frame of dt
        // counts dt × scale: at scale 2 it is 0.2 s, giving 0.4 after two frames and 0.6 after
        // three, hence 3. The bound of 1000 turns a wait that never ends into a failed test
        // instead of a hang.
        while (log.Count < 2 && frames < 1000)
        {
            w.Step(dt);
            frames++;
        }
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void TimeScaleZeroHoldsWaitsUntilTimeRunsAgainButNotFrameWaits()
    {
        var w = NewWorld();
        var p = AddProbe(w);
        var timed = new List<string>();
        var framed = new List<string>();
        p.StartRoutine("timed", Steps(timed, "t", Wait.For(0.1f)));
        // Set after the timed routine has begun, so the pause must hold a wait that is already
        // under way, not just new ones.
        w.Time.TimeScale = 0;
        p.StartRoutine("framed", Steps(framed, "f", Wait.NextFrame, Wait.NextFrame));
        w.StepFrames(120, Frame);
        Assert.Equal(["t0"], timed);
        Assert.Equal(["f0", "f1", "fend"], framed);
        Assert.Equal(0, w.Time.DeltaTime);

        w.Time.TimeScale = 1;
        // Five frames make 0.083 s, short of the 0.1 s asked for. The 120 paused frames must have
        // added nothing, or the wait would end here.
        w.StepFrames(5, Frame);
        Assert.Equal(["t0"], timed);
        w.StepFrames(1, Frame); // 6 × 1/60 = 0.1 s of game time
        Assert.Equal(["t0", "tend"], timed);
    }

    [Fact]
    public void StopByNameEndsEveryRoutineOfThatNameOnThatComponentOnly()
    {
        var w = NewWorld();
        var a = AddProbe(w, "a");
        var b = AddProbe(w, "b");
        var log = new List<string>();
        a.StartRoutine("co", Steps(log, "a1-", Wait.NextFrame));
        a.StartRoutine("co", Steps(log, "a2-", Wait.NextFrame));
        a.StartRoutine("other", Steps(log, "ao-", Wait.NextFrame));
        b.StartRoutine("co", Steps(log, "b-", Wait.NextFrame));
        // Drops the entries from the first steps, which ran inside StartRoutine, so that the log
        // holds only what the Step below resumes.
        log.Clear();

        a.StopRoutine("co");
        Assert.False(a.IsRoutineRunning("co"));
        w.Step(Frame);
        // The survivors are the other name on the same component and the same name on another
        // component, resumed in the order they were started.
        Assert.Equal(["ao-end", "b-end"], log);
    }

    [Fact]
    public void ARoutineCanStopItselfByName()
    {
        var w = NewWorld();
        var p = AddProbe(w);
        var log = new List<string>();
        IEnumerator<Wait> Body()
        {
            log.Add("one");
            yield return Wait.NextFrame;
            // The stop does not cut the running step short: "two" is still logged, and the routine
            // ends at the next yield, so "three" is never reached.
            p.StopRoutine("co");
            log.Add("two");
            yield return Wait.NextFrame;
            log.Add("three");
        }
        p.StartRoutine("co", Body());
        w.StepFrames(3, Frame);
        Assert.Equal(["one", "two"], log);
        // An ended routine must also leave the world's list, or stopped routines would pile up
        // there.
        Assert.Equal(0, w.Routines.Count);
    }

    public enum Switch { DeactivateSelf, DeactivateParent, DestroySelf, DisableComponent }

    [Theory]
    [InlineData(Switch.DeactivateSelf, false)]
    [InlineData(Switch.DeactivateParent, false)]
    [InlineData(Switch.DestroySelf, false)]
    [InlineData(Switch.DisableComponent, true)]
    public void DeactivationEndsRoutinesButDisablingTheComponentDoesNot(Switch how, bool keepsRunning)
    {
        var w = NewWorld();
        var parent = w.CreateRoot("parent");
        var p = AddProbe(w, "child", parent);
        var log = new List<string>();
        p.StartRoutine("co", Steps(log, "a", Wait.For(0.05f), Wait.For(0.05f)));
        // One frame is 1/60 s, less than the 0.05 s wait, so the switch below strikes while the
        // routine is waiting after "a0".
        w.Step(Frame);
        switch (how)
        {
            case Switch.DeactivateSelf: p.GameObject.SetActive(false); break;
            case Switch.DeactivateParent: parent.SetActive(false); break;
            case Switch.DestroySelf: p.GameObject.Destroy(); break;
            case Switch.DisableComponent: p.Enabled = false; break;
        }
        // Half a second, well past the two waits of 0.05 s, so a routine that is still alive has
        // time to finish.
        w.StepFrames(30, Frame);
        Assert.Equal(keepsRunning ? ["a0", "a1", "aend"] : ["a0"], log);

        // Showing the object again does not bring an ended routine back.
        if (how is Switch.DeactivateSelf or Switch.DeactivateParent)
        {
            // Both objects are shown because either may be the hidden one; showing one that is
            // already active does no harm.
            p.GameObject.SetActive(true);
            parent.SetActive(true);
            w.StepFrames(30, Frame);
            Assert.Equal(["a0"], log);
        }
    }

    [Fact]
    public void StartingOnAnInactiveObjectRunsNothing()
    {
        var w = NewWorld();
        var p = AddProbe(w);
        p.GameObject.SetActive(false);
        var log = new List<string>();
        // Even the first step, which normally runs at once, is skipped. The caller still gets a
        // routine object back, so it can ask IsRunning without a null check.
        var r = p.StartRoutine("co", Steps(log, "a", Wait.NextFrame));
        Assert.Empty(log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void StoppingRunsTheBodysFinallyAndARoutineStartedThereSurvives()
    {
        var w = NewWorld();
        var p = AddProbe(w);
        var log = new List<string>();
        IEnumerator<Wait> Body()
        {
            try
            {
                yield return Wait.For(10);
            }
            finally
            {
                log.Add("finally");
                p.StartRoutine("after", Steps(log, "n", Wait.NextFrame));
            }
        }
        p.StartRoutine("co", Body());
        // The body is already inside its try, since StartRoutine ran it to the first yield; an
        // iterator disposed before it has started would not run its finally. That finally starts
        // "after" while the stop is in progress, and the stop must not sweep the new routine away.
        p.StopRoutine("co");
        w.Step(Frame);
        Assert.Equal(["finally", "n0", "nend"], log);
    }

    [Fact]
    public void ARoutineStartedInUpdateResumesTheNextFrameNotTheSame()
    {
        var w = NewWorld();
        var p = AddProbe(w);
        var log = new List<string>();
        p.OnUpdate = () =>
        {
            // Begun in the middle of a frame's updates. "aend" in the first frame would mean that
            // the routine was resumed in the same Step that started it.
            if (p.Updates == 1) p.StartRoutine("co", Steps(log, "a", Wait.NextFrame));
        };
        w.Step(Frame);
        Assert.Equal(["a0"], log);
        w.Step(Frame);
        Assert.Equal(["a0", "aend"], log);
    }

    public enum StartedIn { Completion, SceneCreation, Start, Update }

    [Theory]
    [InlineData(StartedIn.Completion)]
    [InlineData(StartedIn.SceneCreation)]
    [InlineData(StartedIn.Start)]
    [InlineData(StartedIn.Update)]
    public void WaitsCountFromTheFrameInWhichTheRoutineStartedWhereverItStarted(StartedIn where)
    {
        var w = NewWorld();
        var framed = new List<string>();
        var timed = new List<string>();
        var armed = false;
        void Begin(Component c)
        {
            // While not armed the hooks do nothing, so the first load and its three frames leave
            // both logs empty and the world is past its first frame when the real start comes.
            if (!armed) return;
            c.StartRoutine("framed", Steps(framed, "f", Wait.NextFrame));
            c.StartRoutine("timed", Steps(timed, "t", Wait.For(0.05f)));
        }
        w.Scenes.Register("S", world =>
        {
            var p = AddProbe(world, "p");
            // The hooks are set after AddProbe has returned, so this case depends on OnAwake being
            // called later than that, during the creation of the scene.
            if (where == StartedIn.SceneCreation) p.OnAwake = () => Begin(p);
            if (where == StartedIn.Start) p.OnStart = () => Begin(p);
            if (where == StartedIn.Update) p.OnUpdate = () => { if (p.Updates == 1) Begin(p); };
        });
        w.Scenes.LoadNow("S");
        w.StepFrames(3, 0.02f);
        armed = true;
        // Completion starts the routines on the probe that is already there, from a callback
        // posted to the main thread. The other cases load the scene again, which makes a new probe
        // whose awake, start and first update happen in the next Step.
        if (where == StartedIn.Completion) w.MainThread.Post(() => Begin(w.Find("p")!.GetRequired<Probe>()));
        else w.Scenes.Load("S");

        // The frame of the start must not count toward the wait. If its 0.02 s did, the timed
        // routine would reach 0.06 s in the third Step instead of the fourth.
        w.Step(0.02f);
        Assert.Equal(["f0"], framed);
        Assert.Equal(["t0"], timed);
        w.Step(0.02f);
        Assert.Equal(["f0", "fend"], framed);
        w.Step(0.02f);
        Assert.Equal(["t0"], timed);             // 0.04 s
        w.Step(0.02f);
        Assert.Equal(["t0", "tend"], timed);     // 0.06 s
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoutineThatHidesItsOwnObjectFinishesItsStepThenEnds(bool inFirstStep)
    {
        var w = NewWorld();
        var p = AddProbe(w);
        var log = new List<string>();
        IEnumerator<Wait> Body()
        {
            try
            {
                // Chooses whether the object is hidden inside StartRoutine or in a later resume by
                // the world. Both paths must give the same log.
                if (!inFirstStep) yield return Wait.NextFrame;
                log.Add("hide");
                p.GameObject.SetActive(false);
                log.Add("after hide");
                yield return Wait.NextFrame;
                log.Add("next");
            }
            finally
            {
                log.Add("finally");
            }
        }
        p.StartRoutine("co", Body());
        w.StepFrames(3, Frame);
        // "after hide" shows that hiding does not interrupt the step. The routine is ended at its
        // next yield, where its finally still runs, and "next" is not reached.
        Assert.Equal(["hide", "after hide", "finally"], log);
        Assert.False(p.IsRoutineRunning("co"));
    }
}
