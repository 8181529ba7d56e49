using Octoblock.Game.Model;

namespace Octoblock.Game.Board;

/// <summary>A shape's cell (offset from its origin cell) and the tile that fills it.</summary>
public readonly record struct IndexTilePair(BoardIndex index, Tile tile);
