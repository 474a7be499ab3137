using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Menus;

/// <summary>Keeps a scene's keys away from an open dialog and from the frame right after it closed.</summary>
public static class DialogGuard
{
    /// <summary>
    /// True while a dialog is open and in the first frame after: the host may close a dialog on Enter or Escape
    /// before the scene's update sees the same key down.
    /// </summary>
    public static bool Blocks(ref bool wasOpen)
    {
        var open = Services.Current.Dialogs.IsOpen;
        var blocked = open || wasOpen;
        wasOpen = open;
        return blocked;
    }
}
