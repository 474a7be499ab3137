/*
 * Checks when the world reports that two boxes have begun to overlap, and which side is told.
 * Probe components on the box objects collect the reported boxes in Entered and can act from
 * inside the report through OnTrigger. A test places its boxes, steps the world and then reads
 * those lists, since moves and switches show up as contacts when a frame is stepped. The later
 * tests hide, destroy or add boxes from a handler, while the world is still handing out contacts.
 */
using System.Numerics;
using Zelvaro.Engine;
using static Zelvaro.Tests.Engine.EngineKit;

namespace Zelvaro.Tests.Engine;

public class TriggerTests
{
    /// <summary>Two unit boxes with probes; "b" starts 5 units to the right of "a".</summary>
    private static (World w, BoxCollider a, BoxCollider b, Probe pa, Probe pb) Pair()
    {
        var w = NewWorld();
        var a = AddBox(w, "a", Vector3.Zero);
        var b = AddBox(w, "b", new Vector3(5, 0, 0));
        // The tag lets a test check that a handler can reach the other box's object and read what
        // it is.
        b.GameObject.Tag = "BOTTLE";
        return (w, a, b, a.GameObject.AddComponent<Probe>(), b.GameObject.AddComponent<Probe>());
    }

    /// <summary>
    /// Unit boxes overlap while their centres are less than 1 apart: 0.5 is half a box deep, and 5
    /// leaves a gap of 4.
    /// </summary>
    private static void MoveIn(BoxCollider b) => b.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
    private static void MoveOut(BoxCollider b) => b.Transform.LocalPosition = new Vector3(5, 0, 0);

    [Fact]
    public void AnOverlapGivesOneEnterToEachSideAndANewOverlapAnother()
    {
        var (w, a, b, pa, pb) = Pair();
        w.StepFrames(3, Frame);
        Assert.Empty(pa.Entered);

        MoveIn(b);
        // Ten frames of unbroken overlap still give one entry; a lasting contact is not reported
        // again.
        w.StepFrames(10, Frame);
        Assert.Equal([b], pa.Entered);
        Assert.Equal([a], pb.Entered);
        Assert.Equal("BOTTLE", pa.Entered[0].GameObject.Tag);

        MoveOut(b);
        // One frame apart is enough to end the contact, so the next overlap counts as new.
        w.Step(Frame);
        MoveIn(b);
        w.StepFrames(5, Frame);
        Assert.Equal([b, b], pa.Entered);
        Assert.Equal([a, a], pb.Entered);
    }

    /// <summary>
    /// Ways to interrupt a contact without moving a box. They differ in what is switched (the box,
    /// its object, its parent or the other box) and in whether a frame is stepped between off and
    /// on.
    /// </summary>
    public enum Toggle
    {
        BoxOffThenOnNextFrame, BoxOffAndOnInOneFrame, HideThenShowNextFrame, HideAndShowInOneFrame,
        HideParentThenShow, OtherBoxOffThenOn,
    }

    [Theory]
    [InlineData(Toggle.BoxOffThenOnNextFrame)]
    [InlineData(Toggle.BoxOffAndOnInOneFrame)]
    [InlineData(Toggle.HideThenShowNextFrame)]
    [InlineData(Toggle.HideAndShowInOneFrame)]
    [InlineData(Toggle.HideParentThenShow)]
    [InlineData(Toggle.OtherBoxOffThenOn)]
    public void ABoxSwitchedOnOrShownWhileOverlappingGivesAFreshEnter(Toggle how)
    {
        var w = NewWorld();
        var parent = w.CreateRoot("fighter");
        // The box hangs under a parent so that it can also be hidden from above, with its own
        // active flag untouched.
        var a = AddBox(w, "a", Vector3.Zero, parent: parent);
        var b = AddBox(w, "b", new Vector3(0.5f, 0, 0));
        var pa = a.GameObject.AddComponent<Probe>();
        w.StepFrames(2, Frame);
        Assert.Single(pa.Entered);

        switch (how)
        {
            case Toggle.BoxOffThenOnNextFrame:
                a.Enabled = false;
                w.StepFrames(2, Frame);
                Assert.Single(pa.Entered);
                a.Enabled = true;
                break;
            // No step sees the box off here, and its position is the same before and after.
            // Comparing overlaps frame by frame would miss it, so the switch itself has to end the
            // old contact.
            case Toggle.BoxOffAndOnInOneFrame:
                a.Enabled = false;
                a.Enabled = true;
                break;
            case Toggle.HideThenShowNextFrame:
                a.GameObject.SetActive(false);
                w.StepFrames(2, Frame);
                a.GameObject.SetActive(true);
                break;
            case Toggle.HideAndShowInOneFrame:
                a.GameObject.SetActive(false);
                a.GameObject.SetActive(true);
                break;
            case Toggle.HideParentThenShow:
                parent.SetActive(false);
                w.Step(Frame);
                parent.SetActive(true);
                break;
            case Toggle.OtherBoxOffThenOn:
                b.Enabled = false;
                w.Step(Frame);
                b.Enabled = true;
                break;
        }
        w.StepFrames(3, Frame);
        // Exactly two entries: the first contact and the one after the switch. The three frames
        // before this would show up any repeat.
        Assert.Equal([b, b], pa.Entered);
    }

    [Fact]
    public void ABoxThatIsOffOrHiddenNeverEnters()
    {
        var (w, a, b, pa, pb) = Pair();
        a.Enabled = false;
        // This box lies where b is about to go and overlaps a as well, so it would show in either
        // list if hidden boxes took part.
        var hidden = AddBox(w, "hidden", new Vector3(0.5f, 0, 0));
        hidden.GameObject.SetActive(false);
        MoveIn(b);
        w.StepFrames(5, Frame);
        Assert.Empty(pa.Entered);
        Assert.Empty(pb.Entered);

        // b is already inside when a comes on, so the enter comes from the switch and not from a
        // movement.
        a.Enabled = true;
        w.Step(Frame);
        Assert.Equal([b], pa.Entered); // the hidden box takes no part
    }

    /// <summary>
    /// Scales multiply down the parent chain, and boxes meet when the distance is less than the sum
    /// of their half widths. At 3 * 1 that sum is 1.5 + 0.5 = 2, more than 1.2; at 0.5 * 2 it is
    /// 0.5 + 0.5 = 1, which falls short.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(3f, 1f, true)]    // the parent's scale widens the child's box
    [InlineData(1f, 3f, true)]    // so does the box object's own
    [InlineData(0.5f, 2f, false)]   // 1 wide: half of 1.2 away is not reached
    public void BoxSizesFollowTheWorldScaleOfTheirObject(float parentScale, float ownScale, bool meets)
    {
        var w = NewWorld();
        var parent = w.CreateRoot("parent");
        parent.Transform.LocalScale = new Vector3(parentScale, 1, 1);
        var a = AddBox(w, "a", Vector3.Zero, parent: parent);
        a.Transform.LocalScale = new Vector3(ownScale, 1, 1);
        var b = AddBox(w, "b", new Vector3(1.2f, 0, 0));
        var pb = b.GameObject.AddComponent<Probe>();
        w.StepFrames(2, Frame);
        Assert.Equal(meets ? 1 : 0, pb.Entered.Count);
    }

    [Fact]
    public void BoxesThatOnlyTouchDoNotOverlap()
    {
        var (w, _, b, pa, _) = Pair();
        // With centres exactly 1 apart the faces share the plane x = 0.5 and have no depth in
        // common.
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        w.StepFrames(2, Frame);
        Assert.Empty(pa.Entered);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void ContactsNeedATriggerOnOneSide(bool aTrigger, bool bTrigger, bool contact)
    {
        var (w, a, b, pa, _) = Pair();
        // The flags are set while the boxes are still apart, so the contact is judged by them from
        // its first frame.
        a.IsTrigger = aTrigger;
        b.IsTrigger = bTrigger;
        MoveIn(b);
        w.Step(Frame);
        Assert.Equal(contact, pa.Entered.Count == 1);
    }

    [Fact]
    public void BoxesOfOneObjectDoNotMeetEachOther()
    {
        var w = NewWorld();
        var go = w.CreateRoot("o");
        // Both boxes fill the same space, so sharing an object is the one thing that keeps them
        // from meeting.
        go.AddComponent<BoxCollider>();
        go.AddComponent<BoxCollider>();
        var p = go.AddComponent<Probe>();
        w.StepFrames(2, Frame);
        Assert.Empty(p.Entered);
    }

    [Fact]
    public void EnterReachesEveryEnabledComponentOfTheBoxObject()
    {
        var (w, a, b, pa, _) = Pair();
        var second = a.GameObject.AddComponent<Probe>();
        var off = a.GameObject.AddComponent<Probe>();
        // The box stays on; switching off a single component stops the report to that component
        // alone.
        off.Enabled = false;
        MoveIn(b);
        w.Step(Frame);
        Assert.Single(pa.Entered);
        Assert.Single(second.Entered);
        Assert.Empty(off.Entered);
    }

    [Fact]
    public void AHandlerThatHidesTheOtherObjectEndsThatContactAndLaterOnesStillCome()
    {
        // A kick box hides the bottle it touched; the bottle is sent in again later.
        var (w, a, b, pa, pb) = Pair();
        pa.OnTrigger = other => other.GameObject.SetActive(false);
        MoveIn(b);
        w.Step(Frame);
        Assert.Equal([b], pa.Entered);
        Assert.Empty(pb.Entered);          // it was hidden before its side was told
        // b is not moved while hidden. It still lies inside a, so showing it again is what brings
        // the second enter.
        w.Step(Frame);
        b.GameObject.SetActive(true);
        w.Step(Frame);
        Assert.Equal([b, b], pa.Entered);
    }

    [Fact]
    public void AHandlerThatDestroysABoxLeavesTheRestForTheNextFrame()
    {
        var w = NewWorld();
        var a = AddBox(w, "a", Vector3.Zero);
        var b = AddBox(w, "b", new Vector3(0.5f, 0, 0));
        // b and c are exactly 1 apart and merely touch, so the contacts here are a with b and a
        // with c.
        var c = AddBox(w, "c", new Vector3(-0.5f, 0, 0));
        var pa = a.GameObject.AddComponent<Probe>();
        pa.OnTrigger = other => { if (other == b) b.GameObject.Destroy(); };
        w.StepFrames(2, Frame);
        // c's contact must survive the removal of b, whichever of the two frames brings it.
        Assert.Equal([b, c], pa.Entered);
        Assert.Equal(2, w.Triggers.Count);
    }

    [Fact]
    public void AHandlerThatDestroysItsOwnBoxEndsTheContactWithoutTellingTheOtherSide()
    {
        var (w, a, b, pa, pb) = Pair();
        pa.OnTrigger = _ => a.GameObject.Destroy();
        MoveIn(b);
        w.Step(Frame);
        Assert.Equal([b], pa.Entered);
        Assert.Empty(pb.Entered);
        // Only b's box is still registered. The extra step below checks that its side is not told
        // late either.
        Assert.Equal(1, w.Triggers.Count);
        w.Step(Frame);
        Assert.Empty(pb.Entered);
    }

    [Fact]
    public void AHandlerThatSwapsABoxForANewOneLeavesTheRestForTheNextFrame()
    {
        // A broken bottle replaced by its shards: one box goes, another comes, the count stays.
        var w = NewWorld();
        var a = AddBox(w, "a", Vector3.Zero);
        var b = AddBox(w, "b", new Vector3(0.5f, 0, 0));
        var c = AddBox(w, "c", new Vector3(-0.5f, 0, 0));
        var pa = a.GameObject.AddComponent<Probe>();
        BoxCollider? shard = null;
        pa.OnTrigger = other =>
        {
            // The guard makes the swap happen once, on the contact with b.
            if (other != b || shard != null) return;
            a.GameObject.Destroy();
            // Three boxes before the swap and three after, so a check of the count alone would not
            // notice the change. The shard is placed 5 up, where it meets nothing.
            shard = AddBox(w, "shard", new Vector3(0, 5, 0));
        };
        w.StepFrames(2, Frame);
        // c overlapped a as well, but a is gone before that contact can be reported.
        Assert.Equal([b], pa.Entered);
        Assert.Equal(3, w.Triggers.Count);
    }
}
