using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Model;
using Octoblock.Tests.Adventure;

namespace Octoblock.Tests.Editor;

/// <summary>A level won from a source of its own earns nothing on the campaign's map.</summary>
[Collection("Static")]
public sealed class TryProgressTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Only_a_campaign_level_won_reveals_an_item_of_the_map(bool campaign, int revealed)
    {
        using var s = new LevelScene(LevelScene.Piece((TileType.Gem_Red, 1)));
        var map = Runtime.Current!.FindObjectOfType<SagaMapManager>(includeInactive: true)!;
        if (!campaign)
            s.Manager.UseSource(new SingleLevel(LevelScene.Piece((TileType.Gem_Red, 1)), "editorLevelGoals"));
        s.Start();

        s.Manager.OnTilesCollected(s.Tiles(TileType.Gem_Red), 10);

        Assert.True(s.Manager.IsLevelsCompleted());
        Assert.Equal(revealed, map.sagaItems.Count(i => i.IsItemOpened()));
    }
}
