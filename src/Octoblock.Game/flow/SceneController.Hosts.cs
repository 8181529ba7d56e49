using Octoblock.Game.Adventure;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Modes;
using Octoblock.Game.UI;

namespace Octoblock.Game.Flow;

/// <summary>
/// The narrow doors the scene hands to the board, the screens, the level manager and the sound player,
/// so that none of them reaches for the controller itself.
/// </summary>
public sealed partial class SceneController : IBoardHost, ILevelHost, ISoundSwitch, IHudHost, IMenuHost, IResultHost, IModeChoiceHost, IModeFlow
{
    bool ILevelHost.IsGameFinished => _gameState == GameState.Finished;

    void ILevelHost.RequireNewAdventureLevel() => RequireNewAdventureLevel();

    SagaMapItem? IResultHost.NextMapItem => sagaMapManager.NextItem;

    // With no levels at all there is nothing to play in the adventure.
    bool IModeChoiceHost.AreLevelsCompleted => levelManager.IsLevelsCompleted();

    int IModeChoiceHost.LevelsCount => levelManager.GetlLevelsCount();

    bool IModeChoiceHost.IsModeChoiceOpen => IsAdventureModeOpened && IsHomeSelected();
}
