using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Octoblock.Engine;

/// <summary>
/// Opens files of the data folder that must be plain files. A FIFO in a file's place would block a plain
/// open until a writer or reader comes (deaf to SIGTERM meanwhile) and a link could lead out of the folder:
/// on Linux the open itself neither blocks nor follows a link, and what was opened is checked before use.
/// </summary>
public static partial class RegularFile
{
    /// <summary>The file for reading, or null when nothing has the name. Throws <see cref="IOException"/> when it is not a plain file.</summary>
    public static FileStream? OpenRead(string path)
    {
        var kind = FileKinds.Of(path, followLinks: false);
        if (kind == FileKind.Missing)
            return null;
        Refuse(path, kind);
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, bufferSize: 0);
        return Open(path, ReadOnly, FileAccess.Read, allowMissing: true);
    }

    /// <summary>
    /// The file for appending and reading back, made when missing. Throws <see cref="IOException"/> when it
    /// is not a plain file.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        Refuse(path, FileKinds.Of(path, followLinks: false));
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        var stream = Open(path, ReadWrite | Create | Append, FileAccess.ReadWrite, allowMissing: false)!;
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    static void Refuse(string path, FileKind kind)
    {
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"{path} is {FileKinds.Describe(kind)}, not a plain file");
    }

    const int ReadOnly = 0x0, ReadWrite = 0x2, Create = 0x40, Append = 0x400, NonBlock = 0x800, CloseOnExec = 0x80000;

    static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    static FileStream? Open(string path, int flags, FileAccess access, bool allowMissing)
    {
        // The name may have changed since it was looked at: the open neither follows a link nor waits on a FIFO.
        var fd = Native.Open(path, flags | NonBlock | CloseOnExec | NoFollow, 0x1A4 /* 0644 */);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == 2 && allowMissing) // ENOENT
                return null;
            // ELOOP: a link; ENXIO: a FIFO without a reader.
            throw new IOException(errno switch
            {
                40 => $"{path} is a link, not a plain file",
                6 => $"{path} is a FIFO, not a plain file",
                _ => $"{path} cannot be opened (errno {errno})",
            });
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = FileKinds.Of(handle);
        if (kind is not (null or FileKind.Regular))
        {
            handle.Dispose();
            Refuse(path, kind.Value);
        }
        return new FileStream(handle, access, bufferSize: 0);
    }

    static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int Open(string path, int flags, int mode);
    }
}
