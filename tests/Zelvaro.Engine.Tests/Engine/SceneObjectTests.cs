/*
 * Checks the object tree of a world: active state, lookup by name or path, and transforms. Objects
 * are made as roots with CreateRoot or as children by passing a parent to the GameObject
 * constructor. Results are read straight after a change with no Step, so active state and world
 * matrices must already reflect the parents' latest values. The rotation cases come from the
 * Rotations table and fix the axis directions and the order of turns.
 */
using System.Numerics;
using Zelvaro.Engine;
using static Zelvaro.Tests.Engine.EngineKit;

namespace Zelvaro.Tests.Engine;

public class SceneObjectTests
{
    /// <summary>
    /// Compares by distance, because the sines and cosines of a quarter turn leave tiny remainders
    /// that exact equality would reject. The message gives both vectors, which a bare true-or-false
    /// check would not.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ActiveInHierarchyNeedsEveryAncestorActive()
    {
        var w = NewWorld();
        var a = w.CreateRoot("a");
        var b = new GameObject("b", a);
        var c = new GameObject("c", b);
        Assert.Same(a, b.Parent);
        Assert.Equal([c], b.Children);
        Assert.Equal("Untagged", c.Tag);

        b.SetActive(false);
        // The object's own flag is left alone when a parent is hidden; only the combined state
        // changes. That is how it can come back as it was when the parent is shown.
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        Assert.True(a.ActiveInHierarchy);

        // Two ancestors are switched in turn: with "b" on again but "a" off, "c" must still count
        // as inactive.
        a.SetActive(false);
        b.SetActive(true);
        Assert.False(c.ActiveInHierarchy);
        a.SetActive(true);
        Assert.True(c.ActiveInHierarchy);

        c.Destroy();
        Assert.False(c.ActiveInHierarchy);
        // Destroy unlinks the object from its parent immediately, without waiting for the end of a
        // frame.
        Assert.Empty(b.Children);
    }

    [Fact]
    public void ChildFindTakesADirectChildActiveOrNot()
    {
        var w = NewWorld();
        var root = w.CreateRoot("root");
        var hidden = new GameObject("btn", root);
        hidden.SetActive(false);
        // Makes root/mid/deep, so "deep" is a grandchild of the root: beyond Find, but within
        // reach of FindDeep by bare name or by path.
        var deep = new GameObject("deep", new GameObject("mid", root));

        Assert.Same(hidden, root.Find("btn"));
        Assert.Null(root.Find("deep"));               // not a direct child
        Assert.Same(deep, root.FindDeep("deep"));
        Assert.Same(deep, root.FindDeep("mid/deep"));
        // Both names exist, but "deep" is not under "btn"; a path must match the real parent
        // chain, not just its last part.
        Assert.Null(root.FindDeep("btn/deep"));
        Assert.Throws<InvalidOperationException>(() => root.FindRequired("none"));
    }

    [Fact]
    public void SceneWideFindTakesOnlyActiveObjectsRootsFirst()
    {
        var w = NewWorld();
        var holder = w.CreateRoot("holder");
        // Created before the root of the same name further down, so creation order cannot explain
        // why that root is found first.
        var nested = new GameObject("Player", holder);
        var off = w.CreateRoot("off");
        var underOff = new GameObject("Hidden", off);
        off.SetActive(false);
        var inactiveChild = new GameObject("Ghost", holder);
        inactiveChild.SetActive(false);

        Assert.Same(nested, w.Find("Player"));
        var rootPlayer = w.CreateRoot("Player");
        Assert.Same(rootPlayer, w.Find("Player"));    // a root of that name comes before a nested one
        rootPlayer.SetActive(false);
        Assert.Same(nested, w.Find("Player"));

        Assert.Null(w.Find("Hidden"));                // under an inactive root
        Assert.Null(w.Find("Ghost"));                 // inactive itself
        Assert.Null(w.Find("off"));
        Assert.Same(nested, w.Find("holder/Player"));
        // A full path does not get round the active check: the inactive root hides what is below
        // it here too.
        Assert.Null(w.Find("off/Hidden"));
        Assert.Null(w.Find("nothing"));

        // Destroyed while its parent is inactive. Once the parent is shown again, only the
        // destruction can account for the object not being found.
        underOff.Destroy();
        off.SetActive(true);
        Assert.Null(w.Find("Hidden"));
    }

    // Left-handed, y up: where the local axes point after a rotation in Euler degrees.
    public static TheoryData<Vector3, Vector3, Vector3> Rotations => new()
    {
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },        // yaw turns forward to the right
        { new(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },       // pitch turns forward down
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },        // roll turns right to up
        { new(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },      // pitch before yaw: yaw leaves "down" alone
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY },       // roll before yaw
        { new(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },       // roll before pitch: right went up, pitch tips up to forward
        { new(90, 0, 90), Vector3.UnitY, -Vector3.UnitX },
        { new(0, 180, 0), Vector3.UnitX, -Vector3.UnitX },
    };

    /// <summary>
    /// The order matters in the combined cases. With (90, 90, 0), pitch first turns forward to down
    /// and yaw leaves it there; yaw first would turn forward to the right, and pitch would leave it
    /// at +x.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rotations))]
    public void EulerAnglesInDegreesTurnRollThenPitchThenYaw(Vector3 euler, Vector3 local, Vector3 expected)
    {
        var w = NewWorld();
        var go = w.CreateRoot("o");
        go.Transform.LocalEulerAngles = euler;
        // The object is an unscaled root, so its world matrix and its local rotation must turn a
        // direction alike. TransformNormal leaves out any translation.
        Near(expected, Vector3.TransformNormal(local, go.Transform.WorldMatrix));
        Near(expected, Vector3.Transform(local, go.Transform.LocalRotation));
    }

    [Fact]
    public void WorldMatrixScalesThenRotatesThenMovesUpTheHierarchy()
    {
        var w = NewWorld();
        var parent = w.CreateRoot("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 1, 1);
        child.Transform.LocalScale = new Vector3(1, 3, -1);

        // (0,1,1) scaled by 2 → (0,2,2), yawed 90° → (2,2,0), moved → (12,2,0).
        Near(new Vector3(12, 2, 0), child.Transform.WorldPosition);
        // The child's local (0,0,1): mirrored to (0,0,-1), moved to (0,1,0), scaled to (0,2,0), turned, moved.
        Near(new Vector3(10, 2, 0), Vector3.Transform(Vector3.UnitZ, child.Transform.WorldMatrix));
        // The scales multiply per axis: 2×1, 2×3 and 2×1. The child's -1 on z comes out as a
        // positive 2, so mirroring cannot be read from LossyScale.
        Assert.Equal(new Vector3(2, 6, 2), child.Transform.LossyScale);

        // Without the scale, the child's (0,1,1) is only yawed to (1,1,0) and moved by 10 to
        // (11,1,0).
        parent.Transform.LocalScale = Vector3.One;
        Near(new Vector3(11, 1, 0), child.Transform.WorldPosition); // follows the parent at once
    }

    [Fact]
    public void SurvivingASceneLoadIsMarkedOnTheRoot()
    {
        var w = NewWorld();
        var root = w.CreateRoot("Manager");
        var child = new GameObject("part", root);
        // Called on the child but checked on the root: the mark belongs to the whole tree, so a
        // part cannot survive without its root.
        child.MarkSurvivesSceneLoad();
        Assert.True(root.SurvivesSceneLoad);
    }
}
