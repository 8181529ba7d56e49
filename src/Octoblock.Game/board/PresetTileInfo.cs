using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Board;

/// <summary>A marker where a preset tile of <see cref="type"/> is to lie (the tutorial's boards).</summary>
public sealed class PresetTileInfo : Component
{
    public TileType type = TileType.Red;
}
