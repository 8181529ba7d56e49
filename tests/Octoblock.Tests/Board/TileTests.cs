/*
 * Checks a single tile on the board: what it shows against what it is, its drawing order while
 * grabbed, and its reaction and removal once collected. The type field stays fixed while
 * SetColorByType and SetCollected change the look, and DeactivateTempColor restores the look from
 * the type. Expected sprites and colours are asked from the controller, so the tests don't depend
 * on the artwork.
 */
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;

namespace Octoblock.Tests.Board;

[Collection("Static")]
public sealed class TileTests
{
    [Theory]
    [InlineData(TileType.Gem_Orange, TileType.Orange)]
    [InlineData(TileType.Gem_Purple, TileType.Purple)]
    [InlineData(TileType.Gem_Red, TileType.Red)]
    [InlineData(TileType.Gem_Green, TileType.Green)]
    [InlineData(TileType.Gem_Blue, TileType.Blue)]
    [InlineData(TileType.Gem_Yellow, TileType.Yellow)]
    public void A_plain_tile_asked_for_a_gem_shows_the_gems_colour_and_keeps_its_type(TileType gem, TileType shown)
    {
        using var s = new BoardScene();
        var tile = s.PlaceTile(0, 0, TileType.Red);
        tile.SetColorByType(gem);
        Assert.Equal(TileType.Red, tile.type);
        Assert.Same(s.Controller.GetTileSprite(shown), tile.Face!.Sprite);
        // The outline follows the shown colour together with the face; a change to one without the
        // other fails here.
        Assert.Equal(s.Controller.GetTileOutlineColor(shown), tile.Outline!.Color);
        tile.DeactivateTempColor();
        Assert.Same(s.Controller.GetTileSprite(TileType.Red), tile.Face.Sprite);
    }

    [Fact]
    public void A_gem_tile_keeps_its_own_sprite_whatever_it_is_asked_to_show()
    {
        using var s = new BoardScene();
        var gem = s.PlaceTile(0, 0, TileType.Gem_Blue);
        Assert.True(gem.IsGemTile);
        gem.SetColorByType(TileType.Red);
        Assert.Same(s.Controller.GetTileSprite(TileType.Gem_Blue), gem.Face!.Sprite);
        // Collecting also recolours plain tiles, so a gem has to resist it as well, here with no
        // delay.
        gem.SetCollected(TileType.Green, 0f);
        Assert.Same(s.Controller.GetTileSprite(TileType.Gem_Blue), gem.Face.Sprite);
        Assert.Equal(TileType.Gem_Blue, gem.type);
    }

    [Fact]
    public void Every_tile_type_has_its_own_sprite_and_colours()
    {
        using var s = new BoardScene();
        var sprites = new HashSet<Sprite>();
        // The loop walks the enum by number, so it relies on the values from Red to Gem_Yellow
        // having no gap.
        for (var t = TileType.Red; t <= TileType.Gem_Yellow; t++)
        {
            // Add returns false for a sprite already in the set, which makes a shared sprite fail.
            Assert.True(sprites.Add(s.Controller.GetTileSprite(t)));
            Assert.True(s.Controller.GetTileShineColor(t).A > 0f);
            Assert.True(s.Controller.GetTileOutlineColor(t).A > 0f);
            Assert.True(s.Controller.GetTileColor(t).A > 0f);
        }
    }

    [Fact]
    public void Random_tile_types_cover_red_to_pink_and_never_purple_or_a_gem()
    {
        Rng.Seed(11);
        // One counter per type number. With 7000 draws over seven plain colours, about 1000 each
        // are expected, and the seed makes the counts repeatable.
        var seen = new int[14];
        for (var i = 0; i < 7000; i++)
            seen[(int)Tile.GetRandomTileType()]++;
        Assert.All(seen[..7], n => Assert.InRange(n, 800, 1200));
        Assert.All(seen[7..], n => Assert.Equal(0, n));
    }

    [Fact]
    public void A_grabbed_tile_draws_above_everything_and_drops_back_after()
    {
        using var s = new BoardScene();
        var tile = s.PlaceTile(0, 0, TileType.Red);
        tile.SetIsBeingGrabbed(true);
        Assert.Equal(Tile.SortingOrderGrabbed, tile.Face!.SortingOrder);
        // Leaves out the renderers directly under this tile, or the outline would be compared with
        // its own order. A renderer without a parent stays in.
        var others = s.All<Renderer>().Where(r => r.GameObject.Transform.Parent?.GameObject != tile.GameObject);
        Assert.True(tile.Outline!.SortingOrder > others.Max(r => r.SortingOrder));
        tile.SetIsBeingGrabbed(false);
        Assert.Equal(Tile.SortingOrderNormal, tile.Face.SortingOrder);
    }

    [Fact]
    public void A_collected_tile_reacts_after_its_delay_and_is_gone_two_seconds_later()
    {
        using var s = new BoardScene();
        var tile = s.PlaceTile(3, 3, TileType.Red);
        // A negative time means the event has not come yet.
        var reacted = -1.0;
        tile.UE_OnCollet += () => reacted = s.Now;
        var start = s.Now;
        tile.SetCollected(TileType.Blue, 0.3f);
        // The colour changes inside the call, before the 0.3 second delay has run, and the type
        // stays red.
        Assert.Same(s.Controller.GetTileSprite(TileType.Blue), tile.Face!.Sprite);
        Assert.Equal(TileType.Red, tile.type);
        s.StepUntil(() => reacted >= 0);
        Assert.InRange(reacted - start, 0.3 - BoardScene.Frame, 0.3 + BoardScene.Frame);
        s.StepUntil(() => tile.GameObject.IsDestroyed);
        // The two seconds count from the reaction, not from SetCollected, so the tile goes about
        // 2.3 seconds after the start.
        Assert.InRange(s.Now - reacted, 2.0 - BoardScene.Frame, 2.0 + 2 * BoardScene.Frame);
    }
}
