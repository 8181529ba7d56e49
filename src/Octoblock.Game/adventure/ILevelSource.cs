namespace Octoblock.Game.Adventure;

/// <summary>
/// Where the level in play comes from and where its progress is kept: the campaign is one source, a
/// level made elsewhere (the day's level, an author's own) another. The level manager plays whatever
/// level its source names and never knows which one it is.
/// </summary>
public interface ILevelSource
{
    /// <summary>The source's name in the log.</summary>
    string Name { get; }

    /// <summary>How many levels the source holds.</summary>
    int Count { get; }

    /// <summary>The position of the level in play, 0 up to <see cref="Count"/> − 1.</summary>
    int CurrentIndex { get; }

    /// <summary>The level in play.</summary>
    LevelData Current { get; }

    /// <summary>Completed levels over all of them: 0 before the first completion, 1 once all are done.</summary>
    int CompletedCount { get; }

    bool IsCompleted => CompletedCount >= Count;

    /// <summary>The preferences key the open goals of the level in progress are kept under.</summary>
    string GoalsKey { get; }

    /// <summary>Reads the stored progress.</summary>
    void Load();

    /// <summary>The level in play was won: progress moves on and is stored.</summary>
    void Complete();
}
