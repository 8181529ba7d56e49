namespace Octoblock.Engine;

/// <summary>
/// Whether the game can keep the player's data. A data folder that cannot be written (read only, full,
/// a file in its place) is said once as an error on the console and in the log, then kept here for the
/// window to show; play goes on with the tables in memory. A later write that works clears it.
/// </summary>
public static class StorageHealth
{
    static readonly object Gate = new();
    static string? _problem;
    static bool _said;
    static bool _shown;

    /// <summary>A one-line message for the player, or null while saves work.</summary>
    public static string? Problem
    {
        get { lock (Gate) return _problem; }
    }

    /// <summary>
    /// True once for each time saving stops working: the window says so to the player that once, not at
    /// every failed save or scene.
    /// </summary>
    public static bool TakeUnshown()
    {
        lock (Gate)
        {
            if (_problem is null || _shown)
                return false;
            _shown = true;
            return true;
        }
    }

    /// <summary>Raised when <see cref="Problem"/> changes; it may come from the save thread, so read the property on yours.</summary>
    public static event Action? Changed;

    /// <summary>Records that the data folder cannot be used; the first report of a run goes to the console.</summary>
    public static void ReportUnwritable(string directory, string reason) =>
        Set($"Octoblock cannot write its data folder {directory} ({reason}); play goes on, but progress will not be kept.",
            $"Could not use the data folder {directory}: {reason}");

    internal static void ReportWriteFailure(string path, string reason) =>
        Set($"Octoblock cannot save to {Path.GetDirectoryName(path)} ({reason}); play goes on, but progress will not be kept.",
            $"Could not save {path}: {reason}");

    internal static void ReportWriteSuccess()
    {
        lock (Gate)
        {
            if (_problem is null)
                return;
            _problem = null;
            _said = false;
            _shown = false;
        }
        Log.Info("Saving works again");
        Changed?.Invoke();
    }

    public static void ResetForNewProcess()
    {
        lock (Gate)
        {
            _problem = null;
            _said = false;
            _shown = false;
        }
        Changed = null;
    }

    static void Set(string problem, string logLine)
    {
        bool first;
        lock (Gate)
        {
            first = !_said;
            _said = true;
            _problem = problem;
        }
        // Every failure goes to the log file; only the first of a run is an error for the console.
        Log.Write(first ? LogLevel.Error : LogLevel.Info, logLine);
        if (first)
            Changed?.Invoke();
    }
}
