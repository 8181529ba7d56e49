using Octoblock.Game.Services;

namespace Octoblock.Game.Stats;

/// <summary>
/// The process's one book of figures, kept in the key store's integer table. It outlives scenes as
/// the store does; the host commits its time played on the way out (<see cref="CommitOnExit"/>).
/// </summary>
public static class Statistics
{
    static PlayStats? _book;

    public static PlayStats Book => _book ??= new PlayStats(new DataStoreStats());

    /// <summary>Forgets the book, as a new process would; unsaved seconds go with it, as with a kill.</summary>
    public static void ResetForNewProcess() => _book = null;

    /// <summary>The last thing before the saves drain: the seconds since the last commit are kept.</summary>
    public static void CommitOnExit() => _book?.CommitAndSave();

    sealed class DataStoreStats : IStatsStore
    {
        public int GetInt(string key, int defaultValue) => DataManager.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => DataManager.SetInt(key, value);

        public void Save() => DataManager.SaveDataInt();
    }
}
