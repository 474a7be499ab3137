using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Tests.Bout;

namespace Zelvaro.Tests.Proof;

/// <summary>The turns and box places that contacts use: our own arithmetic, agreeing with the matrices the pictures use.</summary>
public sealed class ExactTurnTests
{
    public static TheoryData<double> Angles => new() { -720, -450, -180, -90, -45, -0.001, 0, 1e-7, 12.5, 33.3, 44.99, 45, 89.9, 90, 135.5, 180, 269, 270, 300, 359.999, 360, 1e5 + 0.25 };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Sine_and_cosine_agree_with_the_library(double degrees)
    {
        ExactTurn.SinCosDegrees(degrees, out var s, out var c);
        var r = degrees % 360 * Math.PI / 180;
        Assert.Equal(Math.Sin(r), s, 1e-14);
        Assert.Equal(Math.Cos(r), c, 1e-14);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(90, 1, 0)]
    [InlineData(180, 0, -1)]
    [InlineData(270, -1, 0)]
    [InlineData(-90, -1, 0)]
    [InlineData(450, 1, 0)]
    public void Quarter_turns_are_exact(double degrees, double sin, double cos)
    {
        ExactTurn.SinCosDegrees(degrees, out var s, out var c);
        Assert.Equal(sin, s);
        Assert.Equal(cos, c);
    }

    [Fact]
    public void A_turned_point_lands_where_the_matrices_put_it()
    {
        var random = new Random(4);
        for (var i = 0; i < 500; i++)
        {
            var p = new Vector3(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2);
            var e = new Vector3(random.NextSingle() * 720 - 360, random.NextSingle() * 720 - 360, random.NextSingle() * 720 - 360);
            var expected = Vector3.Transform(p, Matrix4x4.CreateFromQuaternion(Transform.EulerToQuaternion(e)));
            var got = ExactTurn.Rotate(p, e);
            Assert.True(Vector3.Distance(expected, got) < 1e-5f, $"{p} turned by {e}: {got}, the matrices give {expected}");
        }
    }

    [Fact]
    public void The_bouts_boxes_stand_exactly_where_the_matrices_put_them()
    {
        // The street's boxes turn with nothing but a spinning bottle around an unmoved centre, so the plain
        // arithmetic finds the very same bounds as the matrices did: contacts and pictures are as they were.
        using var f = new BoutFixture(mode: 4, seed: 3).Started();
        var p = new ScriptedPlayer(f);
        var boxes = f.World.Roots.ToArray()
            .SelectMany(r => Descendants(r)).SelectMany(o => o.Components.ToArray()).OfType<BoxCollider>().ToArray();
        Assert.Equal(3 + 6 + 10 + 10 + 2 + 2, boxes.Length); // body, attack, bottles, bombs, walls, the ending's boards
        for (var frame = 0; frame < 1200 && f.Main.FlagStart; frame++)
        {
            p.Frame();
            foreach (var b in boxes)
            {
                b.GetWorldBounds(out var min, out var max);
                var c = Vector3.Transform(b.Center, b.Transform.WorldMatrix);
                var half = b.Size * b.Transform.LossyScale * 0.5f;
                Assert.Equal(c - half, min);
                Assert.Equal(c + half, max);
            }
        }
    }

    private static IEnumerable<GameObject> Descendants(GameObject o) =>
        new[] { o }.Concat(o.Children.ToArray().SelectMany(Descendants));
}
