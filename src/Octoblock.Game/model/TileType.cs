namespace Octoblock.Game.Model;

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

/// <summary>What a tile type is: a plain colour or a gem, and the plain colour a gem is drawn in.</summary>
public static class TileTypes
{
    // The plain colour each gem shows, indexed by gem value minus Gem_Orange.
    static readonly TileType[] GemColor =
        [TileType.Orange, TileType.Purple, TileType.Red, TileType.Green, TileType.Blue, TileType.Yellow];

    public const int Count = 14;

    public static bool IsGem(TileType type) => (int)type > (int)TileType.Purple;

    /// <summary>The plain colour a type is drawn in: itself for colours, the gem's colour for gems.</summary>
    public static TileType ColorOf(TileType type)
    {
        var i = (int)type;
        if (i is < 0 or >= Count)
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not a tile type.");
        return i <= (int)TileType.Purple ? type : GemColor[i - (int)TileType.Gem_Orange];
    }
}
