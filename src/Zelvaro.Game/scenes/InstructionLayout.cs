using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Scenes;

/// <summary>How to play: the rules on the left, the controls and keys on the right, and a close button.</summary>
public static class InstructionLayout
{
    private const float LineHeight = 54f;

    public static readonly IReadOnlyList<string> Rules =
    [
        "Bottles and bombs fly in from both sides",
        "on three heights: high, middle and low.",
        "Kick a bottle on its height and side.",
        "GREEN breaks. BLUE and RED lose a colour",
        "and fly back out, to come in again.",
        "A LOW bomb: jump over it.",
        "A HIGH bomb: crouch under it.",
        "Never kick a bomb!",
        "Break every bottle of a mode to clear it;",
        "MASTER has no count: it ends at a K.O.",
        "A bout costs 1 credit. Daily bonus +3,",
        "video +9, a clear +1 (up to 99).",
    ];

    public static readonly IReadOnlyList<string> Controls =
    [
        "A column of buttons on each side:",
        "high, middle and low kick to that side.",
        "Both buttons of a pair together:",
        "HIGH pair = jump (press again: jump kick)",
        "MIDDLE pair = double strike (not in EASY, HARD)",
        "LOW pair = crouch",
        "Mode select: arrows, Enter = GO",
    ];

    /// <summary>Where each column of the key table sits in its panel: centre x, width, alignment.</summary>
    private static readonly (float x, float width, TextAlign align)[] KeyColumns =
    [
        (-355, 150, TextAlign.Left), (-235, 110, TextAlign.Center), (-130, 110, TextAlign.Center),
        (-10, 120, TextAlign.Center), (110, 130, TextAlign.Left), (235, 90, TextAlign.Center), (350, 130, TextAlign.Left),
    ];

    /// <summary>
    /// The key table, one string per cell ("" for none): heights by side for the host's action keys (left column
    /// high/middle/low, then the right column), and beside them the pause key, the back key, the main choice and
    /// the keys of the buttons that have no action key: the view switch, and at the ending END, the video, the
    /// share and the instructions.
    /// </summary>
    public static string[][] KeyTable(IReadOnlyList<string> actionKeys, string pauseKey) =>
    [
        ["KEYS", "left", "right", "", "", "", ""],
        ["high", actionKeys[0], actionKeys[3], pauseKey, "pause", ChoiceKeys.Name(ChoiceKeys.View), "2D/3D"],
        ["middle", actionKeys[1], actionKeys[4], "Esc", "back", ChoiceKeys.Name(ChoiceKeys.End), "end"],
        ["low", actionKeys[2], actionKeys[5], ChoiceKeys.Name(Key.Enter), "choose", ChoiceKeys.Name(ChoiceKeys.Video), "video"],
        ["", "", "", ChoiceKeys.Name(ChoiceKeys.Share), "share", ChoiceKeys.Name(ChoiceKeys.Instruction), "help"],
    ];

    public static void Build(World world)
    {
        SceneKit.AddManagers(world);
        SceneKit.Camera(world, MenuBackdrop.CameraPosition, MenuBackdrop.CameraEuler).Background = new Rgba(22, 26, 44);
        var canvas = SceneKit.Canvas(world);
        SceneKit.Text(canvas, "txtHeading", new Vector2(0, 450), new Vector2(1600, 120), "HOW TO PLAY", 96, TitleLayout.Gold);
        Column(canvas, "panelRules", -470, "THE GAME", Rules);
        var controls = Column(canvas, "panelControls", 470, "CONTROLS", Controls);
        var services = Services.Current;
        Table(controls, Controls.Count, KeyTable(services.ActionKeyNames, services.PauseKeyName));
        var close = SceneKit.Card("instruction.close", 210, 55, new Rgba(90, 92, 120), Rgba.White);
        var closeButton = SceneKit.PictureButton(canvas, "btnClose", new Vector2(0, -470), new Vector2(420, 110), close, "CLOSE");
        SceneKit.KeyChip(closeButton.GameObject, ChoiceKeys.Name(Key.Enter), new Vector2(closeButton.Size.X / 2 + 45, 0));
        SceneKit.FadeOverlay(canvas, 100);
        world.CreateRoot("SceneInstruction").AddComponent<SceneInstruction>();
    }

    private static GameObject Column(GameObject canvas, string name, float x, string heading, IReadOnlyList<string> lines)
    {
        var panel = SceneKit.Group(canvas, name, new Vector2(x, 0));
        SceneKit.Image(panel, "imgPanel", new Vector2(0, 20), new Vector2(900, 780), SceneKit.ColorSprite(name, new Rgba(0, 0, 0, 150)));
        SceneKit.Text(panel, "txtHeading", new Vector2(0, 350), new Vector2(860, 70), heading, 60, TitleLayout.Gold);
        for (var i = 0; i < lines.Count; i++)
            SceneKit.Text(panel, "txtLine" + i, new Vector2(0, LineY(i)), new Vector2(860, LineHeight), lines[i], 38,
                align: TextAlign.Left);
        return panel;
    }

    private static float LineY(int line) => 270 - line * LineHeight;

    /// <summary>A widget per cell, so the columns line up whatever the widths of the letters; the heading row in gold.</summary>
    private static void Table(GameObject panel, int firstLine, string[][] rows)
    {
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c].Length == 0) continue;
                var (x, width, align) = KeyColumns[c];
                SceneKit.Text(panel, $"txtKey{r}_{c}", new Vector2(x, LineY(firstLine + r)), new Vector2(width, LineHeight),
                    rows[r][c], 38, r == 0 ? TitleLayout.Gold : Rgba.White, align);
            }
    }
}
