namespace Octoblock.Engine;

/// <summary>
/// Keeps the data folder to one running game: a lock on <c>octoblock.lock</c> held until disposed (or the
/// process ends, which frees it even after a crash). Two games on one folder would overwrite each other's
/// saves. A folder that cannot be used at all is reported to <see cref="StorageHealth"/> and play goes on.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "octoblock.lock";

    FileStream? _stream;

    DataFolderLock(FileStream? stream, bool inUse, string? notAFile = null)
    {
        _stream = stream;
        InUse = inUse;
        NotAFile = notAFile;
    }

    /// <summary>Another process holds the folder, or its lock cannot be taken (<see cref="NotAFile"/>); this one must not touch it.</summary>
    public bool InUse { get; }

    /// <summary>What the lock's name is instead of a plain file ("a folder", "a link"...), or null.</summary>
    public string? NotAFile { get; }

    /// <summary>True while this process holds the folder.</summary>
    public bool Held => _stream is not null;

    /// <summary>Takes the lock on the current data folder, making the folder if needed.</summary>
    public static DataFolderLock Acquire()
    {
        var directory = DataPaths.DataDirectory;
        var path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            var kind = FileKinds.Of(path, followLinks: false);
            // Something else under the lock's name cannot be locked: playing on would let a second game in
            // beside this one, so it counts as held.
            if (kind is not (FileKind.Missing or FileKind.Regular))
                return new DataFolderLock(null, inUse: true, FileKinds.Describe(kind));
            // FileShare.None is an exclusive lock: LockFileEx on Windows, flock elsewhere.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            if (FileKinds.Of(stream.SafeFileHandle) is { } opened and not FileKind.Regular)
            {
                // Swapped in between the look and the open.
                stream.Dispose();
                return new DataFolderLock(null, inUse: true, FileKinds.Describe(opened));
            }
            return new DataFolderLock(stream, inUse: false);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return new DataFolderLock(null, inUse: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StorageHealth.ReportUnwritable(directory, File.Exists(directory) ? "a file is in its place" : e.Message);
            return new DataFolderLock(null, inUse: false);
        }
    }

    // Windows: ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION. Elsewhere .NET gives flock's errno,
    // EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
    static bool IsSharingViolation(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
