using Octoblock.Game.Adventure;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Daily;
using Octoblock.Game.Modes;
using Octoblock.Game.Stats;
using Octoblock.Game.UI;

namespace Octoblock.Game.Flow;

/// <summary>
/// The narrow doors the scene hands to the board, the screens, the level manager and the sound player,
/// so that none of them reaches for the controller itself.
/// </summary>
public sealed partial class SceneController : IBoardHost, ILevelHost, ISoundSwitch, IHudHost, IMenuHost, IResultHost, IModeChoiceHost, IModeFlow, IDailyHost, IDailyStreak
{
    bool ILevelHost.IsGameFinished => _gameState == GameState.Finished;

    int? IDailyStreak.CurrentStreak => DailyRecord.Streak(Today);

    void ILevelHost.RequireNewAdventureLevel() => RequireNewAdventureLevel();

    SagaMapItem? IResultHost.NextMapItem => _mode.AdvancesCampaign ? sagaMapManager.NextItem : null;

    // A level tried on its own goes by its own name.
    string TriedLevelName => (levelManager.CurrentLevelData?.Name ?? "").ToUpperInvariant();

    string IHudHost.LevelName => !_mode.KeepsLevelProgress ? TriedLevelName : _mode.AdvancesCampaign
        ? "LEVEL " + CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : "DAILY " + DailyDate.ToString("MMM d", System.Globalization.CultureInfo.InvariantCulture).ToUpperInvariant();

    bool IResultHost.IsCampaignLevel => _mode.AdvancesCampaign;

    string IResultHost.LevelTitle(bool completed) => !_mode.KeepsLevelProgress ? TriedLevelName + (completed ? " WON!" : " FAILED") : _mode.AdvancesCampaign
        ? "LEVEL " + (completed ? NumOfPlayedLevels : CurrentLevel).ToString(System.Globalization.CultureInfo.InvariantCulture) + (completed ? " COMPLETE!" : " FAILED")
        : "DAILY " + DailyDate.ToString("MMM d", System.Globalization.CultureInfo.InvariantCulture).ToUpperInvariant() + (completed ? " WON!" : " FAILED");

    // With no levels at all there is nothing to play in the adventure.
    bool IModeChoiceHost.AreLevelsCompleted => levelManager.IsLevelsCompleted();

    int IModeChoiceHost.LevelsCount => levelManager.GetlLevelsCount();

    bool IModeChoiceHost.IsModeChoiceOpen => IsAdventureModeOpened && IsHomeSelected();
}
