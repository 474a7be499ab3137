using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Zelvaro.Engine;

public enum FileKindName { Missing, Regular, Directory, Fifo, Device, Socket, Unknown }

/// <summary>
/// What a path names, found without opening it: opening a FIFO to read waits for a writer, and a device can
/// read without end, so only a regular file may be opened for its text.
/// </summary>
public static class FileKind
{
    /// <summary>The kind of the path (links followed), or an error text when it cannot be looked at.</summary>
    public static FileKindName Of(string path, out string? error)
    {
        error = null;
        if (StatMode(path, out var mode, out var errno) is { } known)
        {
            if (!known) return FileKindName.Missing;
            return (mode & 0xF000) switch
            {
                0x8000 => FileKindName.Regular,
                0x4000 => FileKindName.Directory,
                0x1000 => FileKindName.Fifo,
                0x2000 or 0x6000 => FileKindName.Device,
                0xC000 => FileKindName.Socket,
                _ => FileKindName.Unknown,
            };
        }
        if (errno != 0)
        {
            error = Marshal.GetPInvokeErrorMessage(errno);
            return FileKindName.Unknown;
        }
        // No stat here (Windows): a folder or, as far as this system has kinds, a file.
        if (Directory.Exists(path)) return FileKindName.Directory;
        return File.Exists(path) ? FileKindName.Regular : FileKindName.Missing;
    }

    public static FileKindName Of(string path) => Of(path, out _);

    /// <summary>A kind in words, for a message.</summary>
    public static string Describe(FileKindName kind) => kind switch
    {
        FileKindName.Directory => "a folder",
        FileKindName.Fifo => "a FIFO (named pipe)",
        FileKindName.Device => "a device",
        FileKindName.Socket => "a socket",
        FileKindName.Regular => "a regular file",
        FileKindName.Missing => "missing",
        _ => "not a regular file",
    };

    /// <summary>
    /// st_mode from stat(2): true found, false missing, null when stat is not available here or failed
    /// otherwise (errno set).
    /// </summary>
    private static bool? StatMode(string path, out int mode, out int errno)
    {
        mode = 0;
        errno = 0;
        var offset = ModeOffset();
        if (offset < 0) return null;
        var buf = new byte[256]; // larger than struct stat on every system handled here
        int rc;
        try
        {
            rc = OperatingSystem.IsMacOS() && RuntimeInformation.ProcessArchitecture == Architecture.X64
                ? StatInode64(path, buf)
                : Stat(path, buf);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (rc != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            if (errno is 2 or 20) return false; // ENOENT, ENOTDIR: nothing there
            return null;
        }
        mode = BinaryPrimitives.ReadUInt16LittleEndian(buf.AsSpan(offset));
        return true;
    }

    /// <summary>Where st_mode sits in struct stat (its low 16 bits hold the kind); -1 where not known.</summary>
    private static int ModeOffset()
    {
        if (!BitConverter.IsLittleEndian) return -1;
        if (OperatingSystem.IsLinux())
            return RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 => 24,
                Architecture.Arm64 => 16,
                _ => -1,
            };
        if (OperatingSystem.IsMacOS()) return 4;
        return -1;
    }

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buf);

    [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    private static extern int StatInode64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buf);
}
