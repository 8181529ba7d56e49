namespace Octoblock.Game;

/// <summary>What lies in a cell. The value is what saved games store.</summary>
public enum TileType
{
    Empty = -1,
    Red = 0,
    Green = 1,
    Blue = 2,
    Yellow = 3,
    Orange = 4,
    Dark_Blue = 5,
    Pink = 6,
    Purple = 7,
    Gem_Orange = 8,
    Gem_Purple = 9,
    Gem_Red = 10,
    Gem_Green = 11,
    Gem_Blue = 12,
    Gem_Yellow = 13,
}
