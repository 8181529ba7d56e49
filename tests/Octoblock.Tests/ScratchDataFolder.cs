using Octoblock.Engine;

namespace Octoblock.Tests;

/// <summary>
/// A data folder of the test's own for what the game saves and logs, gone with the test. A test class in
/// the Static collection that runs game code which logs holds one for its lifetime.
/// </summary>
public sealed class ScratchDataFolder : IDisposable
{
    public ScratchDataFolder() => DataPaths.SetOverride(Dir);

    public string Dir { get; } = Directory.CreateTempSubdirectory("octoblock-data-").FullName;

    public void Dispose()
    {
        DataPaths.SetOverride(null);
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
