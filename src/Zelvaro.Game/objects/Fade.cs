using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Objects;

/// <summary>The full-screen black cover: a horizontal wipe driven by a percentage of its width.</summary>
public sealed class Fade : Component
{
    public float WIDTH = Screen.ReferenceWidth;
    public float HEIGHT = Screen.ReferenceHeight;

    public Image Image => GameObject.GetRequired<Image>();

    public void ShowFade(int percentage) => Image.Size = new Vector2(percentage * WIDTH / 100f, HEIGHT);
}
