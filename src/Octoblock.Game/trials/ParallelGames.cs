using System.Runtime.ExceptionServices;

namespace Octoblock.Game.Trials;

/// <summary>
/// Plays many independent games on worker threads. Result <c>i</c> is always the game of index
/// <c>i</c>, whichever worker played it and whenever, so with games that are functions of their
/// index alone the results are the same for any number of workers.
/// </summary>
public static class ParallelGames
{
    /// <summary>One worker per processor.</summary>
    public static int DefaultWorkers => Environment.ProcessorCount;

    /// <summary>How often <c>poll</c> is called while the workers play.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Plays games 0 to <paramref name="count"/> − 1 with <paramref name="workers"/> threads. Each worker
    /// makes its own state once (<paramref name="newWorker"/>, on its thread) and hands it to every game it
    /// plays; <paramref name="poll"/> runs on the calling thread every <see cref="PollInterval"/> and once
    /// after the last game. The first exception of a worker stops the others and is thrown here.
    /// </summary>
    public static TResult[] Play<TWorker, TResult>(
        int count, int workers, Func<TWorker> newWorker, Func<TWorker, int, TResult> play, Action? poll = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        ArgumentNullException.ThrowIfNull(newWorker);
        ArgumentNullException.ThrowIfNull(play);
        var results = new TResult[count];
        workers = Math.Max(1, Math.Min(workers, count));
        // Small chunks keep the workers busy to the end; a chunk is still many placements.
        var chunk = Math.Clamp(count / (workers * 32), 1, 64);
        var next = 0;
        ExceptionDispatchInfo? failure = null;

        void Work()
        {
            try
            {
                var state = newWorker();
                while (Volatile.Read(ref failure) is null)
                {
                    var start = Interlocked.Add(ref next, chunk) - chunk;
                    if (start >= count)
                        return;
                    var end = Math.Min(start + chunk, count);
                    for (var i = start; i < end; i++)
                        results[i] = play(state, i);
                }
            }
#pragma warning disable CA1031 // Any failure of a game is handed to the caller's thread.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
            }
        }

        if (workers == 1 && poll is null)
        {
            Work();
        }
        else
        {
            var threads = new Thread[workers];
            for (var w = 0; w < workers; w++)
            {
                threads[w] = new Thread(Work) { IsBackground = true, Name = "game worker " + w };
                threads[w].Start();
            }
            foreach (var t in threads)
            {
                while (!t.Join(PollInterval))
                    poll?.Invoke();
            }
            poll?.Invoke();
        }
        failure?.Throw();
        return results;
    }
}
