/*
 * Checks how the controller fills the next tray. Dropping a tray's last shape makes it draw new
 * kinds from the selected ShapeAlgorithmConfig, while revive mode draws from its own templates.
 * AddGemsInShapes then turns tiles into gems, depending on the game mode, the level type and the
 * target gems. The remaining tests cover the check whether a shape still fits and the choice of
 * configuration by test group. Random results are checked over many rounds with a fixed seed.
 */
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;

namespace Octoblock.Tests.Board;

[Collection("Static")]
public sealed class TrayGenerationTests
{
    [Fact]
    public void Placing_a_trays_last_shape_brings_a_new_tray_from_the_generator()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.OnePoint);
        // Entries from building the scene and giving the shape are dropped, so the count below
        // belongs to the new tray alone.
        Log.Clear();
        s.Drop(shape, new BoardIndex(0, 0));
        // A nearly empty board: three kinds drawn from the configuration's base set.
        Assert.Equal(3, Log.Count(LogLevel.Info, "Random shape added"));
        var tray = s.Controller.CurrentShapeSet!;
        Assert.Equal(3, tray.shapes.Count);
        var config = s.Controller.SelectedShapeAlgorithmConfig!;
        var baseSet = Enumerable.Range(0, config.GetBaseShapeSetCount(1)).Select(i => config.GetBaseShape(1, i)).ToHashSet();
        Assert.All(tray.shapes, sh => Assert.Contains(sh.ShapeName, baseSet));
        // Each shape is one colour from red to pink.
        Assert.All(tray.shapes, sh => Assert.Single(sh.Tiles.Select(t => t.type).Distinct()));
        Assert.All(tray.shapes, sh => Assert.InRange((int)sh.Tiles[0].type, 0, 6));
        Assert.True(s.Controller.table[0, 0]);
        // One filled cell out of 64, so the share is 0.015625, a power of two that a float holds
        // exactly.
        Assert.Equal(1 / 64f, s.Controller.TablePertange);
    }

    [Fact]
    public void A_revive_tray_holds_three_different_revive_kinds()
    {
        using var s = new BoardScene(seed: 2);
        for (var i = 0; i < 20; i++)
        {
            var shapes = s.Controller.CalculateNextShapes(isReviveMode: true);
            // Three distinct kinds also means that no kind is drawn twice within a tray.
            Assert.Equal(3, shapes.Select(sh => sh.ShapeName).Distinct().Count());
            Assert.All(shapes, sh => Assert.Contains(sh.ShapeName, s.Controller.reviveShapeTemplates.Select(t => t.ShapeName)));
        }
    }

    [Fact]
    public void No_shape_fits_when_the_tray_is_empty_or_the_board_has_no_room()
    {
        using var s = new BoardScene();
        // The board is still empty here: with no shapes to try, the answer is false whatever the
        // room.
        Assert.False(s.Controller.CanAnyShapeFit());
        var tray = s.GiveTray((ShapeName.Sq3x3, TileType.Red), (ShapeName.Line2_H, TileType.Red));
        Assert.True(s.Controller.CanAnyShapeFit());
        // Every other column is filled, which leaves gaps one cell wide. Line2_H needs two cells
        // side by side and Sq3x3 three, so neither fits, though half the board is free.
        var rows = Enumerable.Repeat("#.#.#.#.", 8).ToArray();
        s.Fill(rows);
        Assert.False(s.Controller.CanAnyShapeFit());
        Assert.Equal(2, tray.Count);
    }

    /// <summary>
    /// The columns are the number of wanted gems, then the fewest and the most gem shapes per tray.
    /// The fewest is one below the wanted number, but at most 3: one wanted gem gives 0, three give
    /// 2, and five give 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 3)]
    [InlineData(2, 1, 3)]
    [InlineData(3, 2, 3)]
    [InlineData(5, 3, 3)]
    public void Adventure_gems_go_into_consecutive_slots_as_many_as_the_goals_allow(int wanted, int min, int max)
    {
        using var s = new BoardScene(seed: 8, mode: GameMode.Adventure);
        TileType[] gems = [TileType.Gem_Red, TileType.Gem_Blue, TileType.Gem_Green, TileType.Gem_Yellow, TileType.Gem_Orange];
        s.Controller._currentTargetGems.AddRange(gems.Take(wanted));
        // Collects the gem counts seen over the 60 rounds. The final assertion needs each count
        // from min to max to turn up at least once, and no other.
        var counts = new HashSet<int>();
        for (var round = 0; round < 60; round++)
        {
            var shapes = new List<Shape>
            {
                s.Controller.CreateShape(ShapeName.OnePoint, TileType.Red),
                s.Controller.CreateShape(ShapeName.OnePoint, TileType.Red),
                s.Controller.CreateShape(ShapeName.OnePoint, TileType.Red),
            };
            s.Controller.AddGemsInShapes(shapes);
            // Each shape is a single tile, so Tiles[0] tells whether the slot got a gem.
            var withGem = shapes.Select(sh => sh.Tiles[0].IsGemTile).ToArray();
            // The run check below looks for a gem slot with a plain slot before it, (i + 2) % 3.
            // Gems in slots 2 and 0 have one such start, slot 2, because slot 1 is plain. With 0
            // or 3 gems there is no start, so those counts skip the check.
            var n = withGem.Count(g => g);
            counts.Add(n);
            Assert.All(shapes.Where(sh => sh.Tiles[0].IsGemTile), sh => Assert.Contains(sh.Tiles[0].type, gems.Take(wanted)));
            // The plain slots (if any) form one run, so the gem slots do too, around the tray.
            if (n is 1 or 2)
                Assert.Single(Enumerable.Range(0, 3), i => withGem[i] && !withGem[(i + 2) % 3]);
        }
        Assert.Equal(Enumerable.Range(min, max - min + 1), counts.Order());
    }

    [Fact]
    public void The_classic_game_and_score_levels_get_no_gems()
    {
        using var s = new BoardScene();
        // A target gem is set on purpose, so an empty goal list can't be the reason that no gems
        // appear.
        s.Controller._currentTargetGems.Add(TileType.Gem_Red);
        var shapes = new List<Shape> { s.Controller.CreateShape(ShapeName.Sq3x3, TileType.Red) };
        s.Controller.AddGemsInShapes(shapes);
        s.Controller.activeGameMode = GameMode.Adventure;
        // Now the mode would allow gems and only the score level forbids them. Both calls use the
        // same shapes, so the one assertion at the end covers both.
        s.Controller._isScoreLevel = true;
        s.Controller.AddGemsInShapes(shapes);
        Assert.DoesNotContain(shapes[0].Tiles, t => t.IsGemTile);
    }

    /// <summary>
    /// Groups 1 to 3 pick their own configuration. Values on either side, 4 and -1, fall back to
    /// the first and log one error.
    /// </summary>
    [Theory]
    [InlineData(1, "classic-target1")]
    [InlineData(2, "classic-target2")]
    [InlineData(3, "classic-target3")]
    [InlineData(4, "classic-target1")]
    [InlineData(-1, "classic-target1")]
    public void The_test_group_picks_the_classic_configuration(int group, string expected)
    {
        using var s = new BoardScene();
        Log.Clear();
        s.Controller.SelectShapeAlgorithmConfig(group);
        // Attribute arguments must be constants, so the rows carry names that are turned into the
        // scene's configurations here.
        var configs = new Dictionary<string, ShapeAlgorithmConfig?>
        {
            ["classic-target1"] = s.Controller.ClassicConfigs[0],
            ["classic-target2"] = s.Controller.ClassicConfigs[1],
            ["classic-target3"] = s.Controller.ClassicConfigs[2],
        };
        Assert.Same(configs[expected], s.Controller.SelectedShapeAlgorithmConfig);
        // The group is appended directly to the text, so group 4 ends in "Target1.4".
        var error = "No valid target group found. Shape algorithm is set to Target1." + group;
        Assert.Equal(group is >= 1 and <= 3 ? 0 : 1, Log.Count(LogLevel.Error, error));
    }
}
