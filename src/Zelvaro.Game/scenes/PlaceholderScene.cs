/*
 * Builds a whole screen in one pass: managers, a camera with a plain background, a canvas holding
 * two texts and a button, and last the ScenePlaceholder component on that canvas.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Menus;

namespace Zelvaro.Game.Scenes;

/// <summary>A plain screen with a heading, a message and a way back to the title.</summary>
public static class PlaceholderScene
{
    public static void Build(World world, string heading, string message)
    {
        SceneKit.AddManagers(world);
        SceneKit.Camera(world, new Vector3(0, 3, -15), Vector3.Zero).Background = new Rgba(24, 28, 48);
        var canvas = SceneKit.Canvas(world);
        SceneKit.Text(canvas, "txtHeading", new Vector2(0, 220), new Vector2(1600, 160), heading, 120);
        // An empty message, as MainScene passes, still creates the widget.
        SceneKit.Text(canvas, "txtMessage", new Vector2(0, 40), new Vector2(1600, 100), message, 48);
        SceneKit.Button(canvas, "btnBack", new Vector2(0, -260), new Vector2(420, 120), "BACK");
        // At 100 the black cover spans the full reference screen, so the scene starts hidden.
        SceneKit.FadeOverlay(canvas, 100);
        canvas.AddComponent<ScenePlaceholder>();
    }
}
