/*
 * Pins when components are created, started, updated, drawn and destroyed. Most scenarios place a
 * Probe, which counts and logs its own calls, step the World a known number of frames and compare
 * the counts. Creation waits until a scene is fully built, or until a hidden object is first
 * shown; Start comes before the first update and is not repeated. Scene loads, cameras and
 * destruction are checked against the same rules, since they decide which objects take part in a
 * frame.
 */
using System.Numerics;
using Zelvaro.Engine;
using static Zelvaro.Tests.Engine.EngineKit;

namespace Zelvaro.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void CreationRunsAfterTheWholeSceneIsBuiltInBuildOrderThenStartOnceBeforeTheFirstUpdate()
    {
        var w = NewWorld();
        var log = new List<string>();
        w.Scenes.Register("S", world =>
        {
            var first = AddProbe(world, "first");
            // Looks up an object that is added later in the builder. It is found because the
            // creation calls wait for the builder to return, so an Awake may rely on the rest of
            // its scene.
            first.OnAwake = () => log.Add("first awake sees second: " + (world.Find("second") != null));
            first.OnStart = () => log.Add("first start");
            first.OnUpdate = () => log.Add("first update");
            var second = AddProbe(world, "second", new GameObject("holder", first.GameObject));
            second.OnAwake = () => log.Add("second awake");
            second.OnStart = () => log.Add("second start");
            log.Add("built");
        });
        w.Scenes.LoadNow("S");
        // LoadNow builds the scene and runs the creation calls before it returns; the starts wait
        // for the first step.
        Assert.Equal(["built", "first awake sees second: True", "second awake"], log);
        w.StepFrames(3, Frame);
        // Both starts come before any update, not start and update object by object.
        Assert.Equal(
            ["built", "first awake sees second: True", "second awake", "first start", "second start",
             "first update", "first update", "first update"], log);
    }

    /// <summary>
    /// The ways to stop updates: on the component, on its object, or on the parent, which reaches
    /// the child through the hierarchy.
    /// </summary>
    public enum Gate { None, DisableComponent, DeactivateSelf, DeactivateParent }

    [Theory]
    [InlineData(Gate.None, 5)]
    [InlineData(Gate.DisableComponent, 2)]
    [InlineData(Gate.DeactivateSelf, 2)]
    [InlineData(Gate.DeactivateParent, 2)]
    public void UpdatesRunOnlyWhileEnabledAndActiveInHierarchy(Gate gate, int expectedUpdates)
    {
        var w = NewWorld();
        var parent = w.CreateRoot("parent");
        var p = AddProbe(w, "child", parent);
        w.StepFrames(2, Frame);
        switch (gate)
        {
            case Gate.DisableComponent: p.Enabled = false; break;
            case Gate.DeactivateSelf: p.GameObject.SetActive(false); break;
            case Gate.DeactivateParent: parent.SetActive(false); break;
        }
        Assert.Equal(gate == Gate.None, p.IsActiveAndEnabled);
        w.StepFrames(3, Frame);
        Assert.Equal(expectedUpdates, p.Updates);

        // Switched back on: updates resume and Start does not run again.
        p.Enabled = true;
        // All three switches are set back whichever was used, so one path serves every case;
        // setting one that is already on must not start the component again.
        p.GameObject.SetActive(true);
        parent.SetActive(true);
        w.Step(Frame);
        Assert.Equal(expectedUpdates + 1, p.Updates);
        Assert.Equal(["start"], p.Log);
    }

    [Fact]
    public void AnObjectCreatedHiddenIsCreatedAndStartedOnlyWhenFirstShown()
    {
        var w = NewWorld();
        var awakes = 0;
        w.Scenes.Register("S", world =>
        {
            var pool = world.CreateRoot("pool");
            var p = AddProbe(world, "bottle", pool);
            p.OnAwake = () => awakes++;
            // Hidden while the scene is still being built, hence before its creation call is due,
            // which then waits for the first showing.
            p.GameObject.SetActive(false);
        });
        w.Scenes.LoadNow("S");
        w.StepFrames(3, Frame);
        var bottle = w.Roots[0].Find("bottle")!;
        var probe = bottle.GetRequired<Probe>();
        Assert.Equal(0, awakes);
        Assert.Empty(probe.Log);

        bottle.SetActive(true);
        // Creation runs inside SetActive itself, but Start still waits for the next step.
        Assert.Equal(1, awakes); // at once
        w.Step(Frame);
        Assert.Equal(["start"], probe.Log);
        Assert.Equal(1, probe.Updates);
        bottle.SetActive(false);
        bottle.SetActive(true);
        w.Step(Frame);
        Assert.Equal(1, awakes);
        Assert.Equal(["start"], probe.Log);
    }

    [Fact]
    public void AComponentSwitchedOffBeforeItsFirstFrameStartsWhenSwitchedOn()
    {
        var w = NewWorld();
        var p = AddProbe(w);
        // Switching off the component puts off its Start just as hiding the object does, and no
        // update is made up for the two frames missed.
        p.Enabled = false;
        w.StepFrames(2, Frame);
        Assert.Empty(p.Log);
        p.Enabled = true;
        w.Step(Frame);
        Assert.Equal(["start"], p.Log);
        Assert.Equal(1, p.Updates);
    }

    /// <summary>
    /// Yes is the control case; each other value breaks one condition for being drawn, so a failure
    /// points at that condition.
    /// </summary>
    public enum Drawn { Yes, RendererOff, ObjectHidden, BehindCamera, FarToTheSide, NoMesh, NoCamera, CameraOff }

    [Theory]
    [InlineData(Drawn.Yes, 3)]
    [InlineData(Drawn.RendererOff, 0)]
    [InlineData(Drawn.ObjectHidden, 0)]
    [InlineData(Drawn.BehindCamera, 0)]
    [InlineData(Drawn.FarToTheSide, 0)]
    [InlineData(Drawn.NoMesh, 0)]
    [InlineData(Drawn.NoCamera, 0)]
    [InlineData(Drawn.CameraOff, 0)]
    public void TheBeforeDrawNotificationComesOnlyWhenTheObjectIsDrawn(Drawn how, int expected)
    {
        var w = NewWorld();
        var cam = how == Drawn.NoCamera ? null : AddCamera(w);
        var r = AddModel(w, "bottle", Vector3.Zero);
        var p = r.GameObject.AddComponent<Probe>();
        switch (how)
        {
            case Drawn.RendererOff: r.Enabled = false; break;
            case Drawn.ObjectHidden: r.GameObject.SetActive(false); break;
            case Drawn.BehindCamera: r.Transform.LocalPosition = new Vector3(0, 0, -20); break;
            case Drawn.FarToTheSide: r.Transform.LocalPosition = new Vector3(100, 0, 0); break;
            case Drawn.NoMesh: r.Mesh = null; break;
            case Drawn.CameraOff: cam!.Enabled = false; break;
        }
        w.StepFrames(3, Frame);
        // Three frames give three notifications or none. The visible list is checked too, so the
        // notification and the draw cannot disagree.
        Assert.Equal(expected, p.WillRenders);
        Assert.Equal(expected > 0, w.Render.Visible.Contains(r));
    }

    [Fact]
    public void TheBeforeDrawNotificationFollowsTheUpdateOfTheSameFrame()
    {
        // A mover clears its "seen" flag in its update; the draw that follows sets it again.
        var w = NewWorld();
        AddCamera(w);
        var r = AddModel(w, "bottle", Vector3.Zero);
        var p = r.GameObject.AddComponent<Probe>();
        var seenAtUpdate = new List<int>();
        p.OnUpdate = () => seenAtUpdate.Add(p.WillRenders);
        w.StepFrames(3, Frame);
        // Each update sees the draws of earlier frames only: 0 in the first, 1 in the second, 2 in
        // the third. A notification sent before the update would give 1, 2, 3.
        Assert.Equal([0, 1, 2], seenAtUpdate);
    }

    [Fact]
    public void TheMainCameraIsTheOneTaggedSoEvenWhenAnotherCameraCameFirst()
    {
        var w = NewWorld();
        // Created first and left untagged, so picking the first camera found would choose it and
        // the model would not be visible.
        var other = w.CreateRoot("Sky Camera").AddComponent<Camera>();
        other.Transform.LocalPosition = new Vector3(0, 0, 100); // looks away from the model
        var main = AddCamera(w);
        var r = AddModel(w, "bottle", Vector3.Zero);
        w.Step(Frame);
        Assert.Same(main, w.Render.MainCamera);
        Assert.Contains(r, w.Render.Visible);
        // With the tagged camera inactive, the world falls back to the other active one instead of
        // drawing without a camera.
        main.GameObject.SetActive(false);
        w.Step(Frame);
        Assert.Same(other, w.Render.MainCamera);
    }

    [Fact]
    public void SurvivorsKeepTheirComponentsAndRoutinesAcrossLoadsAndStartOnlyOnce()
    {
        var w = NewWorld();
        Probe? manager = null;
        // Logs once when started and once in each later frame, so two frames give two ticks. The
        // finally block runs when the routine is stopped and its enumerator disposed, which makes
        // the end visible in the log.
        IEnumerator<Wait> Tick(List<string> log)
        {
            try
            {
                while (true)
                {
                    log.Add("tick");
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                log.Add("ended");
            }
        }
        var managerTicks = new List<string>();
        var sceneTicks = new List<string>();
        w.Scenes.Register("Title", world =>
        {
            var copy = AddProbe(world, "Manager");
            copy.OnAwake = () =>
            {
                // A later copy of a persistent manager removes itself when it is created.
                if (manager != null && manager != copy)
                {
                    copy.GameObject.Destroy();
                    return;
                }
                manager = copy;
                copy.GameObject.MarkSurvivesSceneLoad();
            };
            copy.OnStart = () => copy.StartRoutine("tick", Tick(managerTicks));
            var local = AddProbe(world, "Local");
            local.OnStart = () => local.StartRoutine("tick", Tick(sceneTicks));
        });
        w.Scenes.LoadNow("Title");
        w.StepFrames(2, Frame);
        var firstLocal = w.Find("Local")!;
        Assert.Equal(["tick", "tick"], sceneTicks);

        w.Scenes.Load("Title");
        w.StepFrames(2, Frame);
        Assert.True(firstLocal.IsDestroyed);
        // The old Local's routine ends before the new one ticks, because the load clears the old
        // scene before the new objects start.
        Assert.Equal(["tick", "tick", "ended", "tick", "tick"], sceneTicks);
        Assert.Equal(4, managerTicks.Count);                  // never interrupted
        Assert.Equal(["start"], manager!.Log);
        Assert.Equal(4, manager.Updates);
        Assert.Single(w.Roots, r => r.Name == "Manager");
        Assert.NotSame(firstLocal, w.Find("Local"));
    }

    [Fact]
    public void AnObjectDestroyedDuringAFrameTakesNoFurtherPartInIt()
    {
        var w = NewWorld();
        AddCamera(w);
        // Added before the victim, so its update runs first and the victim is gone before its own
        // turn in that frame.
        var killer = AddProbe(w, "killer");
        var victim = AddModel(w, "victim", Vector3.Zero).GameObject.AddComponent<Probe>();
        var box = victim.GameObject.AddComponent<BoxCollider>();
        var other = AddBox(w, "other", Vector3.Zero).GameObject.AddComponent<Probe>();
        w.Step(Frame);
        Assert.Equal(1, victim.Updates);
        killer.OnUpdate = () => victim.GameObject.Destroy();
        // The moved box would still overlap the other one; no second entry may come from an object
        // destroyed earlier in the frame.
        box.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        w.Step(Frame);
        Assert.Equal(1, victim.Updates);
        Assert.Equal(1, victim.WillRenders);
        Assert.Single(other.Entered);         // met at the first frame only
        Assert.DoesNotContain(victim.GameObject, w.Roots);
        Assert.Null(w.Find("victim"));
        w.StepFrames(2, Frame);
        Assert.Equal(1, victim.Updates);
    }

    [Fact]
    public void LoadingAnUnknownSceneFailsAtOnce()
    {
        var w = NewWorld();
        Assert.Throws<ArgumentException>(() => w.Scenes.Load("Nowhere"));
        // The failed call leaves no request behind, so the next step has nothing to load.
        Assert.Null(w.Scenes.PendingLoad);
    }
}
