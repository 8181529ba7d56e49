namespace Octoblock.Game.Modes;

/// <summary>The few steps of the game's flow a mode starts and ends its games with.</summary>
public interface IModeFlow
{
    void StartNormalGame();

    void StartAdventureGame();

    /// <summary>The score result screen (the best score's or the plain one) for the game just lost.</summary>
    Action ScoreResultScreen();

    void ShowAdventureFailScreen();

    bool IsLevelsCompleted();

    void RequireNewAdventureLevelSaved();

    /// <summary>Puts the day in play on the level manager and starts it by the adventure's steps.</summary>
    void StartDailyGame();

    /// <summary>The day chosen or in progress has its level ready (its trials done).</summary>
    bool IsDailyReadyToEnter();
}
