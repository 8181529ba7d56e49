using Octoblock.Game.Adventure;
using Octoblock.Game.Generation;
using Octoblock.Game.Trials;

namespace Octoblock.Game.Editor;

/// <summary>How the bot fares at a level: attempts played so far, wins, and the median placements of a win.</summary>
public readonly record struct WinRate(int Attempts, int Done, int Wins, int MedianPlacements)
{
    public bool Final => Done == Attempts;

    /// <summary>The share of played attempts won, 0 to 1.</summary>
    public double Rate => Done == 0 ? 0 : (double)Wins / Done;
}

/// <summary>
/// The bot's win rate at a level, measured as the balance tools measure the campaign: attempt i plays
/// seed i + 1 with <see cref="AdventureLevelSimulator"/> and <see cref="GreedyBot"/> on
/// <see cref="ParallelGames"/>' workers, no revives. The same level always gives the same figures.
/// </summary>
public static class WinRates
{
    /// <summary>Enough attempts for a rate within a few points; few enough to follow an author's edits.</summary>
    public const int DefaultAttempts = 300;

    /// <summary>The balance tools' cap: an attempt this long is lost.</summary>
    public const int MaxPlacements = 2000;

    /// <summary>Workers left to the panel: the window's own thread and the art keep the rest.</summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>
    /// Plays the attempts; <paramref name="progress"/> sees the running count on the calling thread.
    /// Throws <see cref="OperationCanceledException"/> once <paramref name="cancel"/> is set.
    /// </summary>
    public static WinRate Measure(LevelData level, ShapeAlgorithmConfig config, int attempts, int workers, CancellationToken cancel, Action<WinRate>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(config);
        var done = 0;
        var wins = 0;
        var played = ParallelGames.Play(
            attempts,
            workers,
            () =>
            {
                // The window's own thread comes first: a figure a moment later is better than a hitch.
                Thread.CurrentThread.Priority = ThreadPriority.Lowest;
                return new AdventureLevelSimulator(config, MaxPlacements);
            },
            (sim, i) =>
            {
                cancel.ThrowIfCancellationRequested();
                var r = sim.Play(level, i + 1);
                if (r.Won)
                    Interlocked.Increment(ref wins);
                Interlocked.Increment(ref done);
                return r;
            },
            progress is null ? null : () => progress(new WinRate(attempts, Volatile.Read(ref done), Volatile.Read(ref wins), 0)));
        cancel.ThrowIfCancellationRequested();
        return Summarise(played);
    }

    public static WinRate Summarise(IReadOnlyList<SimulatedLevel> played)
    {
        ArgumentNullException.ThrowIfNull(played);
        var won = played.Where(p => p.Won).Select(p => p.Placements).Order().ToArray();
        var median = won.Length == 0 ? 0 : won[(won.Length - 1) / 2];
        return new WinRate(played.Count, played.Count, won.Length, median);
    }
}

/// <summary>
/// Keeps the win rate of the level being edited: every change starts a fresh run on a worker and
/// cancels the one before it, so a figure shown is always the level as it stands. The window thread
/// only reads <see cref="Latest"/>.
/// </summary>
public sealed class WinRatePanel : IDisposable
{
    readonly ShapeAlgorithmConfig _config;
    readonly int _attempts;
    readonly int _workers;
    readonly object _gate = new();
    CancellationTokenSource? _running;
    Task _task = Task.CompletedTask;
    int _generation;
    WinRate? _latest;

    public WinRatePanel(ShapeAlgorithmConfig config, int attempts = WinRates.DefaultAttempts, int? workers = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentOutOfRangeException.ThrowIfLessThan(attempts, 1);
        _config = config;
        _attempts = attempts;
        _workers = workers ?? WinRates.DefaultWorkers;
    }

    /// <summary>The figures of the level as last handed in, partial while the run goes on; null when none can run.</summary>
    public WinRate? Latest
    {
        get
        {
            lock (_gate)
                return _latest;
        }
    }

    /// <summary>Counts every restart; a run reports only while its number is the newest.</summary>
    public int Generation
    {
        get
        {
            lock (_gate)
                return _generation;
        }
    }

    /// <summary>The run in progress (tests wait on it).</summary>
    public Task Running
    {
        get
        {
            lock (_gate)
                return _task;
        }
    }

    /// <summary>Starts measuring <paramref name="level"/> (a copy of its own); a level the rules refuse is not played.</summary>
    public void Restart(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        CancellationTokenSource cts;
        int generation;
        lock (_gate)
        {
            _running?.Cancel();
            _running?.Dispose();
            _running = null;
            generation = ++_generation;
            _latest = null;
            if (LevelLoader.Problems(level).Count > 0)
            {
                _task = Task.CompletedTask;
                return;
            }
            cts = new CancellationTokenSource();
            _running = cts;
            _latest = new WinRate(_attempts, 0, 0, 0);
        }
        var token = cts.Token;
        var task = Task.Factory.StartNew(
            () =>
            {
                try
                {
                    var result = WinRates.Measure(level, _config, _attempts, _workers, token, p => Publish(generation, p));
                    Publish(generation, result);
                }
                catch (OperationCanceledException)
                {
                    // A newer edit took over; its run reports instead.
                }
            },
            // Not the token: a run cancelled before it starts still ends as a plain task, so waiting on it never throws.
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
        lock (_gate)
        {
            if (_generation == generation)
                _task = task;
        }
    }

    void Publish(int generation, WinRate rate)
    {
        lock (_gate)
        {
            if (generation == _generation)
                _latest = rate;
        }
    }

    /// <summary>Stops the run; nothing reports after this.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _generation++;
            _running?.Cancel();
            _running?.Dispose();
            _running = null;
        }
    }
}
