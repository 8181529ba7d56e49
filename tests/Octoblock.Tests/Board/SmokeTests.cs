/*
 * Builds the full board scene and makes one drop, to show that setup, placement and scoring work
 * together.
 */
using Octoblock.Game.Board;
using Octoblock.Game.Model;

namespace Octoblock.Tests.Board;

[Collection("Static")]
public sealed class SmokeTests
{
    [Fact]
    public void Scene_builds_and_a_shape_can_be_dropped()
    {
        using var s = new BoardScene();
        Assert.Equal(64, s.Board.TileHolders.Count);
        Assert.Equal(new BoardIndex(8, 8), s.Board.Size);
        var shape = s.GiveShape(ShapeName.Sq2x2);
        s.Drop(shape, new BoardIndex(2, 3));
        // The drop index is the shape's origin cell: from (2, 3), a 2x2 square reaches (3, 4).
        Assert.NotNull(s.Board.GetTileHolderByIndex(new BoardIndex(2, 3))!.CurrentTile);
        Assert.NotNull(s.Board.GetTileHolderByIndex(new BoardIndex(3, 4))!.CurrentTile);
        Assert.Equal(4, ScoreManager.CurrentScore);
    }
}
