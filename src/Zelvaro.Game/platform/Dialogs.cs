namespace Zelvaro.Game.Platform;

/// <summary>Modal alert dialogs; the completion receives the caption of the pressed button on the main thread.</summary>
public interface IDialogs
{
    void Show(string title, string message, IReadOnlyList<string> buttons, Action<string> onPressed);
    bool IsOpen { get; }
}
