/*
 * Checks the win rates shown beside the editor, from one level's panel to the curve over the
 * campaign. Levels made by Level are played by the simulator with the adventure's shape
 * configuration, and the results are compared with a direct WinRates.Measure or with counts worked
 * out by hand. The curve test also runs Start three times on one cache file to see when stored
 * rates are used again.
 */
using Octoblock.Game.Adventure;
using Octoblock.Game.Editor;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;
using Octoblock.Game.Trials;

namespace Octoblock.Tests.Editor;

[Collection("Static")]
public sealed class WinRatePanelTests : IDisposable
{
    readonly ScratchDataFolder _data = new();
    readonly ShapeAlgorithmConfig _config = ShapeAlgorithmConfigLoader.Load(ShapeAlgorithmConfigFiles.PathOf(ShapeAlgorithmConfigFiles.AdventureTarget1), ShapeTemplates.All);

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// More gems to collect and a higher start score make the level harder; the tests use this to
    /// get clearly different rates.
    /// </summary>
    static LevelData Level(int gems, int startScore)
    {
        var d = new LevelDraft { Name = "Panel", StartScore = startScore };
        d[0, 7] = TileType.Gem_Green;
        d.SetGemGoal(TileType.Gem_Green, gems);
        return d.ToLevel();
    }

    [Fact]
    public async Task The_figures_shown_are_those_of_the_newest_level_whatever_the_runs_before_it_did()
    {
        const int Attempts = 60;
        using var panel = new WinRatePanel(_config, Attempts, workers: 2);
        var easy = Level(2, 0);
        var hard = Level(40, 9000);

        panel.Restart(hard);
        // Taken before the second Restart replaces Running. Both runs are awaited, so a late
        // result of the old one would have had its chance to overwrite the new figures.
        var stale = panel.Running;
        panel.Restart(easy);
        await panel.Running;
        await stale;

        var expected = WinRates.Measure(easy, _config, Attempts, 1, CancellationToken.None);
        Assert.Equal(expected, panel.Latest);
        Assert.True(expected.Final);
        // If both levels gave equal figures, the comparison above could not tell a stale result
        // from a right one.
        Assert.NotEqual(expected, WinRates.Measure(hard, _config, Attempts, 1, CancellationToken.None));
    }

    [Fact]
    public void A_level_the_rules_refuse_is_not_played_and_shows_no_figure()
    {
        using var panel = new WinRatePanel(_config, 20, workers: 1);
        var noGoal = Level(2, 0);
        noGoal.Goals.Clear();

        panel.Restart(noGoal);

        // Nothing is awaited here: Running must already be complete when Restart returns.
        Assert.True(panel.Running.IsCompleted);
        Assert.Null(panel.Latest);
    }

    [Fact]
    public void The_rate_and_median_come_from_the_won_attempts_as_the_balance_tools_count_them()
    {
        // Attempts 1, 3 and 4 are won, in 30, 10 and 50 placements. Sorted that is 10, 30, 50 with
        // median 30, and 3 of 5 gives the rate 0.6.
        SimulatedLevel[] played =
        [
            new(1, true, 30, 0, false, 0), new(2, false, 90, 0, false, 0), new(3, true, 10, 0, false, 0),
            new(4, true, 50, 0, false, 0), new(5, false, 12, 0, true, 0),
        ];

        var rate = WinRates.Summarise(played);

        Assert.Equal((5, 3, 30), (rate.Attempts, rate.Wins, rate.MedianPlacements));
        Assert.Equal(0.6, rate.Rate, 6);
    }

    [Fact]
    public async Task The_campaign_curve_is_kept_and_read_back_while_its_levels_are_unchanged()
    {
        var campaign = new List<LevelData> { Level(2, 0), Level(30, 8000) };
        var cache = Path.Combine(_data.Dir, CampaignCurve.CacheFileName);
        using (var first = CampaignCurve.Start(campaign, _config, cache, attempts: 30))
        {
            await first.Measuring;
            Assert.True(first.Complete);
            Assert.True(first.Rates[0]!.Value.Rate > first.Rates[1]!.Value.Rate);
            // A rate halfway between the two is harder than the first level and easier than the
            // second, so its place is 2.
            Assert.Equal(2, first.PlaceOf((first.Rates[0]!.Value.Rate + first.Rates[1]!.Value.Rate) / 2));
        }
        using var again = CampaignCurve.Start(campaign, _config, cache, attempts: 30);
        // Checked without awaiting, since rates read from the cache leave nothing to measure.
        Assert.True(again.Measuring.IsCompleted && again.Complete);

        campaign[1].LevelStartScore = 100;
        using var changed = CampaignCurve.Start(campaign, _config, cache, attempts: 30);
        Assert.False(changed.Complete && changed.Measuring.IsCompleted && changed.Rates[1] == again.Rates[1]);
        // Lets the new measurement end before the scratch folder is disposed.
        await changed.Measuring;
    }
}
