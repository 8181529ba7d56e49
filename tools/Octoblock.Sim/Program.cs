/*
 * Entry point of the simulator: parses the command line, picks one of four modes and returns that
 * mode's exit code. Replay checking, daily levels and adventure levels are handed to their own
 * classes, while classic games are played here by Run. Run loads the configurations, plays all
 * their games as one flat list of indexes spread over worker threads, then cuts the result array
 * back into one block per configuration. Those blocks feed both the printed table and the score
 * plot. Workers and progress bars share only the array of finished-game counts.
 */
using System.Diagnostics;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Generation;
using Octoblock.Game.Host;
using Octoblock.Game.Shapes;
using Octoblock.Game.Trials;
using Spectre.Console;

namespace Octoblock.Sim;

/// <summary>Balance simulator: plays classic games with each generator configuration and compares them.</summary>
internal static class Program
{
    static readonly string[] DefaultConfigs =
    [
        ShapeAlgorithmConfigFiles.ClassicTarget1,
        ShapeAlgorithmConfigFiles.ClassicTarget2,
        ShapeAlgorithmConfigFiles.ClassicTarget3,
        ShapeAlgorithmConfigFiles.AdventureTarget1,
    ];

    /// <summary>Exit code for a configuration file that cannot be used, as in the game.</summary>
    const int ExitBadContent = 4;

    static int Main(string[] args)
    {
        GameProcess.Reset();
        var parsed = ParseOptions(args);
        // A number from Finish means the run ends here with that exit code; only after this check
        // is Options taken to be present.
        if (parsed.Finish(Console.Out, Console.Error) is int done)
            return done;
        var o = parsed.Options!;
        // The order of these tests settles which mode wins when several are given: replays first,
        // then daily, then adventure, and classic games when none is asked for.
        if (o.ReplaysFolder is { } replays)
            return ReplaysRun.Run(replays);
        if (o.Daily.Count > 0)
        {
            // A null range means the dates could not be used, and problem then holds the reason
            // for the error line.
            if (DailyRange.ParseRange(o.Daily, out var problem) is not { } range)
            {
                Console.Error.WriteLine("Octoblock.Sim: " + problem + ".");
                Console.Error.WriteLine("Run with --help to see the options.");
                return CommandLine.ExitUsage;
            }
            return DailyRange.Run(new DailyRange.Options(range.From, range.To, o.PlotPath ?? Path.Combine("artifacts", "sim-daily.png"), o.Workers));
        }
        return o.Adventure
            ? AdventureMode.Run(new AdventureMode.Options(o.Games, o.Seed, o.MaxPlacements, o.LevelsFolder,
                o.PlotPath ?? Path.Combine("artifacts", "sim-levels.png"), o.ShowProgress, o.Workers))
            : Run(o);
    }

    internal static CommandLineResult<Options> ParseOptions(IReadOnlyList<string> args)
    {
        var cli = new CommandLine("Octoblock.Sim", "Plays classic games headlessly with the real shape generator and a greedy bot, and compares generator configurations.");
        var games = cli.Int("--games", "N", "games per configuration (default 500)", min: 1, alias: "-n");
        var seed = cli.Int("--seed", "N", "seed of the first game; game i uses seed + i, the same seeds for every configuration (default 1)");
        var maxPlacements = cli.Int("--max-placements", "N", "placements after which a game is stopped and counted as capped (default 2000)", min: 1);
        var configs = cli.Texts("--config", "FILE", "configuration to play: a file name under content/generator/ or a path;\nrepeat for several (default: all four authored ones)", alias: "-c");
        var plot = cli.Text("--plot", "FILE", "where to write the PNG plot of the score distributions (default artifacts/sim-scores.png)");
        var noProgress = cli.Flag("--no-progress", "do not draw the progress bar");
        var adventure = cli.Flag("--adventure", "play every adventure level instead: --games attempts per level,\na win-rate table and the difficulty curve (plot default artifacts/sim-levels.png)");
        var levels = cli.Text("--levels", "DIR", "with --adventure: the folder of level files (default content/levels)");
        var replays = cli.Text("--replays", "DIR", "replay every replay file in DIR by today's rules and list those that no longer end\non their recorded board and score (exit 1), or no longer read (exit 4)");
        var daily = cli.Texts("--daily", "FROM TO", "make the daily levels of the dates FROM to TO (ISO, e.g. 2027-01-01 2027-12-31) as the game does:\neach day's win rate, redraws and the difficulty plot (default artifacts/sim-daily.png)");
        var workers = cli.Int("--workers", "N", "threads that play games side by side; the results do not depend on it\n(default: one per processor)", min: 1, max: 1024, alias: "-j");

        // Options left out come back as null and get their defaults here. PlotPath stays null on
        // purpose, because its default differs by mode and is chosen where the mode starts. An
        // empty list of configurations counts as none given.
        return cli.Parse(args, v => new Options(
            v.Get(games) ?? 500,
            v.Get(seed) ?? 1,
            v.Get(maxPlacements) ?? 2000,
            v.Get(configs) is { Count: > 0 } c ? [.. c] : DefaultConfigs,
            v.Get(plot),
            !v.Get(noProgress),
            v.Get(adventure),
            v.Get(levels) ?? LevelLoader.DefaultFolder,
            v.Get(workers) ?? ParallelGames.DefaultWorkers,
            v.Get(daily),
            v.Get(replays)));
    }

    internal sealed record Options(int Games, int Seed, int MaxPlacements, string[] Configs, string? PlotPath, bool ShowProgress, bool Adventure, string LevelsFolder, int Workers, IReadOnlyList<string> Daily, string? ReplaysFolder = null);

    /// <summary>
    /// Plays the classic games and reports on them. Returns ExitBadContent if a configuration fails
    /// to load, otherwise 0.
    /// </summary>
    static int Run(Options o)
    {
        // Millions of generator log lines would dominate the run.
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        Log.KeepInMemory = false;
        // Piped output gets no terminal width; keep the table on one line per configuration there.
        if (Console.IsOutputRedirected)
            AnsiConsole.Profile.Width = Math.Max(AnsiConsole.Profile.Width, 132);

        var loaded = new List<(string Name, ShapeAlgorithmConfig Config)>();
        foreach (var c in o.Configs)
        {
            // An existing file, relative to the working directory, takes precedence over a
            // configuration of the same name in the content folder.
            var path = File.Exists(c) ? c : ShapeAlgorithmConfigFiles.PathOf(c);
            try
            {
                loaded.Add((Path.GetFileNameWithoutExtension(path), ShapeAlgorithmConfigLoader.Load(path, ShapeTemplates.All)));
            }
            catch (ContentException e)
            {
                // One line on stderr, as the game prints it; the console's markup would wrap it.
                Console.Error.WriteLine(e.Message);
                // The first unusable configuration ends the run before any game is played, so no
                // partial comparison is printed.
                return ExitBadContent;
            }
        }

        var configs = loaded.Count;
        var games = o.Games;
        // Games finished per configuration, counted by the workers and read by the progress bars.
        var done = new int[configs];
        var clock = Stopwatch.StartNew();
        // Plays the games of all configurations in one call, so workers move on to the next
        // configuration without waiting for the last game of the one before. The poll callback, if
        // there is one, only reads the counts.
        SimulatedGame[] PlayAll(Action? poll) => ParallelGames.Play(
            configs * games,
            o.Workers,
            () => new ClassicGameSimulator?[configs],
            (sims, i) =>
            {
                // Game i is configuration i / games with seed Seed + i % games, whichever worker plays it.
                var c = i / games;
                // Each worker has its own array of simulators and fills a slot when it first meets
                // that configuration. With 4 configurations of 500 games and seed 1, index 1203 is
                // configuration 2 with seed 1 + 203 = 204.
                var sim = sims[c] ??= new ClassicGameSimulator(loaded[c].Config, o.MaxPlacements);
                var game = sim.Play(o.Seed + i % games);
                // Several workers can finish games of the same configuration at once; a plain
                // increment could lose counts, and the bar would then never reach its maximum.
                Interlocked.Increment(ref done[c]);
                return game;
            },
            poll);

        SimulatedGame[] played;
        if (o.ShowProgress && AnsiConsole.Profile.Capabilities.Interactive)
        {
            // The compiler can't see that the lambda below assigns this variable, so it needs a
            // value first.
            played = [];
            AnsiConsole.Progress()
                .AutoClear(false)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    var tasks = new ProgressTask[configs];
                    // Bars are created unstarted, so a configuration still waiting for its turn
                    // doesn't run up elapsed time.
                    for (var i = 0; i < configs; i++)
                        tasks[i] = ctx.AddTask(loaded[i].Name, autoStart: false, maxValue: games);
                    played = PlayAll(() =>
                    {
                        for (var i = 0; i < configs; i++)
                        {
                            // Reads the latest count the workers have published, once per pass, so
                            // the start, value and stop decisions below agree with each other.
                            var n = Volatile.Read(ref done[i]);
                            var task = tasks[i];
                            if (n > 0 && !task.IsStarted)
                                task.StartTask();
                            task.Value = n;
                            // Stopping the task freezes its elapsed time while other
                            // configurations play on.
                            if (n == games && !task.IsFinished)
                                task.StopTask();
                        }
                    });
                });
        }
        else
        {
            played = PlayAll(null);
        }
        // Stopped before the statistics and the plot, so the reported speed covers the games
        // alone.
        clock.Stop();

        var results = new ConfigRun[configs];
        // Relies on played being in index order, not in order of finishing. With 500 games,
        // configuration 1 gets indexes 500 to 999.
        for (var i = 0; i < configs; i++)
            results[i] = new ConfigRun(loaded[i].Name, loaded[i].Config.description, played[(i * games)..((i + 1) * games)]);

        var plotPath = o.PlotPath ?? Path.Combine("artifacts", "sim-scores.png");
        // Drawing the plot takes as long as printing the table; both only read the results.
        var plotting = Task.Run(() => ScorePlot.Write(results, plotPath));
        // No more workers can be busy than there are games, so 16 workers on 4 games are reported
        // as 4.
        Report.Print(results, o.Games, o.Seed, o.MaxPlacements, clock.Elapsed, Math.Min(o.Workers, configs * games));
        // Waits until the file is written before naming it, and rethrows a plotting failure as the
        // exception itself, not wrapped in an AggregateException.
        plotting.GetAwaiter().GetResult();
        AnsiConsole.MarkupLineInterpolated($"Score plot written to [bold]{Path.GetFullPath(plotPath)}[/]");
        return 0;
    }
}
