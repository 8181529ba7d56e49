using Octoblock.Game.Board;

namespace Octoblock.Game.Adventure;

/// <summary>What the level manager asks of the game: the mode, whether it is over, and the new-level flag.</summary>
public interface ILevelHost : IModeSource
{
    bool IsGameFinished { get; }

    bool IsNeedNewAdventureLevel { get; }

    void RequireNewAdventureLevel();
}
