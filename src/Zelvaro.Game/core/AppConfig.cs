namespace Zelvaro.Game.Core;

/// <summary>The display settings the game asks of its host (frame rate, vertical sync, full screen).</summary>
public static class AppConfig
{
    public static int VSyncCount { get; private set; }
    public static int TargetFrameRate { get; private set; } = -1;
    public static bool FullScreen { get; private set; }
    /// <summary>True once the game has made its request.</summary>
    public static bool Requested { get; private set; }

    /// <summary>Raised after every request, so the host can apply it.</summary>
    public static event Action? Changed;

    public static void Apply(int vSyncCount, int targetFrameRate, bool fullScreen)
    {
        VSyncCount = vSyncCount;
        TargetFrameRate = targetFrameRate;
        FullScreen = fullScreen;
        Requested = true;
        Changed?.Invoke();
    }

    internal static void Reset()
    {
        VSyncCount = 0;
        TargetFrameRate = -1;
        FullScreen = false;
        Requested = false;
    }
}
