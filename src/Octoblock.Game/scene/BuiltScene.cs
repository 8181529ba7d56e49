using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;

namespace Octoblock.Game.Scene;

/// <summary>What a scene build made that a host adds its own parts to (the bots, the showcase).</summary>
public sealed record BuiltScene(SceneController Controller, Grid Board, Template<Tile> TileTemplate);
