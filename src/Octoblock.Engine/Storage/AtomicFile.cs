using System.Globalization;
using System.Runtime.InteropServices;

namespace Octoblock.Engine;

/// <summary>Parses a file's bytes strictly; on failure says why.</summary>
public delegate bool FileParser<T>(ReadOnlySpan<byte> data, out T value, out string reason);

public enum FileLoadOutcome
{
    /// <summary>Neither the file nor its backup exists.</summary>
    Missing = 0,
    Loaded = 1,
    /// <summary>The file was bad or missing and its <c>.bak</c> was read instead.</summary>
    FromBackup = 2,
    /// <summary>The file was bad and no usable backup exists: start from defaults.</summary>
    Unreadable = 3,
}

public readonly record struct FileLoadResult<T>(FileLoadOutcome Outcome, T? Value, string? SourcePath);

/// <summary>
/// Saves that survive a crash at any moment, and loads that survive any bytes on disk.
/// A save writes a temp file beside the target, flushes it, swaps it in keeping the old file as
/// <c>.bak</c>, then flushes the folder; a kill or power cut leaves the old or the new file, never a torn one.
/// A load refuses what it cannot read strictly, moves the bad file aside and falls back to the backup.
/// </summary>
public static partial class AtomicFile
{
    public const string BackupSuffix = ".bak";
    public const string CorruptInfix = ".corrupt-";
    const string TempSuffix = ".tmp";

    /// <summary>Far above any file the game writes; a larger one is not ours and is refused unread.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    /// <summary>How many set-aside copies of a bad file are kept; older ones are deleted.</summary>
    public const int KeptCorruptCopies = 3;

    static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(1);
    static bool _directoryFlushUnavailable;

    internal static void ResetForNewProcess() => _directoryFlushUnavailable = false;

    public static string BackupPath(string path) => path + BackupSuffix;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/> atomically. With <paramref name="durable"/>
    /// the data is on disk when this returns. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the disk refuses; the old file is then untouched.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> data, bool durable = true)
    {
        if (data.Length > MaxFileBytes)
            throw new IOException($"{data.Length} bytes is more than the {MaxFileBytes} a load accepts; not written");

        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full) ?? throw new IOException("no folder for " + full);
        Directory.CreateDirectory(directory);

        // A unique temp name: two writers of one file each swap in a whole file, never a mixed one.
        var temp = full + "." + Random.Shared.Next().ToString("x8", CultureInfo.InvariantCulture) + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(data);
                if (durable)
                    stream.Flush(flushToDisk: true);
            }
            SwapIn(temp, full);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        if (durable)
            FlushDirectory(directory);
    }

    static void SwapIn(string temp, string full)
    {
        if (File.Exists(full))
        {
            try
            {
                // On Unix: the old file is hard-linked as .bak, then the temp is renamed over it.
                File.Replace(temp, full, BackupPath(full), ignoreMetadataErrors: true);
                return;
            }
            catch (FileNotFoundException) when (!File.Exists(full) && File.Exists(temp))
            {
                // The old file vanished between the check and the swap: a plain rename will do.
            }
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>
    /// Reads <paramref name="path"/> with <paramref name="parse"/>. A file that exists but does not parse is
    /// logged as an error and renamed to <c>name.corrupt-&lt;UTC time&gt;</c>; then the <c>.bak</c> is tried
    /// (a warning when it serves). Never throws for anything found on disk.
    /// </summary>
    public static FileLoadResult<T> Load<T>(string path, FileParser<T> parse)
    {
        var full = Path.GetFullPath(path);
        RemoveStaleTemps(full);

        var backup = BackupPath(full);
        if (Present(full))
        {
            if (TryRead(full, parse, out var value, out var reason))
                return new FileLoadResult<T>(FileLoadOutcome.Loaded, value, full);
            var aside = SetAside(full);
            Log.Error(aside is null
                ? $"Could not read {full} ({reason}); could not move it aside either"
                : $"Could not read {full} ({reason}); moved it aside to {aside}");
        }
        else if (!Present(backup))
        {
            return new FileLoadResult<T>(FileLoadOutcome.Missing, default, null);
        }

        if (Present(backup))
        {
            if (TryRead(backup, parse, out var value, out var reason))
            {
                Log.Warning($"Restored {full} from its backup {backup}");
                return new FileLoadResult<T>(FileLoadOutcome.FromBackup, value, backup);
            }
            var aside = SetAside(backup);
            Log.Error(aside is null
                ? $"Could not read the backup {backup} ({reason})"
                : $"Could not read the backup {backup} ({reason}); moved it aside to {aside}");
        }
        return new FileLoadResult<T>(FileLoadOutcome.Unreadable, default, null);
    }

    // Anything under the name counts, a folder or a FIFO too: it is refused as a bad file, not taken as absent.
    static bool Present(string path) => FileKinds.Of(path, followLinks: false) != FileKind.Missing;

    static bool TryRead<T>(string path, FileParser<T> parse, out T value, out string reason)
    {
        value = default!;
        // Opening a FIFO waits for a writer and a device reads forever: such a name is refused unopened.
        var kind = FileKinds.Of(path, followLinks: true);
        if (kind != FileKind.Regular)
        {
            reason = "not a regular file but " + FileKinds.Describe(kind);
            return false;
        }
        byte[] data;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, bufferSize: 0);
            var length = stream.Length;
            if (length > MaxFileBytes)
            {
                reason = $"{length} bytes, more than the {MaxFileBytes} accepted";
                return false;
            }
            data = new byte[length];
            var read = stream.ReadAtLeast(data, data.Length, throwOnEndOfStream: false);
            if (read != data.Length)
            {
                reason = "the file shrank while being read";
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "cannot be opened: " + e.Message;
            return false;
        }

        try
        {
            return parse(data, out value, out reason);
        }
        catch (Exception e)
        {
            // A parser fault must not cost the player the game; it is still a fault worth the log line.
            reason = "the reader failed: " + e.GetType().Name + ": " + e.Message;
            value = default!;
            return false;
        }
    }

    /// <summary>Renames a bad file out of the way; returns the new path, or null when even that fails.</summary>
    static string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var baseName = path + CorruptInfix + stamp;
        var target = baseName;
        try
        {
            for (var n = 1; Present(target); n++)
                target = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (FileKinds.Of(path, followLinks: false) == FileKind.Directory)
                Directory.Move(path, target);
            else
                File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move {path} aside: {e.Message}");
            return null;
        }
        PruneCorruptCopies(path);
        return target;
    }

    static void PruneCorruptCopies(string path)
    {
        try
        {
            var directory = Path.GetDirectoryName(path)!;
            var prefix = Path.GetFileName(path) + CorruptInfix;
            var copies = Directory.GetFiles(directory, prefix + "*");
            if (copies.Length <= KeptCorruptCopies)
                return;
            // Oldest first, by the stamp in the name.
            Array.Sort(copies, static (a, b) => string.CompareOrdinal(StampOf(a), StampOf(b)));
            for (var i = 0; i < copies.Length - KeptCorruptCopies; i++)
                TryDelete(copies[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Old copies staying on disk cost nothing but space.
        }
    }

    // "name.corrupt-20250101T000000000Z-2" sorts by stamp, then by its counter.
    static string StampOf(string path)
    {
        var name = Path.GetFileName(path);
        var start = name.LastIndexOf(CorruptInfix, StringComparison.Ordinal) + CorruptInfix.Length;
        var stamp = name[start..];
        var dash = stamp.IndexOf('-', StringComparison.Ordinal);
        return dash < 0 ? stamp + "-0000" : stamp[..dash] + "-" + stamp[(dash + 1)..].PadLeft(4, '0');
    }

    /// <summary>Temp files left by a save that was killed; young ones may belong to a running save.</summary>
    static void RemoveStaleTemps(string full)
    {
        try
        {
            var directory = Path.GetDirectoryName(full);
            if (directory is null || !Directory.Exists(directory))
                return;
            var cutoff = DateTime.UtcNow - StaleTempAge;
            foreach (var temp in Directory.GetFiles(directory, Path.GetFileName(full) + ".*" + TempSuffix))
            {
                if (File.GetLastWriteTimeUtc(temp) < cutoff)
                    TryDelete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Makes a rename in <paramref name="directory"/> durable. .NET cannot open a folder, hence the P/Invoke.
    /// Windows has no such step (the rename is journalled with the file).
    /// </summary>
    static void FlushDirectory(string directory)
    {
        if (_directoryFlushUnavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
            return;
        try
        {
            // O_RDONLY alone: O_DIRECTORY's value differs between systems and CPUs, and this is a folder we just wrote in.
            var fd = Native.Open(directory, 0);
            if (fd < 0)
                throw new IOException($"cannot open folder {directory} (errno {Marshal.GetLastPInvokeError()})");
            try
            {
                if (Native.FSync(fd) != 0)
                    throw new IOException($"cannot flush folder {directory} (errno {Marshal.GetLastPInvokeError()})");
            }
            finally
            {
                _ = Native.Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _directoryFlushUnavailable = true;
            Log.Warning("Folder flush unavailable on this system; saves are atomic but may not survive a power cut: " + e.Message);
        }
    }

    static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        internal static partial int FSync(int fd);

        [LibraryImport("libc", EntryPoint = "close")]
        internal static partial int Close(int fd);
    }
}
