using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Tests.Objects;

/// <summary>
/// Where the street's boards land in the bout's front view, in canvas units (1920 × 1080, centre origin,
/// y up), against the canvas and the flight lanes: the messages and the ending boards stay clear of the
/// action buttons, of each other and of the enemies, and the counter stays on screen under the top labels.
/// </summary>
public class StreetLayoutTests
{
    private readonly GameObject bg = Street.Build(SceneryKit.NewWorld());

    private readonly record struct Rect(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(Rect o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        public override string ToString() => $"({X0:0},{Y0:0})-({X1:0},{Y1:0})";
    }

    private static Vector2 Canvas(Vector3 p)
    {
        var cam = SceneMain.ViewPosition[0];
        var k = 540f / MathF.Tan(MainLayout.CameraFieldOfView * MathF.PI / 360f) / (p.Z - cam.Z);
        return new Vector2((p.X - cam.X) * k, (p.Y - cam.Y) * k);
    }

    private static Rect Seen(Vector3 at, Mesh mesh)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in mesh.Positions)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var r = new Rect(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Canvas(at + corner);
            r = new Rect(MathF.Min(r.X0, c.X), MathF.Min(r.Y0, c.Y), MathF.Max(r.X1, c.X), MathF.Max(r.Y1, c.Y));
        }
        return r;
    }

    private Rect Seen(string name)
    {
        var o = bg.FindRequired(name);
        return Seen(o.Transform.LocalPosition, o.GetRequired<MeshRenderer>().Mesh!);
    }

    private Rect Message(int index)
    {
        var board = bg.FindRequired("MESS");
        return Seen(board.Transform.LocalPosition, board.GetRequired<MESS>().mefMessage[index]);
    }

    /// <summary>The inner edges of the two columns of action buttons.</summary>
    private static float ButtonsInnerX => MainLayout.ActionColumnX - MainLayout.ActionButtonSize.X / 2;

    public static TheoryData<int> MessageIndices() => new(Enumerable.Range(0, 9));

    [Theory]
    [MemberData(nameof(MessageIndices))]
    public void A_message_floats_between_the_buttons_above_the_highest_flying_bottle(int index)
    {
        var m = Message(index);
        Assert.True(m.X0 > -ButtonsInnerX && m.X1 < ButtonsInnerX, $"message {index} {m}");
        // A high-course bottle (its box up to 8.3 + 0.4) seen in front of the board.
        var highBottle = Canvas(new Vector3(0, 8.7f, -2.3f)).Y;
        Assert.True(m.Y0 > highBottle, $"message {index} {m} reaches down to the high course at {highBottle:0}");
        Assert.True(m.Y1 < 540, $"message {index} {m}");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void The_ending_boards_stand_clear_of_the_endings_message_and_of_each_other(int message)
    {
        var again = Seen("AGAIN");
        var end = Seen("END");
        var m = Message(message);
        Assert.False(again.Overlaps(m), $"AGAIN {again} message {m}");
        Assert.False(end.Overlaps(m), $"END {end} message {m}");
        Assert.False(again.Overlaps(end));
        foreach (var b in new[] { again, end })
            Assert.True(b.X0 > -ButtonsInnerX && b.X1 < ButtonsInnerX, $"{b}");
    }

    [Fact]
    public void The_counter_is_whole_on_screen_between_the_score_and_the_view_buttons()
    {
        var counter = Seen("counter_03");
        Assert.True(counter.Y1 < 540 && counter.X0 > -ButtonsInnerX && counter.X1 < ButtonsInnerX, $"{counter}");
        Assert.False(counter.Overlaps(Seen("AGAIN")));
        Assert.False(counter.Overlaps(Seen("END")));
    }
}
