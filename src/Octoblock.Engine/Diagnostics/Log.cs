using System.Text;

namespace Octoblock.Engine;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log: console, a file in the data directory, and an in-memory list that tests read.
/// </summary>
public static class Log
{
    public const string FileName = "octoblock.log";
    const int MaxKeptEntries = 10_000;

    static readonly object Gate = new();
    static readonly List<LogEntry> KeptEntries = [];
    static StreamWriter? _file;
    static string? _filePath;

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

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            if (KeepInMemory)
            {
                if (KeptEntries.Count >= MaxKeptEntries)
                    KeptEntries.RemoveRange(0, MaxKeptEntries / 2);
                KeptEntries.Add(new LogEntry(level, message));
            }
            if (WriteToConsole && level >= ConsoleLevel)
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
            if (_file is null || _filePath != path)
            {
                _file?.Dispose();
                Directory.CreateDirectory(DataPaths.DataDirectory);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                _filePath = path;
            }
            _file.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            _file.Write(' ');
            _file.Write(Prefix(level));
            _file.WriteLine(message);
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
}
