/*
 * Switches between a window and borderless full screen, keeping the last windowed size in two
 * fields so that leaving full screen can restore it.
 */
using Raylib_cs;

namespace Zelvaro.Desktop.Hosting;

/// <summary>Full screen and window size: full screen is a borderless window over the whole monitor.</summary>
public sealed class WindowControl
{
    private int windowedWidth;
    private int windowedHeight;

    /// <summary>
    /// The size to return to if the game starts in full screen.
    /// </summary>
    public WindowControl(int width, int height)
    {
        windowedWidth = width;
        windowedHeight = height;
    }

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void Toggle()
    {
        if (IsFullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
        }
        else
        {
            // Read before the toggle, since afterwards the screen size is the monitor's.
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            Raylib.ToggleBorderlessWindowed();
        }
    }
}
