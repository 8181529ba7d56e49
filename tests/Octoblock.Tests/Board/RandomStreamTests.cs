using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;

namespace Octoblock.Tests.Board;

/// <summary>What the game deals depends on the seed and the placements only, never on what sounds or effects drew.</summary>
[Collection("Static")]
public sealed class RandomStreamTests
{
    const int Seed = 31;
    const int Placements = 12;

    [Fact]
    public void A_refused_drop_which_plays_sounds_leaves_every_later_tray_the_same()
    {
        var (plain, plainSounds) = PlayTrays(refuseFirst: false);
        var (refused, refusedSounds) = PlayTrays(refuseFirst: true);

        // The refused drop really played (and so drew) sounds: a pick-up and a drop.
        Assert.Equal(plainSounds + 2, refusedSounds);
        Assert.True(plain.Count >= 4, $"only {plain.Count} trays in {Placements} placements");
        Assert.Equal(plain, refused);
    }

    [Fact]
    public void The_seed_pins_both_streams_and_keeps_them_apart()
    {
        Rng.Seed(Seed);
        var gameplay = Draw(Rng.Gameplay);
        var cosmetic = Draw(Rng.Cosmetic);
        Rng.Seed(Seed);
        Assert.Equal(gameplay, Draw(Rng.Gameplay));
        Assert.Equal(cosmetic, Draw(Rng.Cosmetic));
        Assert.NotEqual(gameplay, cosmetic);
    }

    static uint[] Draw(RandomSource r) => [r.NextUInt(), r.NextUInt(), r.NextUInt(), r.NextUInt()];

    // Plays the same placements (each shape at the first spot it fits, slot order) and writes down
    // every tray the game dealt: kinds and tile types.
    static (List<string> Trays, int Sounds) PlayTrays(bool refuseFirst)
    {
        using var s = new BoardScene(seed: Seed);
        var trays = new List<string>();
        ShapeSet? seen = null;
        s.Controller.UpdateTable();
        s.Controller.CreateNewShapeSet(SceneController.ShapeSetCreationMode.New);
        s.Host.StepSeconds(0.6f);
        for (var placed = 0; placed < Placements; placed++)
        {
            var tray = s.Controller.CurrentShapeSet!;
            if (tray != seen)
            {
                seen = tray;
                trays.Add(string.Join(" ", tray.shapes.Select(Describe)));
            }
            var shape = tray.shapes[0];
            if (refuseFirst && placed == 0)
            {
                // Over the tray, below the board: nowhere a shape lands.
                s.Press(shape);
                s.Host.DragToWorld(BoardScene.PointerFor(shape, new BoardIndex(3, -4)));
                s.Host.StepSeconds(0.25f);
                s.Host.ReleaseAndStep();
                s.Settle(0.6f);
                Assert.Contains(shape, s.Controller.CurrentShapeSet!.shapes);
            }
            var spot = FirstFit(s.Board, shape);
            if (spot is not { } index)
                break;
            s.Drop(shape, index);
            s.Settle();
        }
        return (trays, s.Audio.Plays.Count);
    }

    static BoardIndex? FirstFit(Grid board, Shape shape)
    {
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                if (board.ValidateShapeOnGrid(shape, new BoardIndex(x, y)))
                    return new BoardIndex(x, y);
        return null;
    }

    static string Describe(Shape shape) =>
        shape.ShapeName + "(" + string.Join(",", shape.IndexTilePairs.Select(p => p.tile.type)) + ")";
}
