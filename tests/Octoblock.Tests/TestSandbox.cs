using Octoblock.Engine;

[assembly: AssemblyFixture(typeof(Octoblock.Tests.TestSandbox))]

namespace Octoblock.Tests;

/// <summary>
/// Points the game's default data folder at a fresh folder of the run's own, so no test can write into
/// the player's saves or log. A test that runs code which saves or logs gives itself a folder (ScratchDataFolder); one
/// that wrote here instead fails the run when it ends, naming what was written.
/// </summary>
public sealed class TestSandbox : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("octoblock-suite-data-").FullName;

    /// <summary>
    /// The data home of game processes a test starts without a folder of their own: even a start that is
    /// refused takes the folder's lock file, which must not land in the player's data home.
    /// </summary>
    public static string ChildDataHome { get; } = Directory.CreateTempSubdirectory("octoblock-child-home-").FullName;

    static readonly string ChildUser = Directory.CreateTempSubdirectory("octoblock-child-user-").FullName;

    /// <summary>
    /// The home and runtime folders of game processes: the sound library's client makes its runtime folder
    /// (in TMPDIR, linked from ~/.config/pulse, when no runtime folder is given) and its cookie in the home,
    /// and the GL its shader cache there; none of that may land in the player's home or the run's TMPDIR.
    /// </summary>
    public static IReadOnlyDictionary<string, string> ChildUserEnvironment { get; } = new Dictionary<string, string>
    {
        ["HOME"] = Path.Combine(ChildUser, "home"),
        ["XDG_CONFIG_HOME"] = Path.Combine(ChildUser, "home", ".config"),
        ["XDG_CACHE_HOME"] = Path.Combine(ChildUser, "home", ".cache"),
        ["XDG_RUNTIME_DIR"] = Path.Combine(ChildUser, "run"),
        ["PULSE_RUNTIME_PATH"] = Path.Combine(ChildUser, "run", "pulse"),
        ["PULSE_STATE_PATH"] = Path.Combine(ChildUser, "home", ".config", "pulse"),
    };

    public TestSandbox()
    {
        Directory.CreateDirectory(ChildUserEnvironment["HOME"]);
        // A runtime folder is the user's alone.
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(ChildUserEnvironment["XDG_RUNTIME_DIR"]);
        else
            Directory.CreateDirectory(ChildUserEnvironment["XDG_RUNTIME_DIR"], UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, _dir);
        // Forget a folder resolved before the run began.
        DataPaths.SetOverride(null);
    }

    public void Dispose()
    {
        Log.CloseFile();
        var written = Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(_dir, p)).Order().ToArray();
        var log = Path.Combine(_dir, Log.FileName);
        var firstLines = File.Exists(log) ? File.ReadLines(log).Take(5).ToArray() : [];
        Directory.Delete(_dir, recursive: true);
        Directory.Delete(ChildDataHome, recursive: true);
        Directory.Delete(ChildUser, recursive: true);
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, null);
        if (written.Length > 0)
        {
            throw new InvalidOperationException(
                $"Tests wrote {string.Join(", ", written)} into the default data folder instead of a folder of their own "
                + "(hold a ScratchDataFolder, or use StorageTest). The log began:\n" + string.Join("\n", firstLines));
        }
    }
}
