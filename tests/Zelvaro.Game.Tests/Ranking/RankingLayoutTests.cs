/*
 * Measures the board and the name scene as laid out on the canvas, by comparing the rectangles of
 * their widgets. Shown walks the canvas and collects what is visible, leaving out the backing
 * pictures a test names, since other widgets are meant to lie on those. AssertApart then demands
 * that the collected widgets are on screen and do not overlap, save for pairs a test allows.
 * Further tests look at column alignment, key order and the pixels of the pictures themselves.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Scenes;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Menus.LayoutKit;
using static Zelvaro.Tests.Ranking.RankingKit;

namespace Zelvaro.Tests.Ranking;

/// <summary>What the player sees of the board and the name scene: on screen, nothing covering anything else, rows in columns.</summary>
public class RankingLayoutTests
{
    /// <summary>Every shown widget of the canvas but the overlay and the backing pictures named.</summary>
    private static List<Widget> Shown(TestGame g, params string[] backing)
    {
        var list = new List<Widget>();
        void Walk(GameObject o)
        {
            foreach (var c in o.Children)
            {
                // An inactive object hides its whole branch, so the walk stops there.
                if (!c.ActiveSelf) continue;
                // A widget left out here is still walked into by the call below, so its children
                // count. An empty text draws nothing and so covers nothing.
                if (c.GetComponent<Widget>() is { } w && c.Name != "fdeBlack" && c.Name != "Label" && !backing.Contains(c.Name)
                    && !(w is Text t && t.Value.Length == 0)) list.Add(w);
                Walk(c);
            }
        }
        Walk(g.Find("Canvas"));
        return list;
    }

    /// <summary>
    /// Each pair is compared once, in list order, so a rule for allowed pairs has to accept the two
    /// whichever comes first. Without a rule, no overlap is let through.
    /// </summary>
    private static void AssertApart(IReadOnlyList<Widget> shown, Func<Widget, Widget, bool>? allowed = null)
    {
        foreach (var w in shown) Assert.True(OnScreen(Rect(w)), $"{w.GameObject.Name} is on screen");
        for (var i = 0; i < shown.Count; i++)
            for (var j = i + 1; j < shown.Count; j++)
                if (allowed?.Invoke(shown[i], shown[j]) != true)
                    Assert.False(Overlap(Rect(shown[i]), Rect(shown[j])), $"{shown[i].GameObject.Name} and {shown[j].GameObject.Name} overlap");
    }

    [Fact]
    public void A_full_page_of_the_board_has_its_rows_in_three_aligned_columns_on_the_board_and_nothing_overlaps()
    {
        using var g = new TestGame();
        Register(g, "ME", 1, Code(2, 12));
        // Nine others and the player make ten records, so a page of seven is full. The names have
        // eight characters, a full entry, and the scores eight digits, to stretch the columns.
        for (var i = 0; i < 9; i++) g.Cloud.Insert("WWWWWWW" + i, 99999999 - i, Code(1, 1), 0, Code(1, 1));
        var s = OpenBoard(g);
        Assert.Equal(7, Rows(s).Count);
        var board = Rect(g.Find("imgBoard").GetRequired<Image>());

        AssertApart(Shown(g, "imgBoard"));
        foreach (var column in new[] { s.txtRank, s.txtName, s.txtScore })
        {
            // Left edge, right edge and alignment go into one tuple; a single distinct tuple means
            // that the texts of the column line up on both sides.
            Assert.Single(column.Select(t => (Rect(t).Min.X, Rect(t).Max.X, t.Align)).Distinct());
            Assert.All(column, t => Assert.True(Inside(Rect(t), board), t.GameObject.Name + " lies on the board"));
        }
        for (var i = 0; i < 7; i++)
            Assert.Single(new[] { s.txtRank[i], s.txtName[i], s.txtScore[i] }.Select(t => t.CanvasPosition.Y).Distinct());
        Assert.Equal(TextAlign.Right, s.txtRank[0].Align);
        Assert.Equal(TextAlign.Left, s.txtName[0].Align);
        Assert.Equal(TextAlign.Right, s.txtScore[0].Align);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_load_error_and_not_found_sit_centred_on_the_board_clear_of_the_buttons(bool loadError)
    {
        using var g = new TestGame();
        SavedData.Seed(g, ("objectid", "id-gone"), ("name", "ME"), ("unsentf", loadError ? 1 : 0));
        var s = OpenBoard(g); // an empty store: "NOT FOUND"; an unknown id fails the retry: the load error
        Assert.Equal(loadError ? "LOAD ERROR\n\n\nPLEASE TRY AGAIN LATER\n" : "NOT FOUND", s.txtError.Value);
        Assert.Equal(0f, s.txtError.CanvasPosition.X);
        Assert.Equal(TextAlign.Center, s.txtError.Align);
        Assert.True(Inside(Rect(s.txtError), Rect(g.Find("imgBoard").GetRequired<Image>())));
        AssertApart(Shown(g, "imgBoard"));
    }

    [Fact]
    public void The_tab_in_view_and_the_one_to_press_look_different_at_a_glance()
    {
        using var g = new TestGame();
        Register(g, "ME", 1, Code(2, 12));
        var s = OpenBoard(g);
        var current = s.btnAll.Image!.ShownSprite!.Texture!;
        var other = s.btnToday.Image!.ShownSprite!.Texture!;
        var grey = s.btnEdit.SpriteState.Disabled!.Texture!;

        // Averages the colour over pixels with an alpha of 200 or more, so see-through edges do
        // not pull the result. With no such pixel the division gives NaN, and the comparisons
        // below come out false.
        static Vector3 Mean(TextureData t)
        {
            var sum = Vector3.Zero;
            var n = 0;
            for (var i = 0; i < t.Pixels.Length; i += 4)
            {
                if (t.Pixels[i + 3] < 200) continue;
                sum += new Vector3(t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
                n++;
            }
            return sum / n;
        }
        Assert.True(Vector3.Distance(Mean(current), Mean(other)) > 120, "the current tab stands out from the other");
        Assert.True(Vector3.Distance(Mean(current), Mean(grey)) > 80, "the current tab is not merely greyed");
    }

    [Fact]
    public void The_keyboard_the_name_frame_and_the_buttons_of_the_name_scene_do_not_overlap()
    {
        using var g = new TestGame();
        SavedData.Seed(g, ("objectid", "id1"), ("name", "WWWWWWWW"));
        g.Start("Name");
        g.Run(0.2f);
        var s = NameScene(g);
        var shown = Shown(g, "imgBand");
        // The count comes first, because a missing widget cannot overlap anything and the check
        // below would pass without it.
        Assert.Equal(36 + 7, shown.Count); // the keys, delete, OK, Close, the prompt, the frame, the name and its count
        AssertApart(shown, (a, b) => a == s.imgFrame && b == s.txtName || a == s.txtName && b == s.imgFrame);
        Assert.Equal("8/8", s.txtCount.Value);
        // The dimming band covers the whole screen: no strip of street above or below it.
        var band = Rect(g.Find("imgBand").GetRequired<Image>());
        // The canvas is 1920 by 1080 with its origin in the middle, hence limits of 960 and 540 to
        // both sides.
        Assert.True(band.Min.X <= -960 && band.Min.Y <= -540 && band.Max.X >= 960 && band.Max.Y >= 540, $"band {band.Min}-{band.Max}");
        Assert.True(Inside(Rect(s.txtName), Rect(s.imgFrame)), "the name sits in its frame");

        // Keys go left to right, then row by row: 0-9, A-J, K-T, U-Z and delete.
        for (var k = 1; k < 36; k++)
        {
            var (a, b) = (s.btnKey[k - 1].CanvasPosition, s.btnKey[k].CanvasPosition);
            // Y grows upwards, so a new row has a smaller Y: key 10, 'A', lies below key 9. Within
            // a row, Y is equal and X grows.
            Assert.True(k % 10 == 0 ? b.Y < a.Y : b.Y == a.Y && b.X > a.X, $"key {k} follows key {k - 1}");
        }
        Assert.True(s.btnKeyBS.CanvasPosition.Y == s.btnKey[35].CanvasPosition.Y && s.btnKeyBS.CanvasPosition.X > s.btnKey[35].CanvasPosition.X);
    }

    [Fact]
    public void The_name_scenes_load_error_lies_on_the_boards_dark_panel_clear_of_Close()
    {
        using var g = new TestGame();
        g.Start("Name");
        g.Run(0.2f);
        var s = NameScene(g);
        // These two calls put up the error state directly, with no store call to fail.
        s.SetErrorMessage(100);
        s.SetActiveObjects(false);
        var parts = s.txtError.GameObject.Components.Where(c => c is Image or Text).ToList();
        var panel = Assert.IsType<Image>(parts[0]); // drawn first, under the text
        Assert.Same(s.txtError, parts[1]);
        Assert.Equal("ranking.board", panel.Sprite!.Name); // the board's own picture
        Assert.True(Inside(Rect(s.txtError), Rect(panel)));
        Assert.True(OnScreen(Rect(panel)));
        Assert.False(Overlap(Rect(panel), Rect(s.btnClose)));
        var t = panel.Sprite.Texture!;
        // Four bytes a pixel with alpha last, at row Height / 2 and column Width / 2. In a 4 by 4
        // picture that is pixel 10, byte 43.
        Assert.True(t.Pixels[(t.Width * (t.Height / 2) + t.Width / 2) * 4 + 3] >= SceneKit.BoardFace.A, "the street hardly shows through");
    }
}
