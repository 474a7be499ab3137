using Zelvaro.Engine;

namespace Zelvaro.Game.Objects;

/// <summary>Keeps the picture 16:9 with bars, set when the camera object is created.</summary>
public sealed class MainCamera : Component
{
    public override void Awake() => Apply();

    /// <summary>Also called by the host when the window changes size.</summary>
    public void Apply() => GameObject.GetRequired<Camera>().Viewport = World.Screen.Viewport;
}
