using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes.Art;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Bout;

/// <summary>
/// The finished ending as the player sees it, through the camera in the saved view and in every mode: the held
/// messages, the two ending boards, the signboard, the counter or the window and the buttons never cover each
/// other, with a little air between them.
/// </summary>
public class EndingsLayoutTests
{
    /// <summary>Air kept between two things, in screen fractions.</summary>
    private const float Gap = 0.012f;

    private readonly record struct Rect(string Name, float L, float T, float R, float B)
    {
        public bool Near(Rect o) => L - Gap < o.R && o.L - Gap < R && T - Gap < o.B && o.T - Gap < B;
        public override string ToString() => $"{Name} ({L:0.000},{T:0.000})-({R:0.000},{B:0.000})";
    }

    /// <summary>The screen rectangle of a mesh's bounds on an object (vertices below minY left out).</summary>
    private static Rect Seen(TestGame g, string name, GameObject o, Mesh mesh, float minY = float.MinValue)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in mesh.Positions)
        {
            if (v.Y < minY) continue;
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var cam = g.Find("Main Camera").GetRequired<Camera>();
        var screen = g.World.Screen;
        var world = o.Transform.WorldMatrix;
        float l = 1, t = 1, r = 0, b = 0;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = ToScreen(cam, screen, Vector3.Transform(corner, world)) / new Vector2(screen.Width, screen.Height);
            (l, t, r, b) = (MathF.Min(l, p.X), MathF.Min(t, p.Y), MathF.Max(r, p.X), MathF.Max(b, p.Y));
        }
        return new Rect(name, l, t, r, b);
    }

    private static Rect Seen(TestGame g, GameObject o) => Seen(g, o.Name, o, o.GetRequired<MeshRenderer>().Mesh!);

    private static Rect Seen(TestGame g, Button button)
    {
        var (min, size) = button.CanvasRect;
        var screen = g.World.Screen;
        var a = screen.CanvasToScreen(min);
        var c = screen.CanvasToScreen(min + size);
        return new Rect(button.GameObject.Name, a.X / screen.Width, c.Y / screen.Height, c.X / screen.Width, a.Y / screen.Height);
    }

    public static TheoryData<int, int> ViewsAndModes()
    {
        var d = new TheoryData<int, int>();
        for (var view = 0; view < 2; view++)
            for (var mode = 0; mode < 5; mode++)
                d.Add(view, mode);
        return d;
    }

    [Theory]
    [MemberData(nameof(ViewsAndModes))]
    public void Messages_boards_and_signs_of_the_finished_ending_stand_apart(int view, int mode)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("mode", mode), ("view", view), ("credit", 5), ("review", -1));
        EndBout(s, 100, clear: false);
        RunEnding(g, s);
        Assert.True(s.AGAIN.ActiveSelf && s.END.ActiveSelf);

        // Each board with the plate of its key.
        var boards = new[] { Seen(g, s.AGAIN), Seen(g, s.END), Seen(g, s.AGAIN.FindRequired("keyPlate")), Seen(g, s.END.FindRequired("keyPlate")) };
        var scenery = new List<Rect>
        {
            Seen(g, "KANBAN", s.KANBAN, s.KANBAN.GetRequired<MeshRenderer>().Mesh!),
            Seen(g, g.World.Find("BG")!.FindRequired("kanban.frame")),
        };
        // The counter's board and frame; its posts may stand behind anything.
        if (s.COUNTER_03.ActiveInHierarchy)
            scenery.Add(Seen(g, "counter_03", s.COUNTER_03, s.COUNTER_03.GetRequired<MeshRenderer>().Mesh!, -BoardArt.CounterBoardHeight / 2 - 0.2f));
        if (s.MADO.ActiveInHierarchy) scenery.Add(Seen(g, s.MADO));
        var buttons = new List<Rect>();
        foreach (var b in s.btnAction)
            if (b.GameObject.ActiveInHierarchy) buttons.Add(Seen(g, b));
        foreach (var b in new[] { s.btnPause, s.btnMovie, s.btnSNS, s.btnInstruction }) buttons.Add(Seen(g, b));
        // The fighter knocked down (dead ending) or standing (clear ending) between the boards.
        var fighter = new[] { 9, 0 }.Select(p => Seen(g, "fighter pose " + p, s.Player, s.PlayerMesh[p].GetRequired<MeshRenderer>().Mesh!));

        var mess = s.MESS.GetRequired<MESS>();
        // Every message an ending holds: the knock-out, the new best score and the clear.
        foreach (var index in new[] { 3, 5, 8 })
        {
            var m = Seen(g, "message " + index, s.MESS, mess.mefMessage[index]);
            Assert.True(m.L > 0 && m.R < 1 && m.T > 0, $"{m} leaves the screen");
            foreach (var o in boards.Concat(scenery).Concat(buttons))
                Assert.False(m.Near(o), $"view {view}: {m} touches {o}");
        }
        Assert.False(boards[0].Near(boards[1]), $"{boards[0]} touches {boards[1]}");
        Assert.False(boards[2].Near(boards[1]) || boards[3].Near(boards[0]), "a key plate touches the other board");
        foreach (var board in boards)
            foreach (var o in scenery.Concat(buttons).Concat(fighter))
                Assert.False(board.Near(o), $"view {view}: {board} touches {o}");
    }
}
