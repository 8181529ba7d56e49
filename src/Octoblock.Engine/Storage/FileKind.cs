using System.Runtime.InteropServices;

namespace Octoblock.Engine;

public enum FileKind
{
    Missing = 0,
    Regular = 1,
    Directory = 2,
    Link = 3,
    /// <summary>A FIFO, a device or a socket: opening one can block or read forever.</summary>
    Special = 4,
}

/// <summary>What a path names, found without opening it.</summary>
public static partial class FileKinds
{
    /// <summary>
    /// The kind of <paramref name="path"/>; with <paramref name="followLinks"/> a link is looked through to
    /// what it names. On Linux the system says; elsewhere only links and folders are told apart from files.
    /// </summary>
    public static FileKind Of(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux() && LinuxKind(path, followLinks) is { } kind)
            return kind;
        try
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget is not null)
                return FileKind.Link;
            if (info.Exists)
                return FileKind.Regular;
            return System.IO.Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileKind.Missing;
        }
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Link => "a link",
        FileKind.Special => "a FIFO, device or socket",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    static bool _statxUnavailable;

    static unsafe FileKind? LinuxKind(string path, bool followLinks)
    {
        if (_statxUnavailable)
            return null;
        const int AtFdCwd = -100;
        const int AtSymlinkNoFollow = 0x100;
        const uint StatxType = 1;
        // struct statx is the same on every Linux architecture; stx_mode is the u16 at byte 28.
        var buffer = stackalloc byte[256];
        try
        {
            if (Native.Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
                return Marshal.GetLastPInvokeError() is 2 or 20 ? FileKind.Missing : null; // ENOENT, ENOTDIR
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _statxUnavailable = true;
            return null;
        }
        return KindIn(buffer);
    }

    /// <summary>The kind of what an open handle names; null where the system cannot say (only Linux is asked).</summary>
    internal static unsafe FileKind? Of(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux() || _statxUnavailable)
            return null;
        const int AtEmptyPath = 0x1000;
        const uint StatxType = 1;
        var buffer = stackalloc byte[256];
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Native.Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, buffer) != 0)
                return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _statxUnavailable = true;
            return null;
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
        return KindIn(buffer);
    }

    // The file type bits of the statx answer's mode.
    static unsafe FileKind KindIn(byte* statx) => (*(ushort*)(statx + 28) & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0xA000 => FileKind.Link,
        _ => FileKind.Special,
    };

    static unsafe partial class Native
    {
        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
    }
}
