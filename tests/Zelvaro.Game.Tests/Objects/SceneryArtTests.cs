/*
 * Measures the models made in code: glyphs for the board texts, message meshes, ending boards and
 * fighter poses. Boards are taken from a built street, while poses come straight from Art.Fighter
 * by number. Checks of reach and height use the smallest and largest point along an axis, and pose
 * 0, the standing one, is the yardstick for the kicks and the crouch.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Tests.Objects;

/// <summary>The models made in code carry what the bout relies on: readable words, poses that face -x.</summary>
public class SceneryArtTests
{
    [Fact]
    public void Every_sign_of_every_board_text_has_a_glyph_so_no_letter_draws_blank()
    {
        var texts = BoardArt.MessageTexts.Concat(["AGAIN", "END", "x"]).Concat(BoardArt.SignTexts);
        foreach (var t in texts)
            Assert.All(t.Where(c => c != ' '), c => Assert.True(PixelFont.Has(c), $"'{c}' of \"{t}\""));
    }

    [Fact]
    public void The_board_holds_nine_different_message_shapes()
    {
        var w = SceneryKit.NewWorld();
        var board = Street.Build(w).FindRequired("MESS");
        var m = board.GetRequired<MESS>().mefMessage;
        Assert.Equal(9, m.Length);
        Assert.Equal(9, m.Distinct().Count());
        // Distinct meshes could still include an empty one, which would draw nothing.
        Assert.All(m, x => Assert.True(x.Indices.Length > 0));
        Assert.False(board.GetRequired<MeshRenderer>().Enabled);
    }

    [Theory]
    [InlineData("AGAIN")]
    [InlineData("END")]
    public void An_ending_board_has_a_tap_box_as_big_as_its_face(string name)
    {
        var w = SceneryKit.NewWorld();
        var board = Street.Build(w).FindRequired(name);
        var mesh = board.GetRequired<MeshRenderer>().Mesh!;
        var box = board.GetRequired<BoxCollider>();
        float minX = mesh.Positions.Min(p => p.X), maxX = mesh.Positions.Max(p => p.X);
        float minY = mesh.Positions.Min(p => p.Y), maxY = mesh.Positions.Max(p => p.Y);
        // The box may be up to a fifth smaller or a tenth larger than the face: a face 4 units
        // wide allows 3.2 to 4.4.
        Assert.InRange(box.Size.X, (maxX - minX) * 0.8f, (maxX - minX) * 1.1f);
        Assert.InRange(box.Size.Y, (maxY - minY) * 0.8f, (maxY - minY) * 1.1f);
    }

    /// <summary>Centre of the mesh's points in x, weighted toward nothing: the bounding middle.</summary>
    private static float MiddleX(Mesh m) => (m.Positions.Min(p => p.X) + m.Positions.Max(p => p.X)) / 2;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_kick_reaches_out_toward_minus_x(int pose)
    {
        var m = Art.Fighter(pose);
        var standing = Art.Fighter(0);
        // A smaller x means further toward -x, so the kick has to pass the standing figure's
        // outermost point by more than 0.2.
        Assert.True(m.Positions.Min(p => p.X) < standing.Positions.Min(p => p.X) - 0.2f, $"pose {pose}");
    }

    [Fact]
    public void The_poses_stand_on_the_ground_except_the_flying_ones_and_are_about_two_units_tall()
    {
        for (var pose = 0; pose < Art.PoseCount; pose++)
        {
            var m = Art.Fighter(pose);
            var bottom = m.Positions.Min(p => p.Y);
            var top = m.Positions.Max(p => p.Y);
            if (pose is 4 or 5 or 7) Assert.True(bottom > 0.2f, $"pose {pose} leaves the ground");
            else Assert.True(bottom is > -0.05f and < 0.1f, $"pose {pose} bottom {bottom}");
            // Pose 9 alone may be lower than 0.9. The crouch, pose 6, must pass 0.9 here and yet
            // stay under 0.7 of the standing height below, which only works if standing is taller
            // than about 1.29.
            Assert.True(top > (pose == 9 ? 0.2f : 0.9f) && top < 2.2f, $"pose {pose} top {top}");
        }
        // Standing is the tallest upright pose; the crouch keeps the head well under it.
        Assert.True(Art.Fighter(6).Positions.Max(p => p.Y) < 0.7f * Art.Fighter(0).Positions.Max(p => p.Y));
        // Pose 9 must also lie near its origin: the middle between its outermost points may be
        // less than 1 unit off in x.
        Assert.True(MiddleX(Art.Fighter(9)) is > -1f and < 1f);
    }

    [Fact]
    public void The_double_strike_reaches_both_ways()
    {
        var m = Art.Fighter(5);
        // Both ends are needed, since a kick to one side would satisfy only one of them.
        Assert.True(m.Positions.Min(p => p.X) < -0.8f && m.Positions.Max(p => p.X) > 0.8f);
    }
}
