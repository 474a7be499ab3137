using Zelvaro.Engine;

namespace Zelvaro.Desktop.Input;

/// <summary>
/// The pad buttons that press the six action buttons and the pause button. A is the main choice and B or Back the
/// back key, for good; Y switches the bout's view while no action has it; the D-pad (and the stick) also moves
/// through menus and dialogs and presses the buttons on its sides.
/// </summary>
public sealed class PadMap
{
    /// <summary>Buttons the game keeps for itself.</summary>
    private static readonly PadButton[] Reserved = [PadButton.A, PadButton.B, PadButton.Back, PadButton.Guide, PadButton.None];

    public PadMap(PadButton[] actions, PadButton pause)
    {
        if (actions.Length != KeyMap.ActionCount) throw new ArgumentException("six action buttons", nameof(actions));
        Actions = actions;
        Pause = pause;
    }

    /// <summary>Each hand holds one column, one finger a row: shoulders high, D-pad left / X middle, triggers low.</summary>
    public static readonly PadMap Default = new(
        [PadButton.LB, PadButton.RB, PadButton.DpadLeft, PadButton.X, PadButton.LT, PadButton.RT], PadButton.Start);

    /// <summary>Action buttons by button index, as the key map's: 0/1 high, 2/3 middle, 4/5 low; even = left column.</summary>
    public PadButton[] Actions { get; }
    public PadButton Pause { get; }

    /// <summary>Reads the button names; one unknown or kept keeps its default with a warning, one used twice brings back all defaults.</summary>
    public static PadMap FromNames(IReadOnlyList<string?> actionNames, string? pauseName, List<string> warnings)
    {
        var buttons = BindingNames.Read(actionNames, pauseName, "Pad", "pad button", "pad map", [.. Default.Actions, Default.Pause], Reserved,
            TryParse, b => b.ToString(), warnings);
        return buttons == null ? Default : new PadMap(buttons[..KeyMap.ActionCount], buttons[KeyMap.ActionCount]);
    }

    public static bool TryParse(string? name, out PadButton button)
    {
        button = PadButton.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var n = name.Trim();
        return !int.TryParse(n, out _) && Enum.TryParse(n, true, out button) && Enum.IsDefined(button) && button != PadButton.None;
    }

    /// <summary>
    /// Which engine key each pad button holds down: an action's or the pause button's key from the key map, so that
    /// a pad button presses its button exactly as that key (and a finger) does; then the back key, the main choice
    /// and the menus' arrows.
    /// </summary>
    public (PadButton pad, Key key)[] Routes(KeyMap keys)
    {
        var routes = new List<(PadButton, Key)>();
        for (var i = 0; i < KeyMap.ActionCount; i++) routes.Add((Actions[i], keys.Actions[i]));
        routes.Add((Pause, keys.Pause));
        routes.Add((PadButton.B, Key.Escape));
        routes.Add((PadButton.Back, Key.Escape));
        routes.Add((PadButton.A, Key.Enter));
        routes.Add((PadButton.DpadLeft, Key.Left));
        routes.Add((PadButton.DpadRight, Key.Right));
        // The D-pad presses the button on that side or below (the title's, the ending's); Y switches the view,
        // unless it is bound to an action, which it then presses alone.
        routes.Add((PadButton.DpadUp, Key.Up));
        routes.Add((PadButton.DpadDown, Key.Down));
        if (Array.IndexOf(Actions, PadButton.Y) < 0 && Pause != PadButton.Y) routes.Add((PadButton.Y, Game.Menus.ChoiceKeys.View));
        return routes.ToArray();
    }
}
