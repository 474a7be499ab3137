/*
 * Drives whole frames of a World and compares a shared log against an exact list, so a change in
 * the order of the frame's stages fails here. Callbacks from the main-thread queue, scene
 * builders, components, routines, buttons and triggers append to one list, and World.Step advances
 * everything. The tests also pin what is put off to a later frame: a scene load asked for in an
 * update, and a callback posted from within another callback.
 */
using System.Numerics;
using Zelvaro.Engine;
using static Zelvaro.Tests.Engine.EngineKit;

namespace Zelvaro.Tests.Engine;

/// <summary>Pins the order of one frame, as written on <see cref="World"/>.</summary>
public class FrameOrderTests
{
    /// <summary>
    /// Writes its lifecycle calls to the test's list. Log is assigned after AddComponent returns,
    /// so this relies on Awake waiting until the scene builder has finished; an earlier Awake would
    /// meet a null list.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Log = null!;
        /// <summary>
        /// Starts out of reach at x = 50 and is moved onto the actor by the update of frame 2, so a
        /// trigger entry in that same frame proves that triggers are checked after updates.
        /// </summary>
        public BoxCollider? MoveInOnFrame2;

        private IEnumerator<Wait> Routine()
        {
            // Runs inside StartRoutine, before input is dispatched; the part after the yield comes
            // one frame later, behind that frame's update.
            Log.Add("routine first step");
            yield return Wait.NextFrame;
            Log.Add("routine resumed");
        }

        public override void Awake() => Log.Add($"awake frame {World.Time.FrameCount}");

        public override void Start()
        {
            Log.Add($"start frame {World.Time.FrameCount} dt {World.Time.DeltaTime}");
            StartRoutine("co", Routine());
        }

        public override void Update()
        {
            Log.Add(World.Input.GetKeyDown(Key.Space) ? "update sees key" : "update");
            if (World.Time.FrameCount == 2 && MoveInOnFrame2 != null)
                MoveInOnFrame2.Transform.LocalPosition = Vector3.Zero;
        }

        public override void OnWillRender() => Log.Add("will render");
        public override void OnTriggerEnter(BoxCollider other) => Log.Add("enter " + other.GameObject.Name);
    }

    [Fact]
    public void OneFrameRunsClockQueueLoadStartInputUpdateRoutinesTriggersDraw()
    {
        var w = NewWorld();
        var log = new List<string>();
        w.Scenes.Register("S", world =>
        {
            log.Add("build");
            // Without an active camera nothing counts as drawn, and "will render" would be missing
            // from both logs.
            AddCamera(world);
            var actor = AddModel(world, "actor", Vector3.Zero).GameObject;
            actor.AddComponent<BoxCollider>();
            var rec = actor.AddComponent<Recorder>();
            rec.Log = log;
            AddBox(world, "near", new Vector3(0.5f, 0, 0));
            rec.MoveInOnFrame2 = AddBox(world, "far", new Vector3(50, 0, 0));
            var canvas = AddCanvas(world);
            AddButton(canvas, "btn", Vector2.Zero).PointerDown += () => log.Add("pointer down");
        });

        // Reads the frame count when it runs, not when it is posted: it logs 1 on a world not yet
        // stepped, so the clock advances before the queue is drained.
        w.MainThread.Post(() => log.Add($"queue frame {w.Time.FrameCount}"));
        w.Scenes.Load("S");
        w.Input.AddTouch(new Touch(0, TouchPhase.Began, Pixel(0, 0)));
        w.Input.PressKey(Key.Space);
        w.Step(0.02f);
        Assert.False(w.Input.GetKeyDown(Key.Space)); // edges are cleared at the end of the frame
        Assert.True(w.Input.GetKey(Key.Space));
        Assert.Equal(TouchPhase.Stationary, w.Input.GetTouch(0).Phase);
        Assert.Equal(
        [
            "queue frame 1", "build", "awake frame 1", "start frame 1 dt 0.02", "routine first step",
            "pointer down", "update sees key", "enter near", "will render",
        ], log);

        log.Clear();
        w.MainThread.Post(() => log.Add($"queue frame {w.Time.FrameCount}"));
        w.Step(0.02f);
        // "near" still overlaps the actor but is not reported again, as an entry is raised on
        // first contact; "start" is absent because it runs once.
        Assert.Equal(["queue frame 2", "update", "routine resumed", "enter far", "will render"], log);
    }

    [Fact]
    public void ASceneLoadAskedForDuringAFrameHappensAtTheStartOfTheNext()
    {
        var w = NewWorld();
        var log = new List<string>();
        w.Scenes.Register("A", world =>
        {
            var p = AddProbe(world, "a");
            p.OnUpdate = () =>
            {
                log.Add("a update");
                // Updates already counts the call in progress, so this asks for B in the first
                // update. A stays active until that frame is over.
                if (p.Updates == 1) world.Scenes.Load("B");
            };
            p.OnStart = () => log.Add("a start");
        });
        w.Scenes.Register("B", world =>
        {
            var p = AddProbe(world, "b");
            p.OnAwake = () => log.Add("b awake");
            p.OnStart = () => log.Add("b start");
            p.OnUpdate = () => log.Add("b update");
        });
        w.Scenes.LoadNow("A");
        w.Step(Frame);
        Assert.Equal(["a start", "a update"], log);
        Assert.Equal("B", w.Scenes.PendingLoad);
        Assert.Equal("A", w.Scenes.ActiveScene);
        w.Step(Frame);
        Assert.Equal(["a start", "a update", "b awake", "b start", "b update"], log);
        Assert.Equal("B", w.Scenes.ActiveScene);
        Assert.Null(w.Find("a"));
    }

    [Fact]
    public void AQueuedCompletionRunsOnTheFrameThreadAtTheNextFrameAndWhatItPostsWaitsAnother()
    {
        var w = NewWorld();
        var frameThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var log = new List<string>();
        var t = new Thread(() => w.MainThread.Post(() =>
        {
            ranOn.Add(Environment.CurrentManagedThreadId);
            log.Add("first");
            // Posted while the queue is being drained, so it waits for the next Step; a callback
            // that keeps posting itself therefore cannot hold up a frame.
            w.MainThread.Post(() => log.Add("second"));
        }));
        t.Start();
        // Waiting for the thread to finish guarantees that the post has happened before the checks
        // below, and that it alone did not run the callback.
        t.Join();
        Assert.Empty(log);
        Assert.Equal(1, w.MainThread.Pending);
        w.Step(Frame);
        Assert.Equal(["first"], log);
        Assert.Equal([frameThread], ranOn);
        w.Step(Frame);
        Assert.Equal(["first", "second"], log);
        Assert.Equal(0, w.MainThread.Pending);
    }
}
