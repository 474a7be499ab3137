/*
 * Builds a small scene with routines, triggers, widgets, a particle effect and input, and checks
 * that stepping it allocates no memory. The scene is registered and loaded, then a local Frame
 * function feeds in touches and key presses and steps the world. The first 300 frames warm it up
 * and the next 1200 are measured. Counters kept by the components and click handlers show
 * afterwards that the scene was really working.
 */
using Zelvaro.Tests.Harness;
using System.Numerics;
using Zelvaro.Engine;
using static Zelvaro.Tests.Engine.EngineKit;

namespace Zelvaro.Tests.Engine;

/// <summary>The frame loop of a small busy scene allocates nothing once it has warmed up.</summary>
public class AllocationTests
{
    /// <summary>Swings its object across a box, casts a ray and keeps routines busy, as the bout does.</summary>
    private sealed class Mover : Component
    {
        public int Frames;
        public int Ticks;
        public int Hits;
        public ParticleEmitter? Effect;
        public Camera? Camera;

        public override void Start()
        {
            StartRoutine("coTick", Tick());
            StartRoutine("coFrames", EveryFrame());
        }

        /// <summary>
        /// Resumes every 0.05 s of world time, about every third frame at 60 frames a second, while
        /// EveryFrame resumes each frame, so both kinds of wait are exercised.
        /// </summary>
        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.For(0.05f);
            }
        }

        private IEnumerator<Wait> EveryFrame()
        {
            while (true) yield return Wait.NextFrame;
        }

        public override void Update()
        {
            Frames++;
            var dt = World.Time.DeltaTime;
            // Swings between -3 and 3 through the wall at zero, so the colliders keep parting and
            // meeting and OnTriggerEnter fires again and again.
            Transform.LocalPosition = new Vector3(MathF.Sin(Frames * 0.2f) * 3, 0, 0);
            Transform.LocalEulerAngles += new Vector3(0, 0, 90 * dt);
            if (Frames % 30 == 0) Effect?.Play();
            // No routine is started under this name; the line keeps the lookup itself under
            // measurement.
            if (IsRoutineRunning("coNone")) StopRoutine("coNone");
            if (Camera != null && World.Triggers.Raycast(Camera.ScreenPointToRay(World.Screen, new Vector2(960, 540)), out _))
                Hits++;
        }

        public override void OnTriggerEnter(BoxCollider other) => Hits++;
    }

    private sealed class Seen : Component
    {
        public int Count;
        public override void OnWillRender() => Count++;
    }

    [Fact]
    public void ManyFramesOfASceneWithRoutinesTriggersWidgetsAndTouchesAllocateNothing()
    {
        var w = NewWorld();
        var clicks = 0;
        w.Scenes.Register("Busy", world =>
        {
            var cam = AddCamera(world);
            AddBox(world, "wall", Vector3.Zero);
            var mover = AddModel(world, "bottle", Vector3.Zero);
            mover.GameObject.AddComponent<BoxCollider>();
            mover.GameObject.AddComponent<Seen>();
            var m = mover.GameObject.AddComponent<Mover>();
            m.Camera = cam;
            m.Effect = world.CreateRoot("fx").AddComponent<ParticleEmitter>();
            var canvas = AddCanvas(world);
            var b = AddButton(canvas, "btn", Vector2.Zero);
            b.Click += () => clicks++;
            b.PointerDown += () => { };
            b.PointerUp += () => { };
            AddButton(canvas, "btnKey", new Vector2(500, 0)).Click += () => clicks++;
            var t = new GameObject("txt", canvas).AddComponent<Text>();
            t.Value = "SCORE <color=red>120</color>\nBEST 300";
        });
        w.Input.BindKeyToButton(Key.E, "btnKey");
        w.Scenes.LoadNow("Busy");

        // The touch arrays are built once, outside Frame, or the test's own allocations would be
        // counted.
        var down = new[] { new Touch(0, TouchPhase.Began, Pixel(0, 0)) };
        var up = new[] { new Touch(0, TouchPhase.Ended, Pixel(0, 0)) };
        var text = w.Find("Canvas/txt")!.GetRequired<Text>();
        void Frame(int i)
        {
            // A tap every 20 frames, a key press every 25, a pause now and then.
            if (i % 20 == 0) w.Input.SetTouches(down);
            else if (i % 20 == 2) w.Input.SetTouches(up);
            if (i % 25 == 0) w.Input.PressKey(Key.E);
            else if (i % 25 == 3) w.Input.ReleaseKey(Key.E);
            w.Time.TimeScale = i % 100 < 10 ? 0 : 1;
            w.Step(1f / 60f);
            _ = text.Runs.Count; // what the renderer reads each frame
        }

        // 300 is a multiple of 20, 25 and 100, so measurement starts at the beginning of the tap,
        // key and pause patterns.
        for (var i = 0; i < 300; i++) Frame(i);
        var allocated = Allocations.Of(() =>
        {
            for (var i = 300; i < 1500; i++) Frame(i);
        });

        var mover = w.Find("bottle")!.GetRequired<Mover>();
        // An idle scene would pass the allocation check too, so these floors guard against it. The
        // 1500 frames hold 75 taps and 60 key presses, well above the 50 clicks required.
        Assert.True(mover.Ticks > 100 && mover.Hits > 50 && clicks > 50, $"{mover.Ticks} {mover.Hits} {clicks}");
        Assert.True(mover.GameObject.GetRequired<Seen>().Count > 1000);
        Assert.Equal(0, allocated);
    }
}
