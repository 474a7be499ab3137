using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zelvaro.Desktop.Input;

/// <summary>
/// The window layer's own key, mouse button and pointer callbacks, put in front of Raylib's: every event in the
/// order it happened, with the Control key as it was at that moment. Raylib keeps only each poll's end state, in
/// which a mouse button pressed and released between two frames leaves no trace, and a Control let go in the poll
/// that saw Q go down reads as never held. Raylib's GLFW is linked in and exports nothing, so the entry points are
/// found in the library's symbol table; where that cannot be done (another system, a stripped build) the input
/// layer rebuilds the events from Raylib's queue of pressed keys and its states instead.
/// </summary>
internal static unsafe class GlfwHooks
{
    private const int Press = 1, Release = 0; // GLFW's actions; 2 is a key repeat, no edge
    private const int ControlMod = 0x2;

    private static readonly string[] Names =
        ["InitWindow", "PollInputEvents", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback"];

    // Filled by the callbacks on the main thread, inside the window's poll; taken once a frame.
    private static readonly WindowEvent[] Recorded = new WindowEvent[256];
    private static int recordedCount;
    private static Vector2 cursor;
    private static IntPtr nextKey, nextButton, nextCursor;

    public static bool Installed { get; private set; }

    /// <summary>
    /// Where the callbacks are, found on the thread pool while the window opens: the library file's symbol
    /// offsets and its load address. Null where they cannot be found.
    /// </summary>
    public static Task<IntPtr[]?> Locate() => Task.Run(Find);

    private static IntPtr[]? Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
        var init = NativeLibrary.GetExport(lib, Names[0]);
        var poll = NativeLibrary.GetExport(lib, Names[1]);
        if (MappedFile(init) is not { } path) return null;
        Span<ulong> offsets = stackalloc ulong[Names.Length];
        if (!ElfSymbols.TryFind(path, Names, offsets)) return null;
        var load = init - (nint)offsets[0];
        // Two exported functions agree on the load address: the file read is the one loaded.
        if (load + (nint)offsets[1] != poll) return null;
        var found = new IntPtr[Names.Length];
        for (var i = 0; i < Names.Length; i++) found[i] = load + (nint)offsets[i];
        return found;
    }

    /// <summary>The file mapped at an address, from the process's own map.</summary>
    private static string? MappedFile(IntPtr address)
    {
        var a = (ulong)address;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var dash = line.IndexOf('-');
                var space = line.IndexOf(' ');
                var slash = line.IndexOf('/');
                if (dash < 0 || space < dash || slash < 0) continue;
                if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, null, out var start)
                    || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, null, out var end)) continue;
                if (a >= start && a < end) return line[slash..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Puts the callbacks in front of Raylib's, once the window is open; false when they could not be.</summary>
    public static bool Install(IntPtr[]? found)
    {
        if (found == null || Installed) return Installed;
        var window = ((delegate* unmanaged<IntPtr>)found[2])();
        if (window == IntPtr.Zero) return false;
        cursor = Raylib.GetMousePosition();
        nextKey = ((delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, int, void>, IntPtr>)found[3])(window, &OnKey);
        nextButton = ((delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, IntPtr>)found[4])(window, &OnButton);
        nextCursor = ((delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, double, double, void>, IntPtr>)found[5])(window, &OnCursor);
        Installed = true;
        return true;
    }

    /// <summary>Moves the events recorded since the last call into <paramref name="into"/>, in their order.</summary>
    public static void Take(WindowEvents into)
    {
        for (var i = 0; i < recordedCount; i++)
        {
            var e = Recorded[i];
            if (e.IsKey) into.Key(e.Code, e.IsDown, e.Ctrl);
            else into.Button(e.Code, e.IsDown, e.At);
        }
        recordedCount = 0;
    }

    private static void Record(in WindowEvent e)
    {
        if (recordedCount < Recorded.Length) Recorded[recordedCount++] = e;
    }

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // The modifiers as they were when the key went down: a Control released in the same poll still counts.
        if (action is Press or Release)
            Record(new WindowEvent(action == Press ? WindowEventKind.KeyDown : WindowEventKind.KeyUp, key, (mods & ControlMod) != 0, cursor));
        if (nextKey != IntPtr.Zero)
            ((delegate* unmanaged<IntPtr, int, int, int, int, void>)nextKey)(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action is Press or Release)
            Record(new WindowEvent(action == Press ? WindowEventKind.ButtonDown : WindowEventKind.ButtonUp, button, (mods & ControlMod) != 0, cursor));
        if (nextButton != IntPtr.Zero)
            ((delegate* unmanaged<IntPtr, int, int, int, void>)nextButton)(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        cursor = new Vector2((float)x, (float)y);
        if (nextCursor != IntPtr.Zero)
            ((delegate* unmanaged<IntPtr, double, double, void>)nextCursor)(window, x, y);
    }
}
