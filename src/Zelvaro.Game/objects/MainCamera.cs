using Zelvaro.Engine;

namespace Zelvaro.Game.Objects;

/// <summary>Keeps the picture 16:9 with bars, set when the camera object is created.</summary>
public sealed class MainCamera : Component
{
    public override void Awake() => Apply();

    /// <summary>Also called by the host when the window changes size.</summary>
    public void Apply()
    {
        var cam = GameObject.GetRequired<Camera>();
        var r = (float)World.Screen.Height / World.Screen.Width;
        cam.Viewport = r < 0.5625f
            ? new ViewRect((1 - r / 0.5625f) / 2, 0, r / 0.5625f, 1)
            : new ViewRect(0, (1 - 0.5625f / r) / 2, 1, 0.5625f / r);
    }
}
