using Zelvaro.Engine;

namespace Zelvaro.Game.Menus;

/// <summary>
/// The keys of the buttons that have no action key: each presses its button through the button's own handler,
/// so a greyed or switched-off button ignores it. The arrows (the pad's D-pad) press the button on that side or
/// below; the letters are shown on the buttons' key chips.
/// </summary>
public static class ChoiceKeys
{
    /// <summary>The bout's 2D/3D switch (the pad's Y); the host keeps it from the action keys.</summary>
    public const Key View = Key.V;

    /// <summary>At the ending, beside Enter for "AGAIN".</summary>
    public const Key End = Key.T, Video = Key.W, Share = Key.S, Instruction = Key.H;

    /// <summary>The title's ways on besides Play (Enter).</summary>
    public const Key Ranking = Key.R, HowToPlay = Key.H;

    /// <summary>The name a key chip shows.</summary>
    public static string Name(Key key) => key switch
    {
        Key.Enter => "Enter",
        _ => key.ToString(),
    };

    /// <summary>The key, or the arrow that stands for it, went down this frame.</summary>
    public static bool Down(Input input, Key key, Key arrow) => input.GetKeyDown(key) || input.GetKeyDown(arrow);
}
