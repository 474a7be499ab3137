using Zelvaro.Engine;

namespace Zelvaro.Desktop.Input;

/// <summary>The keys that press the six action buttons ("btnAction 0" … "btnAction 5") and the pause button.</summary>
public sealed class KeyMap
{
    public const int ActionCount = 6;
    public const string ActionButtonPrefix = "btnAction ";
    public const string PauseButton = "btnPause";

    /// <summary>Keys the host keeps for itself: back, full screen, the dialog keys, and the bout's view switch.</summary>
    private static readonly Key[] Reserved = [Key.Escape, Key.F11, Key.Enter, Game.Menus.ChoiceKeys.View, Key.None];

    public KeyMap(Key[] actions, Key pause)
    {
        if (actions.Length != ActionCount) throw new ArgumentException("six action keys", nameof(actions));
        Actions = actions;
        Pause = pause;
    }

    /// <summary>Action keys by button index: 0/1 high, 2/3 middle, 4/5 low; even = left column.</summary>
    public Key[] Actions { get; }
    public Key Pause { get; }

    public static readonly KeyMap Default = new([Key.E, Key.I, Key.D, Key.K, Key.C, Key.Comma], Key.P);

    /// <summary>Reads the key names; a name that is unknown, reserved or used twice keeps the default and adds a warning.</summary>
    public static KeyMap FromNames(IReadOnlyList<string?> actionNames, string? pauseName, List<string> warnings)
    {
        var keys = BindingNames.Read(actionNames, pauseName, "Keys", "key", "key map", [.. Default.Actions, Default.Pause], Reserved,
            TryParse, DisplayName, warnings);
        return keys == null ? Default : new KeyMap(keys[..ActionCount], keys[ActionCount]);
    }

    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var n = name.Trim();
        switch (n)
        {
            case ",": key = Key.Comma; return true;
            case ".": key = Key.Period; return true;
            case "/": key = Key.Slash; return true;
            case ";": key = Key.Semicolon; return true;
            case "-": key = Key.Minus; return true;
        }
        if (n.Length == 1 && n[0] is >= '0' and <= '9')
        {
            key = Key.D0 + (n[0] - '0');
            return true;
        }
        if (n.Equals("Esc", StringComparison.OrdinalIgnoreCase)) n = "Escape";
        if (n.Equals("Return", StringComparison.OrdinalIgnoreCase)) n = "Enter";
        return Enum.TryParse(n, true, out key) && Enum.IsDefined(key) && key != Key.None && !int.TryParse(n, out _);
    }

    /// <summary>The name a player reads on the instruction screen ("E", ",").</summary>
    public static string DisplayName(Key k) => k switch
    {
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Minus => "-",
        Key.Escape => "Esc",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
        _ => k.ToString(),
    };

    /// <summary>Left column high/middle/low, then right column: the order of the instruction screen.</summary>
    public IReadOnlyList<string> ColumnNames() =>
    [
        DisplayName(Actions[0]), DisplayName(Actions[2]), DisplayName(Actions[4]),
        DisplayName(Actions[1]), DisplayName(Actions[3]), DisplayName(Actions[5]),
    ];

    /// <summary>Makes each key press and release its button exactly as a pointer would.</summary>
    public void Bind(Engine.Input input)
    {
        input.ClearBindings();
        for (var i = 0; i < ActionCount; i++) input.BindKeyToButton(Actions[i], ActionButtonPrefix + i);
        input.BindKeyToButton(Pause, PauseButton);
    }
}
