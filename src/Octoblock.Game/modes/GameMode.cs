namespace Octoblock.Game.Modes;

/// <summary>A mode's id: the value stored under the retry mode key.</summary>
public enum GameMode
{
    Normal = 0,
    Adventure = 1,
    Daily = 2,
}
