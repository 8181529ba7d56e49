namespace Octoblock.Game.Scene;

/// <summary>How the autoplay bot plays a game.</summary>
public enum AutoplayStyle
{
    /// <summary>As well as its rule can: the most lines, the tidiest board.</summary>
    Best,

    /// <summary>Badly on purpose, so every screen of the game comes up within a short run.</summary>
    Lose,
}
