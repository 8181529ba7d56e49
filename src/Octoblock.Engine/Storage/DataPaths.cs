/*
 * Resolves the data folder on first use, from the override, else the environment variable, else a
 * platform default, and builds file paths inside it. The result is cached until SetOverride clears
 * it. Nothing here creates the folder; DataFolderLock.Acquire does.
 */
namespace Octoblock.Engine;

/// <summary>The per-user data directory where saves, preferences and the log live.</summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "OCTOBLOCK_DATA_DIR";

    static string? _override;
    static string? _resolved;

    /// <summary>Set by the host from <c>--data-dir</c>; wins over the environment variable.</summary>
    public static void SetOverride(string? directory)
    {
        _override = string.IsNullOrWhiteSpace(directory) ? null : Path.GetFullPath(directory);
        // Forces the next read to resolve again; a path built earlier, such as the one PlayerPrefs
        // holds, keeps the old folder.
        _resolved = null;
        Log.CloseFile();
    }

    public static string DataDirectory
    {
        get
        {
            if (_resolved is not null)
                return _resolved;
            var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
            // GetFullPath pins a relative value to the current directory, so later directory
            // changes cannot move the saves.
            _resolved = _override
                ?? (string.IsNullOrWhiteSpace(env) ? PlatformDefault() : Path.GetFullPath(env));
            return _resolved;
        }
    }

    public static string Combine(string fileName) => Path.Combine(DataDirectory, fileName);

    static string PlatformDefault()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Octoblock");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Octoblock");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // With the variable blank and home /home/u, the result is /home/u/.local/share/octoblock.
        var baseDir = string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(baseDir, "octoblock");
    }
}
