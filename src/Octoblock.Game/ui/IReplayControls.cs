namespace Octoblock.Game.UI;

/// <summary>What the replay screens and the result cards ask of the replays, handed in by the scene.</summary>
public interface IReplayControls
{
    /// <summary>A replay is being watched in this scene.</summary>
    bool IsWatching { get; }

    /// <summary>The watched game is over.</summary>
    bool Finished { get; }

    /// <summary>Whether it ended as recorded; null while it plays.</summary>
    bool? Reproduced { get; }

    bool Paused { get; }

    int Speed { get; }

    /// <summary>Placements played so far, and in the whole replay.</summary>
    (int Played, int Total) Progress { get; }

    /// <summary>The game just played was kept and can be watched.</summary>
    bool HasLastGame { get; }

    /// <summary>A refusal to put up on the card ("file: field: problem"), taken once.</summary>
    string? TakeNotice();

    void WatchLastGame();

    void TogglePause();

    void StepOne();

    void SetSpeed(int speed);

    /// <summary>Watches the same replay again from the start.</summary>
    void Restart();

    /// <summary>Leaves the replay, or a refused one's card, for the menu.</summary>
    void ToMenu();
}
