/*
 * Checks the cover of 64 tiles that slides over the board and away again: its layout, the start
 * time of its rows, its sounds and its colours. A test starts the intro or outro on the scene's
 * LevelIntroOutro and then steps the scene's clock. RowStarts records when the rows change state
 * and AssertTimes compares that with the schedule; RowStarts measures from its own call, so it
 * must follow the show call at once.
 */
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Model;

namespace Octoblock.Tests.Board;

[Collection("Static")]
public sealed class IntroOutroTests
{
    static LevelIntroOutro Cover(BoardScene s) => s.Controller.LevelIntroOutro!;

    /// <summary>When each row of the cover entered <paramref name="state"/>, in seconds from now.</summary>
    static double[] RowStarts(BoardScene s, string state, float seconds)
    {
        var rows = Cover(s).Rows;
        // -1 marks a row not seen in the state yet. A row that never gets there keeps it and then
        // fails AssertTimes, whose expected times start at 0.
        var starts = Enumerable.Repeat(-1.0, rows.Count).ToArray();
        var start = s.Now;
        // The condition doubles as the sampler: whenever it is evaluated it stamps the rows that
        // have just become complete, and it ends on elapsed time, so a missing row cannot stall
        // it.
        s.StepUntil(() =>
        {
            for (var i = 0; i < rows.Count; i++)
                if (starts[i] < 0 && rows[i].tiles.All(t => t.Motion!.CurrentState == state))
                    starts[i] = s.Now - start;
            return s.Now - start > seconds;
        }, seconds + 1);
        return starts;
    }

    /// <summary>
    /// A start is noticed on the first frame at or after its due time, so the upper bound allows
    /// one frame of 0.01 s. Callers need a scene with that frame time.
    /// </summary>
    static void AssertTimes(double[] expected, double[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(actual[i], expected[i] - 0.001, expected[i] + 0.0101);
    }

    [Fact]
    public void The_cover_is_made_of_eight_rows_over_the_board_cells_and_starts_hidden()
    {
        using var s = new BoardScene();
        var cells = Cover(s).Rows.SelectMany(r => r.tiles).Select(t => Grid.GetIndexByPos(t.Transform.Position)).ToList();
        Assert.Equal(8, Cover(s).Rows.Count);
        // 64 distinct cells that each have a holder mean the cover matches the board one to one.
        Assert.Equal(64, cells.Distinct().Count());
        Assert.All(cells, c => Assert.NotNull(s.Board.GetTileHolderByIndex(c)));
        Assert.All(Cover(s).Rows.SelectMany(r => r.tiles), t => Assert.False(t.Face!.Enabled));
    }

    [Fact]
    public void The_intro_starts_its_rows_in_order_after_its_delay()
    {
        using var s = new BoardScene(frameTime: 0.01f);
        Cover(s).ShowIntro(0.5f, resetTypes: false);
        var starts = RowStarts(s, IntroOutroTile.Key_Intro, 1.7f);
        // Row i is due at 0.5 + 0.15 × i, so row 7 starts at 1.55 s, inside the 1.7 s watched.
        AssertTimes([0.5, 0.65, 0.8, 0.95, 1.1, 1.25, 1.4, 1.55], starts);
        var sound = Assert.Single(s.Audio.Plays, p => p.Clip == SoundKeys.LevelIntro);
        s.Host.StepSeconds(0.5f);
        // Covered: every tile rests visible over its cell.
        Assert.All(Cover(s).Rows.SelectMany(r => r.tiles), t =>
        {
            Assert.Equal(IntroOutroTile.Key_Idle, t.Motion!.CurrentState);
            Assert.True(t.Face!.Enabled);
        });
        Assert.True(sound.Time >= 0.5);
    }

    [Fact]
    public void An_outro_alone_shows_the_cover_at_once_then_wipes_it_last_row_first()
    {
        using var s = new BoardScene(frameTime: 0.01f);
        Cover(s).ShowOutro(0f, resetTypes: true);
        // No frame has been stepped since ShowOutro, so the cover has to appear within the call
        // itself.
        Assert.All(Cover(s).Rows.SelectMany(r => r.tiles), t => Assert.True(t.Face!.Enabled));
        var starts = RowStarts(s, IntroOutroTile.Key_Outro, 1.2f);
        // Row i is due at 0.15 × (7 - i): row 7 at once, row 0 last at 1.05 s.
        AssertTimes([1.05, 0.9, 0.75, 0.6, 0.45, 0.3, 0.15, 0.0], starts);
        s.Host.StepSeconds(0.5f);
        Assert.All(Cover(s).Rows.SelectMany(r => r.tiles), t => Assert.False(t.Face!.Enabled));
        Assert.Equal(1, s.Played(SoundKeys.LevelOutro));
    }

    [Fact]
    public void A_game_start_covers_and_uncovers_the_board_and_leaves_it_uncovered()
    {
        using var s = new BoardScene(frameTime: 0.02f);
        s.Controller.PlayIntroAndOutro(0.5f, 0.8f, true);
        s.Host.StepSeconds(3.5f);
        Assert.All(Cover(s).Rows.SelectMany(r => r.tiles), t => Assert.False(t.Face!.Enabled));
    }

    [Fact]
    public void Cover_tiles_take_the_type_they_cover_or_a_random_colour_from_red_to_pink()
    {
        // The fixed seed makes the random colours repeatable, which the count of at least six
        // different types below relies on.
        using var s = new BoardScene(seed: 3);
        var gem = s.PlaceTile(2, 5, TileType.Gem_Yellow);
        s.PlaceTile(6, 1, TileType.Purple);
        Cover(s).ResetTileTypes();
        var tiles = Cover(s).Rows.SelectMany(r => r.tiles).ToList();
        foreach (var t in tiles)
        {
            var at = Grid.GetIndexByPos(t.Transform.Position);
            if (at == new BoardIndex(2, 5))
                Assert.Same(s.Controller.GetTileSprite(TileType.Gem_Yellow), t.Face!.Sprite);
            else if (at == new BoardIndex(6, 1))
                Assert.Equal(TileType.Purple, t.Type);
            else
                Assert.InRange((int)t.Type, 0, 6);
        }
        Assert.True(tiles.Select(t => t.Type).Distinct().Count() >= 6);
        // Covering a gem reads its type and leaves the tile on the board unchanged.
        Assert.Equal(TileType.Gem_Yellow, gem.type);
    }
}
