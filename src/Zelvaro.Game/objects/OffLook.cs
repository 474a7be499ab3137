using Zelvaro.Engine;

namespace Zelvaro.Game.Objects;

/// <summary>
/// The plainly-off look of a button: grey pictures and a greyed key chip. Only the look changes: whether the
/// button is interactable or enabled stays as it was, and switching back restores its own pictures. A button
/// that is not interactable keeps its normal picture (its disabled one is what shows), so a swap that other code
/// makes on it stays intact; its interactable state is not to change while it looks off.
/// </summary>
public sealed class OffLook : Component
{
    /// <summary>Shown as the normal and the pressed picture while off.</summary>
    public Sprite? Grey;
    /// <summary>Shown while off when the button is not interactable; the normal grey when not set.</summary>
    public Sprite? GreyDisabled;

    private static readonly Rgba Greyed = new(150, 150, 160, 110);
    private Sprite? keptSprite;
    private bool sprite;
    private SpriteState keptState;
    private readonly List<(Image Image, Rgba Color)> keptImages = new();
    private readonly List<(Text Text, Rgba Color)> keptTexts = new();

    public bool IsOff { get; private set; }

    public void SetOff(bool off)
    {
        if (IsOff == off) return;
        IsOff = off;
        var button = GameObject.GetRequired<Button>();
        var img = button.Image;
        if (off)
        {
            keptSprite = img?.Sprite;
            keptState = button.SpriteState;
            sprite = img != null && button.Interactable;
            if (sprite) img!.Sprite = Grey;
            button.SpriteState = new SpriteState { Pressed = Grey, Disabled = GreyDisabled ?? Grey };
            GreyChildren(GameObject);
            return;
        }
        if (sprite) img!.Sprite = keptSprite;
        button.SpriteState = keptState;
        foreach (var (i, c) in keptImages) i.Color = c;
        foreach (var (t, c) in keptTexts) t.Color = c;
        keptImages.Clear();
        keptTexts.Clear();
    }

    /// <summary>The widgets inside the button (its key chip) turn grey and faint.</summary>
    private void GreyChildren(GameObject o)
    {
        foreach (var c in o.Children)
        {
            if (c.GetComponent<Image>() is { } i)
            {
                keptImages.Add((i, i.Color));
                i.Color = Greyed;
            }
            if (c.GetComponent<Text>() is { } t)
            {
                keptTexts.Add((t, t.Color));
                t.Color = Greyed;
            }
            GreyChildren(c);
        }
    }
}
