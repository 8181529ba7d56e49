using System.CommandLine;
using System.Diagnostics;
using Octoblock.Engine;
using Octoblock.Game;
using Octoblock.Headless;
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

    static int Main(string[] args)
    {
        GameProcess.Reset();
        var games = new Option<int>("--games", "-n")
        {
            Description = "Games per configuration.",
            DefaultValueFactory = _ => 500,
        };
        games.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 1)
                r.AddError("--games must be at least 1.");
        });
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the first game; game i uses seed + i, the same seeds for every configuration.",
            DefaultValueFactory = _ => 1,
        };
        var maxPlacements = new Option<int>("--max-placements")
        {
            Description = "Placements after which a game is stopped and counted as capped.",
            DefaultValueFactory = _ => 2000,
        };
        maxPlacements.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 1)
                r.AddError("--max-placements must be at least 1.");
        });
        var configs = new Option<string[]>("--config", "-c")
        {
            Description = "Configuration to play: a file name under content/generator/ or a path. Repeat for several. Default: all four authored ones.",
            AllowMultipleArgumentsPerToken = true,
        };
        var plot = new Option<string>("--plot")
        {
            Description = "Where to write the PNG plot of the score distributions.",
            DefaultValueFactory = _ => Path.Combine("artifacts", "sim-scores.png"),
        };
        var noProgress = new Option<bool>("--no-progress")
        {
            Description = "Do not draw the progress bar.",
        };
        var adventure = new Option<bool>("--adventure")
        {
            Description = "Play every adventure level instead: --games attempts per level, a win-rate table and the difficulty curve.",
        };
        var levels = new Option<string>("--levels")
        {
            Description = "With --adventure: the folder of level files.",
            DefaultValueFactory = _ => LevelLoader.DefaultFolder,
        };

        var root = new RootCommand("Plays classic games headlessly with the real shape generator and a greedy bot, and compares generator configurations.")
        {
            games, seed, maxPlacements, configs, plot, noProgress, adventure, levels,
        };
        root.SetAction(r => r.GetValue(adventure)
            ? AdventureMode.Run(new AdventureMode.Options(
                r.GetValue(games),
                r.GetValue(seed),
                r.GetValue(maxPlacements),
                r.GetValue(levels)!,
                r.GetResult(plot) is { Implicit: false } ? r.GetValue(plot)! : Path.Combine("artifacts", "sim-levels.png"),
                !r.GetValue(noProgress)))
            : Run(new Options(
            r.GetValue(games),
            r.GetValue(seed),
            r.GetValue(maxPlacements),
            r.GetValue(configs) is { Length: > 0 } c ? c : DefaultConfigs,
            r.GetValue(plot)!,
            !r.GetValue(noProgress))));
        return root.Parse(args).Invoke();
    }

    sealed record Options(int Games, int Seed, int MaxPlacements, string[] Configs, string PlotPath, bool ShowProgress);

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
            var path = File.Exists(c) ? c : ShapeAlgorithmConfigFiles.PathOf(c);
            try
            {
                loaded.Add((Path.GetFileNameWithoutExtension(path), ShapeAlgorithmConfigLoader.Load(path, ShapeTemplates.All)));
            }
            catch (ContentException e)
            {
                AnsiConsole.MarkupLineInterpolated($"[red]{e.Message}[/]");
                return 2;
            }
        }

        var results = new ConfigRun[loaded.Count];
        var clock = Stopwatch.StartNew();
        void PlayAll(Action<int, int>? progress)
        {
            for (var i = 0; i < loaded.Count; i++)
            {
                var sim = new ClassicGameSimulator(loaded[i].Config, o.MaxPlacements);
                var played = new SimulatedGame[o.Games];
                for (var g = 0; g < o.Games; g++)
                {
                    played[g] = sim.Play(o.Seed + g);
                    progress?.Invoke(i, g + 1);
                }
                results[i] = new ConfigRun(loaded[i].Name, loaded[i].Config.description, played);
            }
        }

        if (o.ShowProgress && AnsiConsole.Profile.Capabilities.Interactive)
        {
            AnsiConsole.Progress()
                .AutoClear(false)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    var tasks = new ProgressTask[loaded.Count];
                    for (var i = 0; i < loaded.Count; i++)
                        tasks[i] = ctx.AddTask(loaded[i].Name, autoStart: i == 0, maxValue: o.Games);
                    // Updating every game would cost a third of the run; a hundred steps per bar is smooth enough.
                    var step = Math.Max(1, o.Games / 100);
                    PlayAll((i, done) =>
                    {
                        var task = tasks[i];
                        if (!task.IsStarted)
                            task.StartTask();
                        if (done % step == 0 || done == o.Games)
                            task.Value = done;
                        if (done == o.Games)
                            task.StopTask();
                    });
                });
        }
        else
        {
            PlayAll(null);
        }
        clock.Stop();

        Report.Print(results, o.Games, o.Seed, o.MaxPlacements, clock.Elapsed);
        ScorePlot.Write(results, o.PlotPath);
        AnsiConsole.MarkupLineInterpolated($"Score plot written to [bold]{Path.GetFullPath(o.PlotPath)}[/]");
        return 0;
    }
}
