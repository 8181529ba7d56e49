namespace Octoblock.Game.Flow;

/// <summary>
/// Where a scene's game stands. The controller enters each one through its flow machine
/// (<see cref="SceneController.EnterState"/>), along the moves its table allows.
/// </summary>
public enum FlowState
{
    /// <summary>The scene was built; nothing has started.</summary>
    Starting = 0,

    /// <summary>Waiting for the publisher's A/B test group.</summary>
    WaitingForGroup,

    /// <summary>The mode selection screen is up (the adventure opens it).</summary>
    ChoosingMode,

    /// <summary>A mode was chosen; the board's cover plays before the game starts.</summary>
    Intro,

    /// <summary>A tutorial step is on the board.</summary>
    Tutorial,

    /// <summary>A game is on: the tray is placed shape by shape.</summary>
    Playing,

    /// <summary>Nothing in the tray fits; a revive offer or the game over follows.</summary>
    NoFit,

    /// <summary>The revive screen counts down.</summary>
    ReviveOffer,

    /// <summary>The rewarded video of a revive plays.</summary>
    Video,

    /// <summary>The game is over; the result screen comes after its delay.</summary>
    GameOver,

    /// <summary>The result screen is up; its next button reloads the scene.</summary>
    ResultScreen,

    /// <summary>An adventure level's goals are met.</summary>
    LevelComplete,

    /// <summary>The scene is being reloaded.</summary>
    Reloading,
}
