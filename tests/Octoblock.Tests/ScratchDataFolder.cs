using Octoblock.Engine;
using Octoblock.Game.Host;

namespace Octoblock.Tests;

/// <summary>
/// A data folder of the test's own for what the game saves and logs, gone with the test. A test class in
/// the Static collection that runs game code which logs holds one for its lifetime.
/// </summary>
public sealed class ScratchDataFolder : IDisposable
{
    // A fresh process as far as the game can tell, with its data here.
    public ScratchDataFolder()
    {
        GameProcess.Reset();
        DataPaths.SetOverride(Dir);
    }

    public string Dir { get; } = Directory.CreateTempSubdirectory("octoblock-data-").FullName;

    public void Dispose()
    {
        GameProcess.Reset();
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
