using Octoblock.Game.Services;

namespace Octoblock.Game.Adventure;

/// <summary>The authored campaign: its levels in order and the stored index of the next one to play.</summary>
public sealed class CampaignLevels(Func<List<LevelData>> levels) : ILevelSource
{
    int _index;

    public string Name => "campaign";

    public int Count => levels().Count;

    /// <summary>Clamped to the list, so after the last level every read gives the last level.</summary>
    public int CurrentIndex => Math.Clamp(_index, 0, Math.Max(Count - 1, 0));

    public LevelData Current => levels()[CurrentIndex];

    public int CompletedCount => _index;

    public string GoalsKey => LevelGoalsStore.levelGoalsPref;

    public void Load() => _index = DataManager.GetInt(LevelManager.CurrentLevelIndex, 0);

    public void Complete()
    {
        _index++;
        DataManager.SetInt(LevelManager.CurrentLevelIndex, _index, true);
    }
}

/// <summary>
/// One level played on its own (the day's level, an author's own): it is complete once won in this
/// game; what a win means beyond that is its owner's to keep.
/// </summary>
public sealed class SingleLevel(LevelData level, string goalsKey, string name = "single") : ILevelSource
{
    bool _won;

    public string Name => name;

    public int Count => 1;

    public int CurrentIndex => 0;

    public LevelData Current => level;

    public int CompletedCount => _won ? 1 : 0;

    public string GoalsKey => goalsKey;

    public void Load()
    {
    }

    public void Complete() => _won = true;
}
