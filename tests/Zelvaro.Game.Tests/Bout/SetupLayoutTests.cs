/*
 * Loads the Main scene afresh for each test case and checks its layout without playing a bout. The
 * first tests check that objects exist by name, that SceneMain's fields hold them, and that boxes
 * and walls point back at the controller's object. The later ones check the picture: Seen projects
 * a street point through the camera and Rect converts a button's canvas rectangle, both into
 * fractions of the screen with y growing downwards, so the two can be compared directly.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Scenes;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Bout;

/// <summary>The Main scene holds every object the controller looks up, under its parent, with its parts.</summary>
public sealed class SetupLayoutTests : IDisposable
{
    private readonly TestGame game = new();

    public SetupLayoutTests() => game.World.Scenes.LoadNow("Main");

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Fails with the name of the missing object, which a null passed on to the caller would not
    /// show.
    /// </summary>
    private GameObject Root(string name) => game.World.Find(name) ?? throw new Xunit.Sdk.XunitException($"no root '{name}'");

    /// <summary>
    /// Pairs of parent and child names, one test case each, so a missing object is reported by its
    /// own name. The spelling matters: most numbered names have a space before the number, but the
    /// imgMeter ones have none.
    /// </summary>
    public static TheoryData<string, string> Children()
    {
        var d = new TheoryData<string, string>();
        void Add(string parent, string child) => d.Add(parent, child);
        Add("PLAYER", "Player");
        for (var i = 0; i < 10; i++) Add("PLAYER", "PlayerMesh " + i);
        for (var i = 0; i < 3; i++) Add("PLAYER", "PlayerHitbox " + i);
        for (var i = 0; i < 6; i++) Add("PLAYER", "PlayerAttackbox " + i);
        for (var i = 0; i < 10; i++) Add("BOTTLE", "Bottle " + i);
        for (var i = 0; i < 10; i++) Add("BOMB", "Bomb " + i);
        foreach (var n in new[] { "YANE", "YANE2", "KANBAN", "counter_01", "counter_02_1", "counter_02_10", "counter_02_100", "counter_03", "MESS", "AGAIN", "END" })
            Add("BG", n);
        Add("bg18", "MADO");
        for (var i = 0; i < 10; i++) Add("PARTICLE", "Particle " + i);
        for (var i = 0; i < 4; i++) Add("PARTICLE", "ParticleSmall " + i);
        for (var i = 0; i < 10; i++) Add("PARTICLE", "ParticleBomb " + i);
        foreach (var n in new[] { "btnPause", "btnMovie", "btnSNS", "btnInstruction", "btn2D", "btn3D", "txtLevel", "txtScore", "txtCredit", "imgFace", "fdeBlack", "PanelCountdown", "PanelInstruction", "PanelReview" })
            Add("Canvas", n);
        for (var i = 0; i < 6; i++) Add("Canvas", "btnAction " + i);
        foreach (var n in new[] { "imgKnockdown", "imgStand", "imgFrame", "txtCountdown", "txtComplete" }) Add("PanelCountdown", n);
        for (var i = 0; i < 20; i++) Add("imgFrame", "imgMeter" + i);
        Add("PanelInstruction", "btnInstructionClose");
        foreach (var n in new[] { "btnReviewLate", "btnReviewYes", "btnReviewNo", "txtReviewTitle", "txtReviewMessage" }) Add("PanelReview", n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Children))]
    public void Every_looked_up_object_is_under_its_parent(string parent, string child)
    {
        // The panels and imgFrame are not roots themselves, so they are reached by walking down
        // from Canvas. Other parents are looked up directly by name.
        var p = parent switch
        {
            "PanelCountdown" or "PanelInstruction" or "PanelReview" => Root("Canvas").FindDeep(parent)!,
            "imgFrame" => Root("Canvas").FindDeep("PanelCountdown")!.FindDeep("imgFrame")!,
            _ => Root(parent),
        };
        Assert.NotNull(p);
        Assert.NotNull(p.FindDeep(child));
    }

    [Fact]
    public void The_controller_holds_what_it_found()
    {
        var c = Root("SceneMain").GetRequired<SceneMain>();
        Assert.Equal("Player", c.Player.Name);
        // Reading the last element of an array shows both that it was filled to the end and that
        // the index matches the number in the name.
        Assert.Equal("PlayerAttackbox 5", c.PlayerAttackbox[5].Name);
        Assert.Equal("Bomb 9", c.Bomb[9].Name);
        Assert.Equal("imgMeter19", c.imgMeter[19].GameObject.Name);
        Assert.Equal("btnAction 4", c.btnAction[4].GameObject.Name);
        for (var i = 0; i < 6; i++) Assert.NotNull(c.spAction[i]);
        Assert.NotNull(game.World.Find("Main Camera")?.GetComponent<Camera>());
    }

    [Fact]
    public void Enemies_carry_tags_movers_and_boxes()
    {
        var c = Root("SceneMain").GetRequired<SceneMain>();
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal("BOTTLE", c.Bottle[i].Tag);
            Assert.NotNull(c.Bottle[i].GetComponent<Bottle>());
            Assert.NotNull(c.Bottle[i].Find("BottleHitbox")?.GetComponent<BoxCollider>());
            // A bottle rests inactive after loading; its Init is what activates it.
            Assert.False(c.Bottle[i].ActiveSelf);
            Assert.Equal("BOMB", c.Bomb[i].Tag);
            Assert.NotNull(c.Bomb[i].GetComponent<Bomb>());
            Assert.NotNull(c.Bomb[i].Find("BombHitbox")?.GetComponent<BoxCollider>());
            Assert.NotNull(c.Bomb[i].Find("fire")?.GetComponent<fire>());
        }
    }

    [Fact]
    public void Boxes_and_walls_report_to_the_controller()
    {
        var c = Root("SceneMain");
        var m = c.GetRequired<SceneMain>();
        // The link goes to the controller's GameObject, not to its SceneMain component, hence the
        // comparison with c and not with m.
        foreach (var b in m.PlayerHitbox) Assert.Same(c, b.GetRequired<PlayerHitbox>().gameobject);
        foreach (var b in m.PlayerAttackbox)
        {
            Assert.Same(c, b.GetRequired<PlayerAttackbox>().gameobject);
            Assert.False(b.ActiveSelf); // off until a move's attack phase
        }
        // Walls are collected by type over all components, so an extra one anywhere in the scene
        // would break the count of two.
        var walls = new List<Wall>();
        foreach (var comp in game.World.AllComponents)
            if (comp is Wall w) walls.Add(w);
        Assert.Equal(2, walls.Count);
        Assert.All(walls, w => Assert.Same(c, w.gameobject));
        // One wall beyond each start point.
        Assert.Contains(walls, w => w.Transform.LocalPosition.X > 15.5f);
        // Bottles of patterns 6 and 7 start furthest out, at 15.5 on either side. A wall nearer
        // than that would stand between such a bottle and the fighter.
        Assert.Contains(walls, w => w.Transform.LocalPosition.X < -15.5f);
    }

    [Fact]
    public void The_host_can_bind_the_six_action_buttons_and_pause_by_name()
    {
        // The lookup goes through the canvas by the controller's published names, so renaming a
        // button in the scene without changing those constants fails here.
        for (var i = 0; i < 6; i++) Assert.NotNull(game.World.Canvas.FindButton(SceneMain.ActionButtonNames[i]));
        Assert.NotNull(game.World.Canvas.FindButton(SceneMain.PauseButtonName));
    }

    /// <summary>Where the main camera, put at a view's pose, shows a point of the street, in screen fractions.</summary>
    private Vector2 Seen(int view, Vector3 point)
    {
        // Moves the scene's real camera and leaves it there. Each call sets the full pose first,
        // so the result does not depend on earlier calls.
        var cam = game.Find("Main Camera");
        cam.Transform.LocalPosition = SceneMain.ViewPosition[view];
        cam.Transform.LocalEulerAngles = SceneMain.ViewRotation[view];
        var screen = game.World.Screen;
        var px = EndingsTestKit.ToScreen(cam.GetRequired<Camera>(), screen, point);
        return new Vector2(px.X / screen.Width, px.Y / screen.Height);
    }

    /// <summary>
    /// The bounds are strict: a point exactly on the edge of the screen counts as outside.
    /// </summary>
    private static bool OnScreen(Vector2 p) => p.X is > 0 and < 1 && p.Y is > 0 and < 1;

    /// <summary>A button's rectangle in screen fractions: left, top, right, bottom.</summary>
    private (float L, float T, float R, float B) Rect(Button b, float raise = 0)
    {
        // Canvas y grows upwards and screen y downwards, so the corner with the larger canvas y
        // gives the top and the minimum corner gives the bottom. The raise is in canvas units and
        // shifts only the result, not the button.
        var (min, size) = b.CanvasRect;
        var screen = game.World.Screen;
        var a = screen.CanvasToScreen(min + new Vector2(0, raise));
        var c = screen.CanvasToScreen(min + size + new Vector2(0, raise));
        return (a.X / screen.Width, c.Y / screen.Height, c.X / screen.Width, a.Y / screen.Height);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_view_shows_the_whole_fighter_large_between_the_button_columns(int view)
    {
        var m = Root("SceneMain").GetRequired<SceneMain>();
        // The head is taken as half a unit above the top lane and the feet as the ground line,
        // both at the fighter's depth.
        var head = Seen(view, new Vector3(0, MainLayout.LaneY[0] + 0.5f, MainLayout.FighterZ));
        var feet = Seen(view, new Vector3(0, MainLayout.GroundY, MainLayout.FighterZ));
        Assert.True(OnScreen(head) && OnScreen(feet));
        Assert.True(feet.Y - head.Y >= 0.25f, $"the fighter fills only {feet.Y - head.Y:P0} of the height");
        // Buttons are numbered in pairs by row, even on the left and odd on the right: row 2 is
        // buttons 4 and 5. Each column must stay a tenth of the screen width clear of the fighter,
        // and each row must begin at or below the end of the row above it.
        for (var row = 0; row < 3; row++)
        {
            Assert.True(Rect(m.btnAction[row * 2]).R < head.X - 0.1f);
            Assert.True(Rect(m.btnAction[row * 2 + 1]).L > head.X + 0.1f);
            if (row > 0)
                for (var side = 0; side < 2; side++)
                    Assert.True(Rect(m.btnAction[row * 2 + side]).T >= Rect(m.btnAction[(row - 1) * 2 + side]).B);
        }
        // The whole bottle counter board (6.7 by 2.5 with its frame) on the roofs stays in the picture.
        var board = m.COUNTER_03.Transform.WorldPosition;
        // The corners are half the board's size from its centre: 6.7 / 2 = 3.35 across and 2.5 / 2
        // = 1.25 up and down.
        foreach (var corner in new[] { new Vector3(-3.35f, 1.25f, 0), new Vector3(3.35f, 1.25f, 0), new Vector3(-3.35f, -1.25f, 0), new Vector3(3.35f, -1.25f, 0) })
            Assert.True(OnScreen(Seen(view, board + corner)), $"counter corner {corner}");
        // A bottle on any course is seen well before it reaches the kicks, even at the fastest speed (0.4 s at 18.2).
        for (var course = 0; course < 3; course++)
            foreach (var x in new[] { -9f, 9f })
                Assert.True(OnScreen(Seen(view, new Vector3(x, 8.3f - course * 1.25f, -2.3f))), $"course {course} at x {x}");
    }

    [Fact]
    public void No_two_buttons_of_the_bout_cover_each_other_even_with_the_ending_buttons_raised()
    {
        var m = Root("SceneMain").GetRequired<SceneMain>();
        var rects = new List<(string Name, (float L, float T, float R, float B) R)>();
        foreach (var b in m.btnAction) rects.Add((b.GameObject.Name, Rect(b)));
        foreach (var b in new[] { m.btnPause, m.btn2D, m.btn3D }) rects.Add((b.GameObject.Name, Rect(b)));
        // The endings raise these three by 500 from their place in the layout.
        foreach (var b in new[] { m.btnMovie, m.btnSNS, m.btnInstruction })
        {
            // With y growing downwards, a top edge beyond 1 means that the whole button is below
            // the picture.
            Assert.True(Rect(b).T > 1, $"{b.GameObject.Name} waits below the screen");
            rects.Add((b.GameObject.Name, Rect(b, 500)));
        }
        // Touching the edge of the screen is allowed here, unlike in OnScreen.
        foreach (var (name, r) in rects) Assert.True(r.L >= 0 && r.R <= 1 && r.T >= 0 && r.B <= 1, name + " is off the screen");
        // Starting j after i compares each pair once and no button with itself: 12 rectangles give
        // 66 pairs.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].R, rects[j].R);
                // Rectangles overlap only if they do so on both axes. The comparisons are strict,
                // so buttons that merely touch pass: spans 0.1 to 0.3 and 0.3 to 0.5 fail the test
                // 0.3 < 0.3.
                var overlap = a.L < b.R && b.L < a.R && a.T < b.B && b.T < a.B;
                Assert.False(overlap, $"{rects[i].Name} covers {rects[j].Name}");
            }
    }
}
