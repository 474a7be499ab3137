using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Ranking;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Game.Scenes;

/// <summary>
/// The ranking board over the street: the two tabs on top, seven rows in three columns on a dark board, the
/// page arrows at its sides, My Position, Edit and Close below. The tab of the board in view is gold.
/// </summary>
public static class RankingLayout
{
    public const float TabY = 432;
    public const float BottomY = -452;
    public const float FirstRowY = 262;
    public const float RowPitch = 88;
    public static readonly Vector2 BoardSize = new(1200, 700);
    public const float BoardY = -5;

    /// <summary>The three columns: centre x and width; ranks and scores are right-aligned, names left.</summary>
    public static readonly IReadOnlyList<(float X, float Width)> Columns = [(-400, 260), (-20, 440), (390, 320)];

    public static readonly Rgba CurrentTab = new(240, 160, 20);
    public const float LoadingY = -318;
    public static readonly Rgba LoadingColor = new(160, 166, 196);

    public static void Build(World world)
    {
        SceneKit.AddManagers(world);
        MenuBackdrop.Build(world);
        var canvas = SceneKit.Canvas(world);
        Tab(canvas, "btnAll", -250, "ALL TIME");
        Tab(canvas, "btnToday", 250, "TODAY");
        SceneKit.Image(canvas, "imgBoard", new Vector2(0, BoardY), BoardSize, Icons.Sprite(SceneKit.BoardPanel()));
        for (var i = 0; i < SceneRanking.RowCount; i++)
        {
            var y = FirstRowY - i * RowPitch;
            SceneKit.Text(canvas, "txtRank" + i, new Vector2(Columns[0].X, y), new Vector2(Columns[0].Width, 80), "", 60, align: TextAlign.Right);
            SceneKit.Text(canvas, "txtName" + i, new Vector2(Columns[1].X, y), new Vector2(Columns[1].Width, 80), "", 60, align: TextAlign.Left);
            SceneKit.Text(canvas, "txtScore" + i, new Vector2(Columns[2].X, y), new Vector2(Columns[2].Width, 80), "", 60, align: TextAlign.Right);
        }
        SceneKit.Text(canvas, "txtError", new Vector2(0, BoardY), new Vector2(1100, 560), "", 64);
        // Between the last row and the board's lower rim.
        SceneKit.Text(canvas, "txtLoading", new Vector2(0, LoadingY), new Vector2(600, 44), SceneRanking.LoadingText, 34, LoadingColor);
        SceneKit.PictureButton(canvas, "btnLeft", new Vector2(-760, BoardY), new Vector2(180, 180), Icons.Arrow(false));
        SceneKit.PictureButton(canvas, "btnRight", new Vector2(760, BoardY), new Vector2(180, 180), Icons.Arrow(true));
        var blue = SceneKit.Card("ranking.button", 220, 55, SceneKit.ButtonBlue, Rgba.White);
        var grey = SceneKit.Card("ranking.close", 220, 55, new Rgba(90, 92, 120), Rgba.White);
        SceneKit.PictureButton(canvas, "btnMyPosition", new Vector2(-480, BottomY), new Vector2(440, 110), blue, "MY POSITION", 48);
        SceneKit.PictureButton(canvas, "btnEdit", new Vector2(0, BottomY), new Vector2(440, 110), blue, "EDIT NAME", 48);
        SceneKit.PictureButton(canvas, "btnClose", new Vector2(480, BottomY), new Vector2(440, 110), grey, "CLOSE", 48);
        SceneKit.FadeOverlay(canvas, 100);
        world.CreateRoot("SceneRanking").AddComponent<SceneRanking>();
    }

    /// <summary>
    /// A tab: blue while it can be pressed; gold with a white rim while not, for that is the board in view.
    /// </summary>
    private static void Tab(GameObject canvas, string name, float x, string caption)
    {
        var live = SceneKit.Card("ranking.tab", 230, 55, SceneKit.ButtonBlue, new Rgba(200, 220, 255));
        var b = SceneKit.PictureButton(canvas, name, new Vector2(x, TabY), new Vector2(460, 110), live, caption, 52);
        var current = SceneKit.Card("ranking.tab.current", 230, 55, CurrentTab, Rgba.White);
        b.SpriteState = b.SpriteState with { Disabled = Icons.Sprite(current) };
    }
}
