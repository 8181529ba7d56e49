/*
 * Prints the comparison of classic configurations to the console: a table with one row per
 * configuration, a legend, the descriptions and a closing line on speed. The figures come ready
 * from each ConfigRun; only the placement total and the rates are worked out here. N and P format
 * numbers in the invariant culture, so the output doesn't change with the machine's language.
 */
using System.Globalization;
using Spectre.Console;

namespace Octoblock.Sim;

internal static class Report
{
    public static void Print(IReadOnlyList<ConfigRun> runs, int games, int seed, int maxPlacements, TimeSpan elapsed, int workers)
    {
        // Both ends of the seed range are included: 500 games from seed 1 use seeds 1 to 500.
        var table = new Table()
            .Title($"{games} games per configuration, seeds {seed} to {seed + games - 1}, cap {maxPlacements} placements")
            .AddColumn(new TableColumn("Configuration").NoWrap())
            .AddColumn(new TableColumn("Games").RightAligned())
            .AddColumn(new TableColumn("Median score").RightAligned())
            .AddColumn(new TableColumn("95% interval").RightAligned())
            .AddColumn(new TableColumn("P90 score").RightAligned())
            .AddColumn(new TableColumn("Median placements").RightAligned())
            .AddColumn(new TableColumn("Capped").RightAligned())
            .AddColumn(new TableColumn("Best-fit").RightAligned())
            .AddColumn(new TableColumn("Urgent").RightAligned())
            .AddColumn(new TableColumn("Bad").RightAligned());
        long placements = 0;
        foreach (var r in runs)
        {
            placements += r.TotalPlacements;
            // Cells are parsed as markup, so a name holding square brackets must be escaped or it
            // would be read as a tag. The capped count uses that markup to stand out in yellow
            // when it isn't zero.
            table.AddRow(
                Markup.Escape(r.Name),
                N(r.Games.Length),
                N(r.MedianScore),
                $"{N(r.MedianLow)}–{N(r.MedianHigh)}",
                N(r.P90Score),
                N(r.MedianPlacements),
                r.Capped == 0 ? "0" : $"[yellow]{r.Capped}[/]",
                P(r.BestFittingShare),
                P(r.UrgentShare),
                P(r.BadShare));
        }
        AnsiConsole.Write(table);
        AnsiConsole.MarkupLine("[grey]Best-fit, Urgent, Bad: share of trays holding at least one shape of that kind of help. 95% interval: of the median.[/]");
        // The interpolated variant escapes the inserted values itself, so names and descriptions
        // need no Escape here.
        foreach (var r in runs)
            if (r.Description.Length > 0)
                AnsiConsole.MarkupLineInterpolated($"[grey]{r.Name}: {r.Description}[/]");
        // The floor keeps the divisions below finite if the measured time is zero.
        var seconds = Math.Max(elapsed.TotalSeconds, 1e-9);
        // Rates cover all configurations together: 4 runs of 500 games in 10 seconds give 200
        // games/s.
        AnsiConsole.MarkupLine(string.Create(CultureInfo.InvariantCulture,
            $"Played {N(placements)} placements in {seconds:0.0} s: {N(placements / seconds)} placements/s, {N(runs.Count * games / seconds)} games/s on {Workers(workers)} (trays included)."));
    }

    /// <summary>"1 worker" or "15 workers".</summary>
    public static string Workers(int n) => n == 1 ? "1 worker" : N(n) + " workers";

    /// <summary>
    /// Rounds to a whole number with comma groups: 1234.6 becomes 1,235, and zero still prints as
    /// 0.
    /// </summary>
    static string N(double v) => v.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The percent sign in the format multiplies by 100, so pass a fraction: 0.256 prints as 25.6%.
    /// </summary>
    static string P(double share) => share.ToString("0.0%", CultureInfo.InvariantCulture);
}
