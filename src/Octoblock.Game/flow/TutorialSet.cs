using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Flow;

/// <summary>A marker without data: its position is one cell the step's shape may cover.</summary>
public sealed class TutorialFreeSpot : Component
{
}

/// <summary>One tutorial step in the scene: its preset tiles and allowed cells as markers, the shape, its colour and the hint.</summary>
public sealed class TutorialSet : Component
{
    public readonly List<PresetTileInfo> presetTiles = [];
    public readonly List<TutorialFreeSpot> freeSpots = [];
    public ShapeTemplate? shape;
    public TileType shapeTileType = TileType.Blue;

    /// <summary>The hint, shown while the shape is not held.</summary>
    public GameObject? animObject;

    /// <summary>The step's name, for the log and tests.</summary>
    public string stepName = "";
}
