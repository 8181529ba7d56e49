using System.Text;
using Octoblock.Engine;
using Octoblock.Game.Host;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Storage;

/// <summary>Gives each test its own data directory and fresh stores, as a new process would see them.</summary>
public abstract class StorageTest : IDisposable
{
    protected readonly string Dir;
    readonly bool _console;
    readonly bool _file;

    protected StorageTest()
    {
        Dir = Path.Combine(Path.GetTempPath(), "octoblock-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        GameProcess.Reset();
        DataPaths.SetOverride(Dir);
        _console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        _file = Log.WriteToFile;
        NewProcess();
    }

    public void Dispose()
    {
        GameProcess.Reset();
        Log.WriteToConsole = _console;
        // A test that breaks the data directory also turns the log file off.
        Log.WriteToFile = _file;
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Forgets all in-memory state and the log, as after a restart of the game.</summary>
    protected static void NewProcess()
    {
        SaveWriter.ResetForNewProcess();
        DataManager.ResetForNewProcess();
        PlayerPrefs.ResetForNewProcess();
        Log.Clear();
    }

    /// <summary>Deletes every file of the data directory but the log, which stays open.</summary>
    protected void DeleteSaves()
    {
        foreach (var f in Directory.GetFiles(Dir))
        {
            if (Path.GetFileName(f) != Log.FileName)
                File.Delete(f);
        }
    }

    protected string PathOf(string fileName) => Path.Combine(Dir, fileName);

    protected string IntFile => PathOf(DataManager.intfilename);
    protected string FloatFile => PathOf(DataManager.floatfilename);
    protected string StringFile => PathOf(DataManager.stringfilename);

    protected static string ReadText(string path) => Encoding.UTF8.GetString(File.ReadAllBytes(path));

    /// <summary>Files beside the saves other than the saves, backups and the log: temps and set-aside copies.</summary>
    protected string[] CorruptCopies(string fileName) =>
        Directory.GetFiles(Dir, fileName + AtomicFile.CorruptInfix + "*");

    protected string[] TempFiles() => Directory.GetFiles(Dir, "*.tmp");

    protected static IEnumerable<LogEntry> Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error);
}
