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

    /// <summary>The level's name over the HUD: "LEVEL 4", or the day's ("DAILY JAN 31").</summary>
    string LevelName { get; }

    void PlayHaptics(HapticsType hapticsType);

    /// <summary>What <see cref="HintsLeft"/> says while hints cost nothing (the tutorial's).</summary>
    const int FreeHints = -1;

    /// <summary>Hints left in the game, or <see cref="FreeHints"/> while they cost nothing.</summary>
    int HintsLeft { get; }

    bool CanShowHint { get; }

    /// <summary>Shows the bot's move on the board; false when none could be shown.</summary>
    bool ShowHint();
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

    /// <summary>The title of the level's result card: "LEVEL 4 COMPLETE!", "LEVEL 4 FAILED", or the day's.</summary>
    string LevelTitle(bool completed);

    /// <summary>Whether the level ended is the campaign's (not a day's): its card leads on to the next level.</summary>
    bool IsCampaignLevel { get; }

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

/// <summary>The month of daily levels as the controller shows it.</summary>
public interface IDailyCalendar
{
    void Show();
}

/// <summary>What the daily calendar and the buttons that open it ask of the game.</summary>
public interface IDailyHost
{
    /// <summary>The daily opens once the tutorial is done.</summary>
    bool IsDailyOpen { get; }

    DateOnly Today { get; }

    /// <summary>The day whose level was left in progress, which the calendar offers first.</summary>
    DateOnly? DailyInProgress { get; }

    Daily.DailyRecord DailyRecord { get; }

    /// <summary>The day's level once its trials are done; null while they run.</summary>
    Daily.DailyPick? DailyLevelFor(DateOnly date);

    /// <summary>Starts (or resumes) the day through a reload; false when it cannot be played or is not ready.</summary>
    bool PlayDaily(DateOnly date);

    string CopyDailyResult(DateOnly date);

    /// <summary>Brings up the calendar.</summary>
    void ShowDailyCalendar();
}
