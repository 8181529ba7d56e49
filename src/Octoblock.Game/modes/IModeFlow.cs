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
}
