using Octoblock.Game.Model;

namespace Octoblock.Game.Adventure;

/// <summary>The tile types a goal widget can show: the gems, each with its own picture on the HUD.</summary>
public static class GoalWidgetKinds
{
    public static readonly TileType[] All =
    [
        TileType.Gem_Orange, TileType.Gem_Purple, TileType.Gem_Red, TileType.Gem_Green, TileType.Gem_Blue, TileType.Gem_Yellow,
    ];

    public static bool HasWidget(TileType type) => type is >= TileType.Gem_Orange and <= TileType.Gem_Yellow;
}
