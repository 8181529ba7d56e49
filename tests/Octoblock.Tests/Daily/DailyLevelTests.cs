/*
 * Checks that DailyLevels.Make turns a date and a redraw number into one fixed level, and that
 * DailyTrials.Prepare settles on a redraw for a day whatever the number of workers. Levels are
 * compared through the text DailyLevels.Describe gives for them. The tests that run trials change
 * static state, the log's memory setting and in one case the Rng seeds, so the class sits in the
 * "Static" collection, whose tests do not run in parallel with each other.
 */
using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Daily;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;

namespace Octoblock.Tests.Daily;

/// <summary>The day's level is a function of the date: pinned texts, the picture's rule, and trials that leave the game's streams alone.</summary>
[Collection("Static")]
public sealed class DailyLevelTests
{
    /// <summary>
    /// The exact format and the invariant culture keep the machine's locale out of it; a string of
    /// any other form throws.
    /// </summary>
    static DateOnly D(string iso) => DateOnly.ParseExact(iso, "yyyy-MM-dd", CultureInfo.InvariantCulture);

    // Pinned: a change to any rule or draw of the maker shows here, and every machine must agree with these.
    [Theory]
    [InlineData("2027-01-03", 0, "start 200 goals Gem_Purple 12 | ........ .Y.uu.Y. P..PP..P ..Y..Y.. .P.PP.P. ........ .PP..PP. Y.Y..Y.Y")]
    [InlineData("2027-01-04", 0, "start 0 goals score 1450 | ........ ........ ........ P.P..P.P .GPGGPG. PG.PP.GP .GG..GG. P.P..P.P")]
    [InlineData("2027-02-28", 0, "start 50 goals Gem_Green 18 | P..PP..P O.OOOO.O ........ OO....OO .PPPPPP. OOO..OOO ..P..P.. g..gg..g")]
    [InlineData("2028-02-29", 0, "start 150 goals score 1350 | ........ ..P..P.. ...BB... .PPPPPP. .B.BB.B. PPP..PPP B..BB..B .PPPPPP.")]
    [InlineData("2027-01-03", 3, "start 150 goals score 1150 | ........ ........ ..O..O.. ........ O......O U.U..U.U ...OO... U......U")]
    public void A_date_and_redraw_always_make_the_same_level(string date, int redraw, string expected) =>
        Assert.Equal(expected, DailyLevels.Describe(DailyLevels.Make(D(date), redraw)));

    [Fact]
    public void Every_day_of_two_years_is_a_mirrored_picture_the_loader_accepts_with_gems_for_its_goals()
    {
        // Both ends are included: 365 days and the 366 of leap year 2028, at three redraws each,
        // make 2193 levels.
        for (var date = D("2027-01-01"); date <= D("2028-12-31"); date = date.AddDays(1))
        {
            for (var redraw = 0; redraw < 3; redraw++)
            {
                var level = DailyLevels.Make(date, redraw);
                // The maker runs the loader's check itself; run it again so a maker that skipped it still fails here.
                LevelLoader.Validate(level, new ContentCheck("test"), 1);
                var grid = level.LevelGrid.Grid;
                var filled = 0;
                for (var r = 0; r < 8; r++)
                {
                    for (var c = 0; c < 8; c++)
                    {
                        // Column 0 pairs with 7 and 3 with 4. Tile types are compared, not just
                        // filled against empty, so a pair in two colours fails too.
                        Assert.True(grid.Get(c, r) == grid.Get(7 - c, r), $"{date} redraw {redraw}: row {r} is not mirrored");
                        if (grid.Get(c, r) != TileType.Empty)
                            filled++;
                    }
                }
                // An empty grid mirrors itself, so the loop above would let it through.
                Assert.True(filled > 0, $"{date} redraw {redraw}: an empty board is no picture");
            }
        }
    }

    [Fact]
    public void Days_and_redraws_differ()
    {
        // Add returns false for a text already in the set, which compares each day with all the
        // earlier ones of the month.
        var texts = new HashSet<string>();
        for (var date = D("2027-03-01"); date <= D("2027-03-31"); date = date.AddDays(1))
            Assert.True(texts.Add(DailyLevels.Describe(DailyLevels.Make(date, 0))), $"{date} repeats an earlier day");
        Assert.NotEqual(DailyLevels.Describe(DailyLevels.Make(D("2027-03-01"), 0)), DailyLevels.Describe(DailyLevels.Make(D("2027-03-01"), 1)));
    }

    static ShapeAlgorithmConfig AdventureConfig() =>
        ShapeAlgorithmConfigLoader.Load(ShapeAlgorithmConfigFiles.PathOf(ShapeAlgorithmConfigFiles.AdventureTarget1), ShapeTemplates.All);

    [Fact]
    public void Every_day_of_a_quarter_passes_its_trials_and_the_pick_does_not_depend_on_the_workers()
    {
        // The setting is static and outlives the test, so it is read first and put back in the
        // finally, even when an assertion throws.
        var log = Log.KeepInMemory;
        Log.KeepInMemory = false;
        try
        {
            var config = AdventureConfig();
            for (var date = D("2027-04-01"); date <= D("2027-06-30"); date = date.AddDays(1))
            {
                var pick = DailyTrials.Prepare(date, config, workers: 4);
                Assert.True(pick.Wins >= DailyTrials.MinWins, $"{date}: {pick.Wins} wins after {pick.Redraws} redraws");
                // The redraw number alone must be enough to rebuild the picked level from its
                // date.
                Assert.Equal(DailyLevels.Describe(DailyLevels.Make(date, pick.Redraws)), DailyLevels.Describe(pick.Level));
            }
            // Redraws and Wins are enough to compare, since the loop above ties the level to the
            // date and the redraw.
            var one = DailyTrials.Prepare(D("2027-05-05"), config, workers: 1);
            var many = DailyTrials.Prepare(D("2027-05-05"), config, workers: 6);
            Assert.Equal((one.Redraws, one.Wins), (many.Redraws, many.Wins));
        }
        finally
        {
            Log.KeepInMemory = log;
        }
    }

    [Fact]
    public void The_trials_draw_nothing_from_the_games_random_streams()
    {
        var log = Log.KeepInMemory;
        Log.KeepInMemory = false;
        try
        {
            // The first number of each stream after seed 77 is the reference. With the same seed
            // set again, a single draw by the trials would move a stream on and the last assertion
            // would see its second number.
            Rng.Seed(77);
            var expected = (Rng.Gameplay.NextUInt(), Rng.Cosmetic.NextUInt());
            Rng.Seed(77);
            DailyTrials.Prepare(D("2027-01-03"), AdventureConfig(), workers: 3);
            Assert.Equal(expected, (Rng.Gameplay.NextUInt(), Rng.Cosmetic.NextUInt()));
        }
        finally
        {
            Log.KeepInMemory = log;
        }
    }
}
