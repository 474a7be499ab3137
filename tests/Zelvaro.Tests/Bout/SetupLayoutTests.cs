/*
 * Loads the Main scene into a fresh TestGame and checks the object tree that SceneMain works with.
 * xUnit builds a new instance for each test case, so the constructor's load and Dispose enclose
 * every case and no state passes between them. Children feeds the theory with parent and child
 * names, while the facts read SceneMain's fields and the components on the objects. No test steps
 * a frame itself, so the checks see the scene as the load left it.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Objects;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Bout;

/// <summary>The Main scene holds every object the controller looks up, under its parent, with its parts.</summary>
public sealed class SetupLayoutTests : IDisposable
{
    private readonly TestGame game = new();

    public SetupLayoutTests() => game.World.Scenes.LoadNow("Main");

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Turns a missing object into a failure that gives its name, instead of a null reference
    /// further on.
    /// </summary>
    private GameObject Root(string name) => game.World.Find(name) ?? throw new Xunit.Sdk.XunitException($"no root '{name}'");

    /// <summary>
    /// Static because MemberData reads it without a test instance. Each pair becomes a case of its
    /// own, so one missing object fails one case and the rest still run.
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
        // These names have no space before the index, unlike those built in the loops above:
        // imgMeter0 to imgMeter19.
        for (var i = 0; i < 20; i++) Add("imgFrame", "imgMeter" + i);
        Add("PanelInstruction", "btnInstructionClose");
        foreach (var n in new[] { "btnReviewLate", "btnReviewYes", "btnReviewNo", "txtReviewTitle", "txtReviewMessage" }) Add("PanelReview", n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Children))]
    public void Every_looked_up_object_is_under_its_parent(string parent, string child)
    {
        // The panels and imgFrame are reached by walking down from Canvas, other parents by
        // World.Find. For example, ("imgFrame", "imgMeter7") goes through Canvas, PanelCountdown
        // and imgFrame before it looks for imgMeter7.
        var p = parent switch
        {
            "PanelCountdown" or "PanelInstruction" or "PanelReview" => Root("Canvas").FindDeep(parent)!,
            "imgFrame" => Root("Canvas").FindDeep("PanelCountdown")!.FindDeep("imgFrame")!,
            _ => Root(parent),
        };
        // The ! marks above have no effect at run time, so a panel that was not found arrives here
        // as null and fails.
        Assert.NotNull(p);
        Assert.NotNull(p.FindDeep(child));
    }

    [Fact]
    public void The_controller_holds_what_it_found()
    {
        var c = Root("SceneMain").GetRequired<SceneMain>();
        Assert.Equal("Player", c.Player.Name);
        // Index and name suffix must agree. An array filled in another order fails on the name,
        // and one too short fails on the index.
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
            // Bottles are inactive right after the load, yet their components and hitboxes must
            // still be found.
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
        // Compares references: each box must point at the very object that carries SceneMain.
        foreach (var b in m.PlayerHitbox) Assert.Same(c, b.GetRequired<PlayerHitbox>().gameobject);
        foreach (var b in m.PlayerAttackbox)
        {
            Assert.Same(c, b.GetRequired<PlayerAttackbox>().gameobject);
            Assert.False(b.ActiveSelf); // off until a move's attack phase
        }
        // Gathered by component type, not by name, so an extra Wall under any name breaks the
        // count below.
        var walls = new List<Wall>();
        foreach (var comp in game.World.AllComponents)
            if (comp is Wall w) walls.Add(w);
        Assert.Equal(2, walls.Count);
        Assert.All(walls, w => Assert.Same(c, w.gameobject));
        // One wall beyond each start point.
        Assert.Contains(walls, w => w.Transform.LocalPosition.X > 15.5f);
        // With exactly two walls, this pair of checks puts one on each side: a wall at 16 meets
        // only the first, one at -16 only the second, one at 15 neither.
        Assert.Contains(walls, w => w.Transform.LocalPosition.X < -15.5f);
    }

    [Fact]
    public void The_host_can_bind_the_six_action_buttons_and_pause_by_name()
    {
        // The names come from SceneMain's own constants, so renaming a button in the scene alone
        // fails here.
        for (var i = 0; i < 6; i++) Assert.NotNull(game.World.Canvas.FindButton(SceneMain.ActionButtonNames[i]));
        Assert.NotNull(game.World.Canvas.FindButton(SceneMain.PauseButtonName));
    }
}
