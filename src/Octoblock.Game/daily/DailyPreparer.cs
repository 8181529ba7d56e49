using Octoblock.Engine;
using Octoblock.Game.Generation;

namespace Octoblock.Game.Daily;

/// <summary>
/// Gets days ready to be offered without holding up a frame: a day whose trials ran before is made from
/// its stored redraw at once; any other day's trials run on worker threads, and the day is ready when a
/// later look finds them done. Looks come from the main thread only, which is also where a finished
/// day's redraw is handed to the record.
/// </summary>
public sealed class DailyPreparer(ShapeAlgorithmConfig adventureConfig, DailyRecord record, int workers = 2) : IDisposable
{
    readonly Dictionary<DateOnly, Task<DailyPick>> _running = [];
    readonly Dictionary<DateOnly, DailyPick> _ready = [];
    readonly CancellationTokenSource _cancel = new();

    /// <summary>The day's level when it is ready, else null (and its trials are started if they are not running).</summary>
    public DailyPick? Get(DateOnly date)
    {
        if (_ready.TryGetValue(date, out var pick))
            return pick;
        if (record.Redraws(date) is { } redraws)
        {
            pick = new DailyPick(date, redraws, -1, DailyLevels.Make(date, redraws));
            _ready[date] = pick;
            return pick;
        }
        if (!_running.TryGetValue(date, out var task))
        {
            Log.Info("Daily " + DailyRecord.Iso(date) + ": trials started");
            var token = _cancel.Token;
            _running[date] = Task.Run(() => DailyTrials.Prepare(date, adventureConfig, workers, token), token);
            return null;
        }
        if (!task.IsCompleted)
            return null;
        _running.Remove(date);
        if (!task.IsCompletedSuccessfully)
        {
            // A failure is logged once; the next look starts the trials again.
            Log.Error("Daily " + DailyRecord.Iso(date) + ": trials failed: " + (task.Exception?.GetBaseException().Message ?? "cancelled"));
            return null;
        }
        pick = task.Result;
        record.SetRedraws(date, pick.Redraws);
        Log.Info($"Daily {DailyRecord.Iso(date)} ready: redraw {pick.Redraws}, {pick.Wins} of {DailyTrials.Attempts} attempts won");
        _ready[date] = pick;
        return pick;
    }

    /// <summary>Whether the date's trials are still running.</summary>
    public bool IsPreparing(DateOnly date) => _running.TryGetValue(date, out var t) && !t.IsCompleted;

    public void Dispose()
    {
        _cancel.Cancel();
        _cancel.Dispose();
    }
}
