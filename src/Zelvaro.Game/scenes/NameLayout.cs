using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Ranking;
using Zelvaro.Game.Scenes.Art;

namespace Zelvaro.Game.Scenes;

/// <summary>
/// The name registration over the street: the prompt, the name in its frame, a keyboard of 0-9 and A-Z in rows
/// of ten with the delete key after Z, and Close and OK below.
/// </summary>
public static class NameLayout
{
    public const int KeysPerRow = 10;
    public static readonly Vector2 KeySize = new(150, 110);
    public const float KeyPitchX = 165;
    public const float FirstKeyRowY = 150;
    public const float KeyPitchY = 130;
    public const float FrameY = 310;
    public const float BottomY = -420;
    /// <summary>Right of the frame: how many of the eight characters the name uses.</summary>
    public static readonly Vector2 CountPosition = new(500, FrameY);
    public static readonly Rgba CountColor = new(200, 204, 224);
    public static readonly Vector2 ErrorSize = new(1400, 600);

    /// <summary>Centre of key number k on the canvas.</summary>
    public static Vector2 KeyPosition(int k) => Cell(k % KeysPerRow, k / KeysPerRow);

    private static Vector2 Cell(float column, int row) =>
        new(-(KeysPerRow - 1) * KeyPitchX / 2 + column * KeyPitchX, FirstKeyRowY - row * KeyPitchY);

    /// <summary>The load error on the board's dark panel, the panel drawn first as part of the same widget.</summary>
    private static void ErrorText(GameObject canvas)
    {
        var go = new GameObject("txtError", canvas);
        go.Transform.LocalPosition = new Vector3(0, 60, 0);
        var panel = go.AddComponent<Image>();
        panel.Size = ErrorSize;
        panel.Sprite = Icons.Sprite(SceneKit.BoardPanel());
        var t = go.AddComponent<Text>();
        t.Size = ErrorSize - new Vector2(100, 60);
        t.FontSize = 64;
        t.Color = Rgba.White;
    }

    public static void Build(World world)
    {
        SceneKit.AddManagers(world);
        MenuBackdrop.Build(world);
        var canvas = SceneKit.Canvas(world);
        // Edge to edge, so no strip of the street shows undimmed above or below.
        SceneKit.Image(canvas, "imgBand", Vector2.Zero, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight),
            SceneKit.ColorSprite("name.band", new Rgba(10, 12, 40, 140)));
        SceneKit.Text(canvas, "txtMessage", new Vector2(0, 440), new Vector2(1600, 90), "", 64);
        var frame = SceneKit.Card("name.frame", 400, 70, new Rgba(14, 16, 38, 230), new Rgba(255, 214, 40), 14);
        SceneKit.Image(canvas, "imgFrame", new Vector2(0, FrameY), new Vector2(800, 140), Icons.Sprite(frame));
        SceneKit.Text(canvas, "txtName", new Vector2(0, FrameY), new Vector2(740, 120), "", 100);
        SceneKit.Text(canvas, "txtCount", CountPosition, new Vector2(160, 70), "", 48, CountColor);
        ErrorText(canvas);
        var key = SceneKit.Card("name.key", 75, 55, SceneKit.ButtonBlue, Rgba.White, 12);
        for (var k = 0; k < SceneName.KeyCount; k++)
            SceneKit.PictureButton(canvas, "btnKey" + k, KeyPosition(k), KeySize, key, SceneName.KeyChar(k).ToString(), 64);
        // After Z, the last key of the fourth row, over two cells.
        var last = SceneName.KeyCount % KeysPerRow;
        var del = SceneKit.Card("name.delete", 158, 55, new Rgba(200, 80, 60), Rgba.White, 12);
        SceneKit.PictureButton(canvas, "btnKeyBS", Cell(last + 0.5f, SceneName.KeyCount / KeysPerRow),
            new Vector2(KeyPitchX + KeySize.X, KeySize.Y), del, "DEL", 56);
        var grey = SceneKit.Card("name.close", 220, 55, new Rgba(90, 92, 120), Rgba.White);
        var ok = SceneKit.Card("name.ok", 220, 55, new Rgba(236, 70, 60), Rgba.White);
        SceneKit.PictureButton(canvas, "btnClose", new Vector2(-300, BottomY), new Vector2(440, 110), grey, "CLOSE", 52);
        SceneKit.PictureButton(canvas, "btnOk", new Vector2(300, BottomY), new Vector2(440, 110), ok, "OK", 60);
        SceneKit.FadeOverlay(canvas, 100);
        world.CreateRoot("SceneName").AddComponent<SceneName>();
    }
}
