using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Desktop.Rendering.Feel;

namespace Zelvaro.Bench.Render;

/// <summary>
/// One window at one size and MSAA: a MASTER bout at its last level, played by the scripted player at fixed
/// 1/60 s steps, drawn as fast as the renderer allows; figures of frame 100 onward. Between those frames the
/// draw list of frame 99 is replayed bare, the floor under those figures.
/// </summary>
internal static class BoutFrames
{
    public const string ChildVerb = "--child-bout";
    private const int Skip = 100;
    private const int WarmSteps = 6000;

    public static int RunChild(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var w = int.Parse(args[0], inv);
        var h = int.Parse(args[1], inv);
        var msaa = int.Parse(args[2], inv);
        var frames = int.Parse(args[3], inv);
        // For comparing pictures between builds: the last frame of the same fixed steps as a PNG.
        var shot = args.Length > 5 && args[4] == "--shot" ? args[5] : null;

        var told = new PresentationQueue();
        using var bout = new HeadlessBout(mode: 4, seed: 7, told);
        var m = bout.Main;
        while (m.level < 19)
        {
            m.LevelUp();
            m.ShowLevel();
        }
        var player = new AutoPlayer(m);
        for (var i = 0; i < WarmSteps; i++)
        {
            player.Think();
            bout.Step();
        }
        // The warm-up is not drawn: its hits are not dressed either.
        told.Clear();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa > 0 ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(w, h, "Zelvaro bench");
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("render bout: no window");
            return 1;
        }
        var world = bout.World;
        var dataDir = BenchProcess.TempDataDir();
        var r = new Renderers(dataDir);
        r.Scene.Feel.Listen(told);
        ScreenFit.Apply(world);
        r.Cache.Refresh(world);

        var n = frames - Skip;
        var sim = new double[n];
        var s3d = new double[n];
        var s2d = new double[n];
        var end = new double[n];
        var total = new double[n];
        var tick = 1000.0 / Stopwatch.Frequency;
        var record = new FrameRecord();
        long renderBytes = 0;
        // The last frame before the figures is written down as it is drawn; after each measured frame that list is
        // drawn once more bare, so both figures see the same load of a shared machine.
        DrawOp[] tape = [];
        var samePicture = false;
        var bare = new double[n];
        for (var f = 0; f < frames; f++)
        {
            var writing = f == Skip - 1;
            r.Calls.Recording = writing;
            var t0 = Stopwatch.GetTimestamp();
            player.Think();
            bout.Step();
            var t1 = Stopwatch.GetTimestamp();
            var drawBytes = GC.GetAllocatedBytesForCurrentThread();
            // As the game's frame does: each renderer sorts and writes its record of the frame, then draws.
            record.Begin();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            r.Scene.Prepare(world);
            r.Scene.Record(record);
            r.Scene.DrawPrepared();
            var t2 = Stopwatch.GetTimestamp();
            r.Canvas.Prepare(world);
            r.Canvas.Record(record);
            r.Canvas.DrawPrepared();
            var t3 = Stopwatch.GetTimestamp();
            if (shot != null && f == frames - 1) Screenshot.Save(shot, world.Screen, false);
            var picture = writing ? BareReplay.Picture() : null;
            Raylib.EndDrawing();
            var t4 = Stopwatch.GetTimestamp();
            if (picture != null)
            {
                r.Calls.Recording = false;
                tape = [.. r.Calls.Tape];
                r.Calls.ClearTape();
                samePicture = BareReplay.ShowsPicture(tape, picture);
            }
            if (f < Skip) continue;
            renderBytes += GC.GetAllocatedBytesForCurrentThread() - drawBytes;
            var k = f - Skip;
            sim[k] = (t1 - t0) * tick;
            s3d[k] = (t2 - t1) * tick;
            s2d[k] = (t3 - t2) * tick;
            end[k] = (t4 - t3) * tick;
            total[k] = (t4 - t0) * tick;
            bare[k] = BareReplay.Frame(tape);
        }
        var alive = m.FlagStart && m.FlagLife;
        var bottles = m.GetBottleNum();
        r.Dispose();
        Raylib.CloseWindow();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!alive)
        {
            Console.WriteLine("render bout: the fighter went down");
            return 1;
        }

        var (meshes, quads) = BareReplay.Count(tape);
        Console.WriteLine(string.Create(inv,
            $"  bare replay of frame {Skip - 1}, drawn after each measured frame: {tape.Length} calls, {meshes} meshes and {quads} canvas quads, {(samePicture ? "the same picture as the game's" : "NOT the game's picture")}"));
        Console.WriteLine(string.Create(inv,
            $"  phases at {w}x{h}, msaa {msaa} (median ms): simulation {Median(sim):F2}, 3D submit {Median(s3d):F2}, canvas submit {Median(s2d):F2}, end of frame {Median(end):F2}; {bottles} bottles on the street at the end; {Math.Ceiling((double)renderBytes / n):F0} bytes allocated per frame by the drawing"));
        Console.WriteLine(string.Create(inv,
            $"render bout: median {Median(total):F1} ms, p99 {Percentile(total, 0.99):F1} ms at {w}x{h}, msaa {msaa}"));
        Console.WriteLine(string.Create(inv, $"bare replay: median {Median(bare):F1} ms, game/bare {Median(total) / Median(bare):F2}"));
        if (!samePicture)
        {
            Console.WriteLine("render bout: the bare replay does not draw the game's picture, so its figure is not the game's floor");
            return 1;
        }
        return 0;
    }

    private static double Median(double[] v) => Percentile(v, 0.5);

    private static double Percentile(double[] v, double q)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        var i = (int)Math.Ceiling(q * s.Length) - 1;
        return s[Math.Clamp(i, 0, s.Length - 1)];
    }
}
