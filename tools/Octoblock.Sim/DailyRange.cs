/*
 * Prepares the daily level for each date in a range, one date after another, and reports win
 * rates, redraws and goals in a table and a plot. ParseRange turns two command-line values into
 * the ordered range that Run depends on. Each pick from DailyTrials.Prepare is kept for the
 * closing totals and also wrapped in a LevelRun, which supplies the medians, the goal text and the
 * plot data. Run returns 2 when the configuration cannot be loaded, 1 when a day falls short of
 * the required wins, and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Daily;
using Octoblock.Game.Generation;
using Octoblock.Game.Shapes;
using Spectre.Console;

namespace Octoblock.Sim;

/// <summary>Makes the daily levels of a range of dates as the game does and reports each one's win rate and redraws.</summary>
internal static class DailyRange
{
    public sealed record Options(DateOnly From, DateOnly To, string PlotPath, int Workers);

    /// <summary>Two ISO dates, the first not after the second; null and a reason otherwise.</summary>
    public static (DateOnly From, DateOnly To)? ParseRange(IReadOnlyList<string> values, out string problem)
    {
        problem = "";
        if (values.Count != 2)
        {
            problem = $"--daily needs two dates (FROM TO), not {values.Count.ToString(CultureInfo.InvariantCulture)}";
            return null;
        }
        // The exact format refuses shortened dates such as 2027-1-1, and the invariant culture
        // makes the result independent of the machine's settings.
        if (!DateOnly.TryParseExact(values[0], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var from)
            || !DateOnly.TryParseExact(values[1], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var to))
        {
            problem = "--daily needs ISO dates such as 2027-01-01";
            return null;
        }
        // Equal dates pass and give a range of one day.
        if (to < from)
        {
            problem = "--daily: the second date is before the first";
            return null;
        }
        return (from, to);
    }

    /// <summary>
    /// Needs From no later than To, as ParseRange ensures: a reversed range would give a negative
    /// list capacity or leave no picks for Min and Max, and both throw.
    /// </summary>
    public static int Run(Options o)
    {
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        Log.KeepInMemory = false;
        if (Console.IsOutputRedirected)
            AnsiConsole.Profile.Width = Math.Max(AnsiConsole.Profile.Width, 132);
        ShapeAlgorithmConfig config;
        try
        {
            config = ShapeAlgorithmConfigLoader.Load(ShapeAlgorithmConfigFiles.PathOf(ShapeAlgorithmConfigFiles.AdventureTarget1), ShapeTemplates.All);
        }
        catch (ContentException e)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]{e.Message}[/]");
            return 2;
        }

        var clock = Stopwatch.StartNew();
        // Both ends count, so 1 January to 3 January is 3 days.
        var days = o.To.DayNumber - o.From.DayNumber + 1;
        var runs = new List<LevelRun>(days);
        var picks = new List<DailyPick>(days);
        var table = new Spectre.Console.Table()
            .Title($"Daily levels {o.From:yyyy-MM-dd} to {o.To:yyyy-MM-dd}: {DailyTrials.Attempts} attempts a draw, at least {DailyTrials.MinWins} wins to pass")
            .AddColumn("Date")
            .AddColumn(new TableColumn("Redraws").RightAligned())
            .AddColumn(new TableColumn("Win rate").RightAligned())
            .AddColumn(new TableColumn("Goals").NoWrap())
            .AddColumn(new TableColumn("Start score").RightAligned())
            .AddColumn(new TableColumn("Median placements to win").RightAligned());
        for (var d = 0; d < days; d++)
        {
            var date = o.From.AddDays(d);
            // Days run in sequence and the workers are handed to the preparation of each single
            // day, so rows come out in date order.
            var pick = DailyTrials.Prepare(date, config, o.Workers);
            picks.Add(pick);
            // The run's number is the day's position in the range, starting at 1. LevelRun reads
            // the length of the attempts at once, so the pick must carry them.
            var run = new LevelRun(d + 1, pick.Level, pick.Attempts!);
            runs.Add(run);
            // The rate turns red by the same test that fills the failed list at the end, so red
            // rows and listed dates agree.
            var rate = run.WinRate.ToString("0.0%", CultureInfo.InvariantCulture);
            table.AddRow(
                date.ToString("yyyy-MM-dd ddd", CultureInfo.InvariantCulture),
                pick.Redraws.ToString(CultureInfo.InvariantCulture),
                pick.Wins < DailyTrials.MinWins ? $"[red]{rate}[/]" : rate,
                Markup.Escape(run.GoalText),
                pick.Level.LevelStartScore.ToString(CultureInfo.InvariantCulture),
                double.IsNaN(run.MedianPlacementsToWin) ? "–" : run.MedianPlacementsToWin.ToString("0", CultureInfo.InvariantCulture));
        }
        clock.Stop();
        AnsiConsole.Write(table);
        var redrawn = picks.Count(p => p.Redraws > 0);
        // Min throws on an empty list; an ordered range always holds at least one day.
        var minWins = picks.Min(p => p.Wins);
        // The lowest rate is an integer division that drops the fraction, 7 wins of 40 giving 17%,
        // so the exact counts are printed beside it.
        AnsiConsole.MarkupLine(string.Create(CultureInfo.InvariantCulture,
            $"{days} days in {clock.Elapsed.TotalSeconds:0.0} s; {redrawn} redrawn (most redraws {picks.Max(p => p.Redraws)}, {picks.Sum(p => p.Redraws)} in all); lowest win rate {minWins * 100 / DailyTrials.Attempts}% ({minWins} of {DailyTrials.Attempts})."));
        // Written before the verdict, so a range that fails still leaves its table and plot to
        // look at.
        DifficultyPlot.Write(runs, o.PlotPath, "Day of the range", $"Daily levels {o.From:yyyy-MM-dd} to {o.To:yyyy-MM-dd}: the bot's win rate (bars) and placements to win (line) by day");
        AnsiConsole.MarkupLineInterpolated($"Difficulty plot written to [bold]{Path.GetFullPath(o.PlotPath)}[/]");
        // A day fails when its wins stay below the minimum even after its redraws; one such day is
        // enough for exit code 1.
        var failed = picks.Where(p => p.Wins < DailyTrials.MinWins).Select(p => p.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).ToArray();
        if (failed.Length > 0)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]Below {DailyTrials.MinWins} wins: {string.Join(", ", failed)}[/]");
            return 1;
        }
        AnsiConsole.MarkupLine("[green]Every day is winnable.[/]");
        return 0;
    }
}
