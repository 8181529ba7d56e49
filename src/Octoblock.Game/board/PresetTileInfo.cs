using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>A marker where a preset tile of <see cref="type"/> is to lie (the tutorial's boards).</summary>
public sealed class PresetTileInfo : Component
{
    public TileType type = TileType.Red;
}
