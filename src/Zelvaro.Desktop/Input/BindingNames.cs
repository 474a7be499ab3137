namespace Zelvaro.Desktop.Input;

/// <summary>Reads the names of the six action bindings and the pause binding, for keys and pad buttons alike.</summary>
internal static class BindingNames
{
    public delegate bool Parser<T>(string? name, out T value);

    /// <summary>
    /// Six action names then the pause name, each read as <paramref name="section"/>:Action0 … :Pause. One that is
    /// unknown or kept for the game keeps its default with a warning; null (all defaults) when one is bound twice.
    /// </summary>
    public static T[]? Read<T>(IReadOnlyList<string?> actionNames, string? pauseName, string section, string what, string mapName,
        T[] defaults, T[] reserved, Parser<T> parse, Func<T, string> display, List<string> warnings) where T : struct
    {
        var count = defaults.Length - 1;
        var values = new T[defaults.Length];
        var used = new HashSet<T>();
        for (var i = 0; i <= count; i++)
        {
            var name = i < count ? actionNames[i] : pauseName;
            var label = i < count ? $"{section}:Action{i}" : $"{section}:Pause";
            var v = defaults[i];
            if (!parse(name, out var parsed))
                warnings.Add($"{label}: unknown {what} '{name}', using {display(defaults[i])}");
            else if (Array.IndexOf(reserved, parsed) >= 0)
                warnings.Add($"{label}: {display(parsed)} is kept for the game, using {display(defaults[i])}");
            else
                v = parsed;
            if (!used.Add(v))
            {
                warnings.Add($"{label}: {display(v)} is bound twice; the {mapName} goes back to the defaults");
                return null;
            }
            values[i] = v;
        }
        return values;
    }
}
