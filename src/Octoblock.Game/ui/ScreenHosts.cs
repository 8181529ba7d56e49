using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;

namespace Octoblock.Game.UI;

/// <summary>What the HUD asks of the game: the mode, the level, the score to keep, the fill readout and a buzz.</summary>
public interface IHudHost : IModeSource
{
    bool KeepsFinalScore { get; }

    float TablePertange { get; }

    int CurrentLevel { get; }

    void PlayHaptics(HapticsType hapticsType);
}

/// <summary>What the settings menu asks of the game: when it may open, the switches, restart and home.</summary>
public interface IMenuHost : IModeSource
{
    bool MenuMayOpen { get; }

    void SetIsSettingsMenuOpen(bool isOpen);

    bool IsAdventureModeOpened { get; }

    bool IsAdventurePlayed { get; }

    bool IsMuted { get; }

    void SetIsMuted(bool isMuted);

    bool IsHapticsActive { get; }

    void SetIsHapticsActive(bool isActive);

    /// <summary>The restart of the menu: the game in progress is dropped and the same mode starts again.</summary>
    void OnRestartButtonClick();

    void OnHomeButtonClick();
}

/// <summary>What a result screen asks of the game: the level it ends, the map's next gem, and the way on.</summary>
public interface IResultHost
{
    int CurrentLevel { get; }

    int NumOfPlayedLevels { get; }

    SagaMapItem? NextMapItem { get; }

    void RestartGameScene();

    void RetryAvdenture();
}

/// <summary>What the mode selection and the level map ask of the game.</summary>
public interface IModeChoiceHost
{
    bool IsAdventurePlayed { get; }

    /// <summary>Every level is done: the adventure has nothing left to play.</summary>
    bool AreLevelsCompleted { get; }

    int CurrentLevel { get; }

    float AdventureModeProgress { get; }

    int LevelsCount { get; }

    /// <summary>The screen waits for a choice only once the adventure is open and the home button was used once.</summary>
    bool IsModeChoiceOpen { get; }

    void SelectionModeCompleted(GameMode targetMode);

    void OpenSagaMap();

    void CloseSagaMap(bool returnSelection);
}
