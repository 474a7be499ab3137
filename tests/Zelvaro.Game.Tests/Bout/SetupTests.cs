/*
 * Builds a BoutFixture for a given mode, view or credit and reads what the controller has set up,
 * before any frames are played in most tests. Expected values come partly from the ManagerGame
 * tables, so a retuned table does not break those checks, and partly from literals that pin the
 * layout. Two tests go further and call SetParameter, LevelUp and ShowLevel directly, and one runs
 * on through the fade-in to see the bout begin.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Objects;

namespace Zelvaro.Tests.Bout;

/// <summary>What a bout looks like after its scene has started and before the fade-in lets it run.</summary>
public sealed class SetupTests
{
    /// <summary>
    /// The middle row, buttons 2 and 3, is hidden in modes 0 and 2 and shown in the others; the
    /// outer rows stay in every mode.
    /// </summary>
    [Theory]
    [InlineData(0, "EASY", true)]
    [InlineData(1, "NORMAL", false)]
    [InlineData(2, "HARD", true)]
    [InlineData(3, "EXPERT", false)]
    [InlineData(4, "MASTER", false)]
    public void Scenery_label_and_buttons_follow_the_mode(int mode, string label, bool middleHidden)
    {
        using var f = new BoutFixture(mode);
        var m = f.Main;
        Assert.Equal(mode, m.mode);
        Assert.Equal(label, m.txtLevel.Value);
        Assert.Equal(!middleHidden, m.btnAction[2].GameObject.ActiveSelf);
        Assert.Equal(!middleHidden, m.btnAction[3].GameObject.ActiveSelf);
        Assert.True(m.btnAction[0].GameObject.ActiveSelf && m.btnAction[5].GameObject.ActiveSelf);

        // Mode 4 has no bottles to count down, so its counter boards are hidden, its bottle number
        // is 0 and MADO is shown in their place.
        var master = mode == 4;
        Assert.Equal(master, m.MADO.ActiveSelf);
        foreach (var c in new[] { m.COUNTER_01, m.COUNTER_02_1, m.COUNTER_02_10, m.COUNTER_02_100, m.COUNTER_03 })
            Assert.Equal(!master, c.ActiveSelf);
        Assert.Equal(master ? 0 : ManagerGame.BottleNum[mode], m.bottleNum);
        Assert.True(master || ManagerGame.BottleNum[mode] > 0);

        var kanban = m.KANBAN.GetRequired<KANBAN>();
        Assert.Same(kanban.MATERIAL[master ? 0 : 1], m.KANBAN.GetRequired<MeshRenderer>().Material);
        // The roofs have a material for each mode, while the KANBAN only tells mode 4 from the
        // rest.
        foreach (var roof in new[] { m.YANE, m.YANE2 })
            Assert.Same(roof.GetRequired<YANE>().MATERIAL[mode], roof.GetRequired<MeshRenderer>().Material);
    }

    [Fact]
    public void The_counter_shows_the_modes_bottle_count()
    {
        using var f = new BoutFixture(1);
        // The three boards show one decimal digit each: a count of 125 would give 125 / 100 = 1,
        // 125 % 100 / 10 = 2 and 125 % 10 = 5.
        var n = ManagerGame.BottleNum[1];
        Assert.Equal(n / 100, f.Main.COUNTER_02_100.GetRequired<counter_02>().ShownDigit);
        Assert.Equal(n % 100 / 10, f.Main.COUNTER_02_10.GetRequired<counter_02>().ShownDigit);
        Assert.Equal(n % 10, f.Main.COUNTER_02_1.GetRequired<counter_02>().ShownDigit);
    }

    /// <summary>
    /// The credit is padded to two digits, and only zero is wrapped in the red colour tag.
    /// </summary>
    [Theory]
    [InlineData(0, "x<color=red>00</color>")]
    [InlineData(9, "x09")]
    [InlineData(12, "x12")]
    [InlineData(99, "x99")]
    public void Credit_display(int credit, string text)
    {
        using var f = new BoutFixture(credit: credit);
        Assert.Equal(text, f.Main.txtCredit.Value);
    }

    [Theory]
    [InlineData(1, 0f, 7.4f, -15f, 0f, 0f, 0f)]
    [InlineData(0, 6.2f, 8.2f, -14.3f, 2.2f, -19.4f, 0.55f)]
    public void The_camera_starts_at_the_other_views_pose(int view, float x, float y, float z, float rx, float ry, float rz)
    {
        using var f = new BoutFixture(view: view);
        var cam = f.Game.Find("Main Camera").Transform;
        Assert.Equal(new Vector3(x, y, z), cam.LocalPosition);
        Assert.Equal(new Vector3(rx, ry, rz), cam.LocalEulerAngles);
        // The button that can be pressed is the one for the view not in use: btn3D in view 0,
        // btn2D otherwise.
        Assert.Equal(view == 0, f.Main.btn3D.Interactable);
        Assert.Equal(view != 0, f.Main.btn2D.Interactable);
    }

    [Fact]
    public void The_bout_waits_hidden_choices_and_zero_score_until_the_fade_in()
    {
        using var f = new BoutFixture(1);
        var m = f.Main;
        Assert.False(m.FlagStart);
        Assert.Equal("SCORE 0", m.txtScore.Value);
        Assert.Equal(0, m.GetScore());
        Assert.NotEqual("0", m.score); // held enciphered
        Assert.False(m.AGAIN.ActiveSelf);
        Assert.False(m.END.ActiveSelf);
        Assert.False(m.btnMovie.GameObject.ActiveSelf);
        Assert.False(m.btnSNS.GameObject.ActiveSelf);
        Assert.False(m.btnInstruction.GameObject.ActiveSelf);
        Assert.False(m.PanelCountdown.ActiveSelf);
        Assert.False(m.PanelInstruction.ActiveSelf);
        Assert.False(m.PanelReview.ActiveSelf);
        foreach (var b in new[] { m.btnPause, m.btn2D, m.btn3D }) Assert.True(b.GameObject.ActiveInHierarchy);
        Assert.Equal(1, m.Last_LR);
        // -1 marks an empty reserve slot, for the action as well as for its side. The dropped
        // press below must leave it so.
        Assert.Equal([-1, -1], m.Action_Reserve);
        Assert.Equal([-1, -1], m.Action_LR_Reserve);

        // Presses before the start are dropped; nothing is launched.
        f.Tap(0);
        f.Frames(20);
        Assert.False(m.Flag_TouchStart);
        Assert.Equal(-1, m.Action_Reserve[0]);
        Assert.Equal(0, m.GetBottleNum());

        var bgm = f.Game.Audio.Log.FindAll(e => e.Channel == "bgm");
        var play = bgm.FindIndex(e => e.Action == "play" && e.Cue == "Bgm");
        // FindIndex gives -1 if the cue was never played, and index 0 has no entry before it. The
        // test play > 0 rules out both before the previous entry is read, which must be a stop so
        // that two tracks never overlap.
        Assert.True(play > 0 && bgm[play - 1].Action == "stop");

        f.Started();
        Assert.True(m.FlagStart);
    }

    [Fact]
    public void Boxes_are_sized_and_placed_from_the_tuning_table()
    {
        using var f = new BoutFixture();
        var m = f.Main;
        foreach (var b in m.PlayerHitbox) Assert.Equal(new Vector3(0.3f, 1, 1), b.Transform.LocalScale);
        for (var i = 0; i < 6; i++)
        {
            var t = m.PlayerAttackbox[i].Transform;
            Assert.Equal(new Vector3(1.2f, 1, 1), t.LocalScale);
            // Even boxes are on the left, odd ones on the right. A box 1.2 wide centred at 0.75
            // begins at 0.75 - 0.6 = 0.15, just where the 0.3 wide body box ends. Boxes 2k and 2k
            // + 1 share the height of body box k.
            Assert.Equal(i % 2 == 0 ? -0.75f : 0.75f, t.LocalPosition.X, 5);
            // Each attack box begins where the body box ends: no overlap with it.
            Assert.Equal(m.PlayerHitbox[i / 2].Transform.LocalPosition.Y, t.LocalPosition.Y);
        }
        // One bottle and one bomb stand for their rows; the sizes are compared to five decimals.
        var bottle = m.Bottle[3].FindRequired("BottleHitbox").Transform.LocalScale;
        Assert.Equal(5f, bottle.X, 5);
        Assert.Equal(5f, bottle.Y, 5);
        var bomb = m.Bomb[7].FindRequired("BombHitbox").Transform.LocalScale;
        Assert.Equal(6f, bomb.X, 5);
        Assert.Equal(6f, bomb.Y, 5);
    }

    [Fact]
    public void A_missing_box_leaves_the_bout_unstarted_but_the_set_up_goes_on()
    {
        using var f = new BoutFixture(1);
        var m = f.Main;
        // Raised by hand so that the false read afterwards must come from SetParameter.
        m.FlagStart = true;
        m.Bomb[4].FindRequired("BombHitbox").Name = "gone";
        // Slot 5 comes after the missing box and gets a size that the tuning would replace with 6.
        // Still being 1 afterwards shows that the sizing ended at slot 4, while SetParameter
        // itself returned without throwing.
        m.Bomb[5].FindRequired("BombHitbox").Transform.LocalScale = Vector3.One;
        m.SetParameter();
        Assert.False(m.FlagStart);
        Assert.Equal(Vector3.One, m.Bomb[5].FindRequired("BombHitbox").Transform.LocalScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void Level_rises_stop_at_19_and_copy_that_row_again(int mode)
    {
        using var f = new BoutFixture(mode);
        var m = f.Main;
        Assert.Equal(ManagerGame.Level[mode, 0].AppearanceInterval, m.APPEARANCE_INTERVAL);
        // 25 rises overshoot the last row on purpose: the level reaches 19 on the 19th, and the
        // remaining six must leave it there with the same values.
        for (var i = 0; i < 25; i++)
        {
            m.LevelUp();
            m.ShowLevel();
            Assert.Equal(Math.Min(i + 1, 19), m.level);
            var l = ManagerGame.Level[mode, m.level];
            Assert.Equal(l.SojournTime, m.SOJOURNTIME);
            Assert.Equal(l.Bottle_Speed_Min, m.BOTTLE_SPEED_MIN);
            Assert.Equal(l.Bottle_Speed_Max, m.BOTTLE_SPEED_MAX);
            Assert.Equal(l.Bomb_Speed_Min, m.BOMB_SPEED_MIN);
            Assert.Equal(l.Bomb_Speed_Max, m.BOMB_SPEED_MAX);
            Assert.Equal(l.AppearanceInterval, m.APPEARANCE_INTERVAL);
            Assert.Equal(l.AppearanceNum, m.APPEARANCE_NUM);
            Assert.Equal(l.CheckmateTime, m.CHECKMATE_TIME);
            // The order is that of the PERCENTAGE array, so swapping two entries on either side
            // fails the comparison.
            int[] weights = [l.Percentage_Green, l.Percentage_Blue, l.Percentage_Red, l.Percentage_Bomb_High,
                l.Percentage_Bomb_Low, l.Percentage_Double, l.Percentage_BottleAndBombA, l.Percentage_BottleAndBombB];
            Assert.Equal(weights, m.PERCENTAGE);
        }
        // The speeds are indexed by mode and not by level, so one check after all the rises is
        // enough.
        for (var k = 0; k < 20; k++) Assert.Equal(ManagerGame.Speed[mode, k], m.SPEED[k]);
        Assert.Equal(ManagerGame.ModeNames[mode], m.txtLevel.Value);
    }
}
