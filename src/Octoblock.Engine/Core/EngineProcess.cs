namespace Octoblock.Engine;

/// <summary>The engine's process-wide state, put back as a fresh process has it.</summary>
public static class EngineProcess
{
    /// <summary>
    /// Every mutable static of the engine: log, preferences, data and content folders, the main camera,
    /// the current runtime, the default font, the random streams. Hosts call it before they configure
    /// anything, tests before each scene; the game's own reset calls it first.
    /// </summary>
    public static void Reset()
    {
        // Pending saves reach the disk first, in the folder they were asked for.
        SaveWriter.UseBackgroundWriter(false);
        SaveWriter.ResetForNewProcess();
        Log.ResetForNewProcess();
        PlayerPrefs.ResetForNewProcess();
        DataPaths.SetOverride(null);
        ContentPaths.ResetForNewProcess();
        AtomicFile.ResetForNewProcess();
        CacheFiles.ResetForNewProcess();
        Runtime.ResetForNewProcess();
        Camera.ResetForNewProcess();
        FontAsset.Default = null;
        Input.IsMobilePlatform = false;
        Rng.Reset();
    }
}
