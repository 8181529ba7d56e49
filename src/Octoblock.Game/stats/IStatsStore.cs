namespace Octoblock.Game.Stats;

/// <summary>
/// Where the figures are kept: the game's data store, handed in from above so that this folder needs
/// nothing of the flow. Setting changes memory; <see cref="Save"/> commits what was set.
/// </summary>
public interface IStatsStore
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    /// <summary>Commits the figures set so far (the store's crash-safe save of its integer table).</summary>
    void Save();
}

/// <summary>The daily challenge's streak, as far as the statistics show it.</summary>
public interface IDailyStreak
{
    /// <summary>Days in a row the daily challenge was played, or null while there is none to tell.</summary>
    int? CurrentStreak { get; }
}
