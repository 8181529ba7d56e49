using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Octoblock.Engine;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>A line of the log; <paramref name="Expected"/> marks a warning every start or reload gives.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, bool Expected = false);

/// <summary>
/// The engine's log: console, a file in the data directory, and an in-memory list that tests read.
/// The file is opened without following a link and only if it is a plain file, so the log never writes
/// outside the data folder; past <see cref="MaxFileBytes"/> it moves to <c>octoblock.log.1</c> (the older
/// one to <c>.2</c>) and starts again.
/// </summary>
public static partial class Log
{
    public const string FileName = "octoblock.log";
    public const long MaxFileBytes = 1024 * 1024;
    public const int KeptOldFiles = 2;
    const int MaxKeptEntries = 10_000;

    static readonly object Gate = new();
    static readonly List<LogEntry> KeptEntries = [];
    static StreamWriter? _file;
    static string? _filePath;
    static long _fileBytes;

    /// <summary>Console echo; tests and tools turn it off to keep their output readable.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Minimum level echoed on the console (the file and the memory list keep everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Turns the file sink off (benchmarks and the simulator log millions of lines).</summary>
    public static bool WriteToFile { get; set; } = true;

    /// <summary>Turns the memory list off for long runs.</summary>
    public static bool KeepInMemory { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A warning that every start or reload gives (a table never written yet, the second copy of a player
    /// that outlives scenes): written to the file as any warning, but the console, which shows what a player
    /// may need to act on, echoes it only when it echoes everything (<see cref="ConsoleLevel"/> Info).
    /// </summary>
    public static void ExpectedWarning(string message) => Write(LogLevel.Warning, message, expected: true);

    public static void Write(LogLevel level, string message) => Write(level, message, expected: false);

    static void Write(LogLevel level, string message, bool expected)
    {
        // With every sink off (long runs, benchmarks) a line costs no lock.
        if (!KeepInMemory && !WriteToFile && (!WriteToConsole || level < ConsoleLevel))
            return;
        lock (Gate)
        {
            if (KeepInMemory)
            {
                if (KeptEntries.Count >= MaxKeptEntries)
                    KeptEntries.RemoveRange(0, MaxKeptEntries / 2);
                KeptEntries.Add(new LogEntry(level, message, expected));
            }
            if (WriteToConsole && (expected ? LogLevel.Info : level) >= ConsoleLevel)
            {
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
                w.WriteLine(Prefix(level) + message);
            }
            if (WriteToFile)
                WriteFileLine(level, message);
        }
    }

    /// <summary>A copy of what was logged since the last <see cref="Clear"/>.</summary>
    public static List<LogEntry> Entries
    {
        get { lock (Gate) return [.. KeptEntries]; }
    }

    public static int Count(LogLevel level, string message)
    {
        lock (Gate)
        {
            var n = 0;
            foreach (var e in KeptEntries)
                if (e.Level == level && e.Message == message)
                    n++;
            return n;
        }
    }

    public static bool Contains(LogLevel level, string messagePart)
    {
        lock (Gate)
        {
            foreach (var e in KeptEntries)
                if (e.Level == level && e.Message.Contains(messagePart, StringComparison.Ordinal))
                    return true;
            return false;
        }
    }

    public static void Clear()
    {
        lock (Gate) KeptEntries.Clear();
    }

    /// <summary>Closes the file, forgets what was kept and puts every switch back to its default.</summary>
    internal static void ResetForNewProcess()
    {
        CloseFile();
        Clear();
        _fileBytes = 0;
        WriteToConsole = true;
        ConsoleLevel = LogLevel.Info;
        WriteToFile = true;
        KeepInMemory = true;
    }

    /// <summary>Closes the file sink; the next line opens the file in the (possibly new) data directory.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    static void WriteFileLine(LogLevel level, string message)
    {
        try
        {
            var path = Path.Combine(DataPaths.DataDirectory, FileName);
            if (_file is not null && (_filePath != path || _fileBytes >= MaxFileBytes))
            {
                _file.Dispose();
                _file = null;
                if (_filePath == path)
                    Rotate(path);
            }
            if (_file is null)
            {
                Directory.CreateDirectory(DataPaths.DataDirectory);
                if (OpenFile(path) is not { } stream)
                {
                    WriteToFile = false;
                    return;
                }
                _fileBytes = stream.Length;
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                _filePath = path;
                if (_fileBytes >= MaxFileBytes)
                {
                    // A full file from an earlier run: move it on before writing.
                    _file.Dispose();
                    _file = null;
                    Rotate(path);
                    WriteFileLine(level, message);
                    return;
                }
            }
            var line = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " " + Prefix(level) + message;
            _file.WriteLine(line);
            _fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch (IOException)
        {
            // A log that cannot be written must never stop the game.
            WriteToFile = false;
        }
        catch (UnauthorizedAccessException)
        {
            WriteToFile = false;
        }
    }

    /// <summary>log.1 becomes log.2, the log becomes log.1; renames move links themselves, never what they name.</summary>
    static void Rotate(string path)
    {
        for (var i = KeptOldFiles - 1; i >= 0; i--)
        {
            var from = i == 0 ? path : path + "." + i.ToString(CultureInfo.InvariantCulture);
            var to = path + "." + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (FileKinds.Of(from, followLinks: false) == FileKind.Regular)
                File.Move(from, to, overwrite: true);
        }
    }

    /// <summary>The log file for appending, or null (said once on the console) when the name is a link or not a plain file.</summary>
    static FileStream? OpenFile(string path)
    {
        var kind = FileKinds.Of(path, followLinks: false);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            Console.Error.WriteLine($"[error] The log {path} is {FileKinds.Describe(kind)}, not a plain file; the log is not written to a file.");
            return null;
        }
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        // O_NOFOLLOW closes the gap between the check and the open; O_NONBLOCK keeps a FIFO swapped in from blocking.
        const int WriteOnly = 0x1, Create = 0x40, Append = 0x400, NonBlock = 0x800, CloseOnExec = 0x80000;
        var noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        var fd = Native.Open(path, WriteOnly | Create | Append | NonBlock | CloseOnExec | noFollow, 0x1A4 /* 0644 */);
        if (fd < 0)
        {
            // A folder already known to be unwritable has been said; the log adds nothing to that.
            var errno = Marshal.GetLastPInvokeError();
            if (StorageHealth.Problem is null)
                Console.Error.WriteLine($"[error] Could not open the log {path} (errno {errno}); the log is not written to a file.");
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (FileKinds.Of(path, followLinks: false) != FileKind.Regular)
        {
            handle.Dispose();
            Console.Error.WriteLine($"[error] The log {path} is not a plain file; the log is not written to a file.");
            return null;
        }
        return new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }

    static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int Open(string path, int flags, int mode);
    }
}
