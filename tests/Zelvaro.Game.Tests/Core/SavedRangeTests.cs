/*
 * Checks that a saved integer which decrypts properly but falls outside the range for its key
 * comes back as 0. The first theory seeds one value with SavedData.Seed and reads it straight
 * through Utility.SavedGetInt. The second seeds a value, opens a scene on it for three seconds and
 * looks at the field, button or label that depends on it. Seeding has to come first in both, since
 * the read and the scene start take what is stored at that moment.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Core;

/// <summary>Saved integers that decrypt but lie outside what the game writes read as 0, in every scene that reads them.</summary>
public class SavedRangeTests
{
    /// <summary>
    /// Rows sit on both sides of a limit: mode 4 is kept and 5 reads 0, credit 99 is kept and 100
    /// reads 0. For review and score, -1 is a legal value and comes back as it is, while review -2
    /// reads 0.
    /// </summary>
    [Theory]
    [InlineData("mode", 4, 4)]
    [InlineData("mode", 5, 0)]
    [InlineData("mode", 99, 0)]
    [InlineData("mode", -1, 0)]
    [InlineData("credit", 99, 99)]
    [InlineData("credit", 100, 0)]
    [InlineData("credit", 1000, 0)]
    [InlineData("credit", -5, 0)]
    [InlineData("view", 1, 1)]
    [InlineData("view", 2, 0)]
    [InlineData("view", -1, 0)]
    [InlineData("review", -1, -1)]
    [InlineData("review", 3, 3)]
    [InlineData("review", 4, 0)]
    [InlineData("review", -2, 0)]
    [InlineData("unsentf", 2, 0)]
    [InlineData("score", -1, -1)]
    [InlineData("hiscore", -5, 0)]
    [InlineData("time", -3, 0)]
    [InlineData("hiscore", int.MaxValue, int.MaxValue)]
    public void A_value_outside_its_range_reads_as_0(string key, int stored, int read)
    {
        using var g = new TestGame();
        SavedData.Seed(g, (key, stored));
        Assert.Equal(read, Utility.SavedGetInt(key));
    }

    /// <summary>
    /// Builds 13 rows: three modes and two credits for both Main and Select, two views for Main and
    /// one hiscore for Title. A new scene and key pair also needs a case in the switch of the test
    /// below, or it ends in Assert.Fail.
    /// </summary>
    public static TheoryData<string, string, int> ScenesAndValues()
    {
        var rows = new TheoryData<string, string, int>();
        foreach (var v in new[] { 5, 99, -1 }) { rows.Add("Main", "mode", v); rows.Add("Select", "mode", v); }
        foreach (var v in new[] { 1000, -5 }) { rows.Add("Main", "credit", v); rows.Add("Select", "credit", v); }
        foreach (var v in new[] { 2, -1 }) rows.Add("Main", "view", v);
        rows.Add("Title", "hiscore", -5);
        return rows;
    }

    [Theory]
    [MemberData(nameof(ScenesAndValues))]
    public void A_scene_opens_and_runs_on_the_default_of_a_value_out_of_range(string scene, string key, int stored)
    {
        using var g = new TestGame();
        SavedData.Seed(g, (key, stored));
        g.Start(scene);
        g.Run(3f);

        Assert.Equal(scene, g.World.Scenes.ActiveScene);
        switch (scene, key)
        {
            case ("Main", "mode"):
                Assert.Equal(0, g.Find("SceneMain").GetRequired<SceneMain>().mode);
                break;
            case ("Select", "mode"):
                var select = g.Find("SceneSelect").GetRequired<SceneSelect>();
                Assert.Equal(0, select.mode);
                Assert.True(select.bg[0].ActiveSelf);
                break;
            case (_, "credit"):
                var text = scene == "Main" ? g.Find("SceneMain").GetRequired<SceneMain>().txtCredit : g.Find("SceneSelect").GetRequired<SceneSelect>().txtCredit;
                Assert.Equal("x<color=red>00</color>", text.Value);
                break;
            case ("Main", "view"):
                var main = g.Find("SceneMain").GetRequired<SceneMain>();
                // View 0 is the 2D view, and the button of the view in use is greyed, so the
                // default shows as 2D off and 3D on.
                Assert.False(main.btn2D.Interactable);
                Assert.True(main.btn3D.Interactable);
                break;
            case ("Title", "hiscore"):
                Assert.Equal("0", g.Find("SceneTitle").GetRequired<SceneTitle>().txtHiscore.Value);
                break;
            default:
                Assert.Fail($"no check for {scene}/{key}");
                break;
        }
    }
}
