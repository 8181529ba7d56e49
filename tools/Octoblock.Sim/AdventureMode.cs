/*
 * Plays the bot at each loaded level a set number of times and reports how often it wins, as a
 * console table and a plot. Run loads the levels and the shape configuration, then flattens levels
 * times attempts into one index range that parallel workers share. The flat result array is cut
 * back into one LevelRun per level, and both Print and the plot take their figures from those
 * runs. Run returns 2 when content cannot be loaded, 1 when some level has no win, and 0
 * otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;
using Octoblock.Game.Trials;
using Spectre.Console;

namespace Octoblock.Sim;

/// <summary>Plays every adventure level many times with the bot and reports how winnable each one is.</summary>
internal static class AdventureMode
{
    /// <summary>
    /// Seed is the first of Attempts consecutive seeds, and each level gets the same set: Seed 100
    /// with Attempts 3 plays 100, 101 and 102.
    /// </summary>
    public sealed record Options(int Attempts, int Seed, int MaxPlacements, string LevelsFolder, string PlotPath, bool ShowProgress, int Workers);

    public static int Run(Options o)
    {
        // These switches are static and Run does not set them back, so they stay off for whatever
        // the process does next.
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        Log.KeepInMemory = false;
        // Redirected output has no window to fit, so the width is raised to at least 132 columns
        // to leave the table room; a wider profile is kept.
        if (Console.IsOutputRedirected)
            AnsiConsole.Profile.Width = Math.Max(AnsiConsole.Profile.Width, 132);

        List<LevelData> levels;
        ShapeAlgorithmConfig config;
        try
        {
            levels = LevelLoader.LoadAll(o.LevelsFolder);
            config = ShapeAlgorithmConfigLoader.Load(ShapeAlgorithmConfigFiles.PathOf(ShapeAlgorithmConfigFiles.AdventureTarget1), ShapeTemplates.All);
        }
        catch (ContentException e)
        {
            // The interpolated form escapes the message, so square brackets in it are printed
            // rather than read as markup.
            AnsiConsole.MarkupLineInterpolated($"[red]{e.Message}[/]");
            return 2;
        }

        var attempts = o.Attempts;
        var total = levels.Count * attempts;
        // Shared by the workers, hence the interlocked increment below and the volatile read in
        // the progress callback.
        var done = 0;
        var clock = Stopwatch.StartNew();
        // Attempt i is level i / attempts with seed Seed + i % attempts, whichever worker plays it.
        SimulatedLevel[] PlayAll(Action? poll) => ParallelGames.Play(
            total,
            o.Workers,
            () => new AdventureLevelSimulator(config, o.MaxPlacements),
            (sim, i) =>
            {
                // With attempts 3 and Seed 10, index 7 is levels[2] played with seed 11.
                var attempt = sim.Play(levels[i / attempts], o.Seed + i % attempts);
                Interlocked.Increment(ref done);
                return attempt;
            },
            poll);
        SimulatedLevel[] played;
        if (o.ShowProgress && AnsiConsole.Profile.Capabilities.Interactive)
        {
            // The compiler does not count an assignment made inside a lambda, so the variable
            // needs a value before Start.
            played = [];
            AnsiConsole.Progress().AutoClear(true).Start(ctx =>
            {
                // The maximum is kept at 1 or more so that an empty run does not give the bar a
                // zero length.
                var task = ctx.AddTask("attempts", maxValue: Math.Max(total, 1));
                played = PlayAll(() => task.Value = Volatile.Read(ref done));
            });
        }
        else
        {
            played = PlayAll(null);
        }
        // Stopped before any reporting, so the printed speed covers play alone.
        clock.Stop();
        var runs = new LevelRun[levels.Count];
        // Relies on the results being in index order: with 3 attempts, the second level takes
        // elements 3, 4 and 5.
        for (var i = 0; i < levels.Count; i++)
            runs[i] = new LevelRun(i + 1, levels[i], played[(i * attempts)..((i + 1) * attempts)]);

        // The plot is made while the table prints, so neither side may change runs. The wait below
        // comes before the path is announced and rethrows a plotting failure as its original
        // exception.
        var plotting = Task.Run(() => DifficultyPlot.Write(runs, o.PlotPath));
        // No more workers are reported than there were attempts: 8 workers on 5 attempts show as
        // 5.
        Print(runs, o, clock.Elapsed, Math.Min(o.Workers, Math.Max(total, 1)));
        plotting.GetAwaiter().GetResult();
        AnsiConsole.MarkupLineInterpolated($"Difficulty curve written to [bold]{Path.GetFullPath(o.PlotPath)}[/]");
        var never = runs.Where(r => r.Wins == 0).Select(r => r.Number.ToString(CultureInfo.InvariantCulture)).ToArray();
        if (never.Length > 0)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]Never won by the bot: level {string.Join(", ", never)}[/]");
            return 1;
        }
        AnsiConsole.MarkupLine("[green]Every level was won at least once.[/]");
        return 0;
    }

    static void Print(LevelRun[] runs, Options o, TimeSpan elapsed, int workers)
    {
        var table = new Spectre.Console.Table()
            .Title($"{o.Attempts} attempts per level, seeds {o.Seed} to {o.Seed + o.Attempts - 1}, cap {o.MaxPlacements} placements")
            .AddColumn(new TableColumn("Level").RightAligned())
            .AddColumn(new TableColumn("Name").NoWrap())
            .AddColumn(new TableColumn("Goals").NoWrap())
            .AddColumn(new TableColumn("Start score").RightAligned())
            .AddColumn(new TableColumn("Preset tiles").RightAligned())
            .AddColumn(new TableColumn("Win rate").RightAligned())
            .AddColumn(new TableColumn("Median placements to win").RightAligned())
            .AddColumn(new TableColumn("Median score").RightAligned())
            .AddColumn(new TableColumn("Capped").RightAligned());
        // Summed over all attempts of all levels, in a long because that total can outgrow an int.
        long placements = 0;
        foreach (var r in runs)
        {
            foreach (var a in r.Attempts)
                placements += a.Placements;
            var rate = r.WinRate.ToString("0.0%", CultureInfo.InvariantCulture);
            // Names and goals are escaped because the table parses cell text as markup. A level
            // without a win has a NaN median, shown as a dash.
            table.AddRow(
                N(r.Number),
                Markup.Escape(r.Level.Name),
                Markup.Escape(r.GoalText),
                N(r.Level.LevelStartScore),
                N(PresetTiles(r.Level)),
                r.Wins == 0 ? $"[red]{rate}[/]" : rate,
                double.IsNaN(r.MedianPlacementsToWin) ? "–" : N(r.MedianPlacementsToWin),
                N(r.MedianScore),
                r.Capped == 0 ? "0" : $"[yellow]{r.Capped}[/]");
        }
        AnsiConsole.Write(table);
        // The floor keeps the division below finite when the elapsed time is zero.
        var seconds = Math.Max(elapsed.TotalSeconds, 1e-9);
        AnsiConsole.MarkupLine(string.Create(CultureInfo.InvariantCulture,
            $"Played {N(placements)} placements in {seconds:0.0} s ({N(placements / seconds)} placements/s on {Report.Workers(workers)})."));
    }

    static int PresetTiles(LevelData level)
    {
        var n = 0;
        foreach (var row in level.LevelGrid.Grid.Rows)
            foreach (var t in row.Cells)
                if (t != TileType.Empty)
                    n++;
        return n;
    }

    /// <summary>
    /// Rounds to a whole number with grouped thousands: 1234.6 becomes "1,235" and 0 stays "0".
    /// </summary>
    static string N(double v) => v.ToString("#,0", CultureInfo.InvariantCulture);
}
