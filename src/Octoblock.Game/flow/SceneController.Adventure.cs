using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Services;
using Octoblock.Game.UI;

namespace Octoblock.Game.Flow;

/// <summary>The adventure's side of the controller: its persisted flags and counters and what the screens read of them.</summary>
public sealed partial class SceneController
{
    public const string Key_IsNewAdventureLevel = "Key_IsNewAdventureLevel";
    public const string Key_IsAdventureModeStartedBefore = "Key_IsAdventureModeStartedBefore";
    public const string Key_IsAdventurePlayed = "IsAdventurePlayed";
    public const string Key_NumOfPlayedLevels = "NumOfPlayedLevels";

    /// <summary>Best classic score that opens the adventure.</summary>
    public const int AdventureOpenScore = 1000;

    internal LevelManager levelManager = null!;
    internal AdventureHud adventureHud = null!;
    internal SagaMapManager sagaMapManager = null!;
    internal ModeSelectionUI _modeSelectionUI = null!;
    internal SagaMapUI _sagaMapUI = null!;
    internal LevelCompletedUI _levelCompletedUI = null!;
    internal Adventure_FailUI _adventure_FailUI = null!;

    bool _isNeedNewAdventureLevel = true;
    bool _isAdventureModeStartedBefore;
    bool _isAdventurePlayed;
    int _numOfPlayedLevels;

    /// <summary>The number the player sees: completed levels + 1.</summary>
    public int CurrentLevel => _numOfPlayedLevels + 1;

    public float AdventureModeProgress => levelManager.GetCompletedLevelsRatio();

    public bool IsAdventureModeOpened => ScoreManager.BestScore >= AdventureOpenScore;

    public int GetAdventureOpenScore => AdventureOpenScore;

    public bool IsAdventurePlayed => _isAdventurePlayed;

    public bool IsNeedNewAdventureLevel => _isNeedNewAdventureLevel;

    public bool IsAdventureModeStartedBefore => _isAdventureModeStartedBefore;

    public int NumOfPlayedLevels => _numOfPlayedLevels;

    // The flags of the mode in play: the campaign's keys, or the day's level's own.
    string NewLevelKey => _mode.SaveKeys.NewLevel ?? Key_IsNewAdventureLevel;

    string LevelStartedKey => _mode.SaveKeys.LevelStarted ?? Key_IsAdventureModeStartedBefore;

    public void Get_IsNewAdventureLevel() => _isNeedNewAdventureLevel = DataManager.GetBool(NewLevelKey, true);

    public void Set_IsNewAdventureLevel(bool save) => DataManager.SetBool(NewLevelKey, _isNeedNewAdventureLevel, save);

    public void Get_IsAdventureModeStartedBefore() => _isAdventureModeStartedBefore = DataManager.GetBool(LevelStartedKey, false);

    public void Set_IsAdventureModeStartedBefore(bool save) => DataManager.SetBool(LevelStartedKey, _isAdventureModeStartedBefore, save);

    public void Get_IsAdventurePlayed() => _isAdventurePlayed = DataManager.GetBool(Key_IsAdventurePlayed, false);

    public void Set_IsAdventurePlayed(bool save) => DataManager.SetBool(Key_IsAdventurePlayed, _isAdventurePlayed, save);

    public void Get_NumOfPlayedLevels() => _numOfPlayedLevels = DataManager.GetInt(Key_NumOfPlayedLevels, 0);

    public void Set_NumOfPlayedLevels(bool save) => DataManager.SetInt(Key_NumOfPlayedLevels, _numOfPlayedLevels, save);

    /// <summary>
    /// The level manager found no usable goal list for a level in progress: the level is built again
    /// from its asset, so the board must come from the level's table too.
    /// </summary>
    internal void RequireNewAdventureLevel() => _isNeedNewAdventureLevel = true;

    /// <summary>The level is built from its asset at the next start; stored at once.</summary>
    public void RequireNewAdventureLevelSaved()
    {
        _isNeedNewAdventureLevel = true;
        Set_IsNewAdventureLevel(true);
    }
}
