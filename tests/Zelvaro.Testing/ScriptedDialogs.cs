/*
 * Holds the last dialog shown until a test answers it; showing another replaces Current without
 * calling the first one's callback, and History keeps both.
 */
namespace Zelvaro.Game.Platform;

/// <summary>Dialogs answered by a test (or left open).</summary>
public sealed class ScriptedDialogs : IDialogs
{
    public sealed record Shown(string Title, string Message, IReadOnlyList<string> Buttons, Action<string> OnPressed);

    public List<Shown> History { get; } = new();
    public Shown? Current { get; private set; }
    public bool IsOpen => Current != null;

    public void Show(string title, string message, IReadOnlyList<string> buttons, Action<string> onPressed)
    {
        Current = new Shown(title, message, buttons, onPressed);
        History.Add(Current);
    }

    /// <summary>Presses a button of the open dialog.</summary>
    public void Answer(string caption)
    {
        var c = Current ?? throw new InvalidOperationException("no dialog is open");
        // Cleared before the callback runs, so that a dialog the callback opens stays in Current.
        Current = null;
        c.OnPressed(caption);
    }
}
