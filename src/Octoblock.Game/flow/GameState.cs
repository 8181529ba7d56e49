namespace Octoblock.Game.Flow;

/// <summary>Whether a game is being played; <see cref="Finished"/> lasts until the scene reloads.</summary>
public enum GameState
{
    Running = 0,
    Finished = 1,
}
