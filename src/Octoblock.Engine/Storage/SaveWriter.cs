namespace Octoblock.Engine;

/// <summary>Produces the bytes a file should hold now; called on the main thread, the span is copied at once.</summary>
public delegate ReadOnlySpan<byte> SnapshotSource();

/// <summary>
/// Durable saves kept off the frame. A save asks for a file to hold its table; the main thread turns the
/// table into bytes (a snapshot) and a writer puts them on disk with <see cref="AtomicFile.Write"/>.
/// Saves asked for during a frame are snapshotted together at the frame's end, in the order of each file's
/// last request, so the files written from one frame all come from one moment. Commits reach the disk in
/// the order they were made: a commit whose files cover an earlier waiting commit replaces it (a burst of
/// saves costs one write), and a newer snapshot is never overtaken by an older one. A failed write is
/// logged and tried again with the next commit; the table in memory is never lost.
/// Without <see cref="UseBackgroundWriter"/> every commit is written at once on the calling thread, which
/// keeps tests and tools deterministic.
/// </summary>
public static class SaveWriter
{
    readonly record struct Request(string Path, SnapshotSource Source, bool LogSaved);

    readonly record struct Snapshot(string Path, byte[] Data, bool LogSaved);

    static readonly object Gate = new();
    // Main thread only.
    static readonly List<Request> FrameRequests = [];
    static int _frameDepth;
    // Under Gate.
    static readonly List<Snapshot[]> Pending = [];
    static bool _writing;
    static Thread? _writer;
    // The writer's own: snapshots whose write failed, by path, in commit order.
    static readonly List<Snapshot> Failed = [];
    static bool _exitHooked;

    /// <summary>Called on the writing thread before each write; tests hold the writer here.</summary>
    internal static Action<string>? BeforeWrite;

    /// <summary>True while a background thread does the disk work.</summary>
    public static bool IsBackground => Volatile.Read(ref _writer) is not null;

    /// <summary>Starts (or, after draining, stops) the background writer. Hosts with a frame budget turn it on.</summary>
    public static void UseBackgroundWriter(bool on)
    {
        if (on == IsBackground)
            return;
        if (!on)
        {
            Drain();
            lock (Gate)
            {
                _writer = null;
                Monitor.PulseAll(Gate);
            }
            return;
        }
        lock (Gate)
        {
            var thread = new Thread(WriterLoop) { IsBackground = true, Name = "save writer", Priority = ThreadPriority.BelowNormal };
            _writer = thread;
            thread.Start(thread);
        }
        if (!_exitHooked)
        {
            _exitHooked = true;
            // A process that ends without the host's exit path still gets its saves onto the disk.
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => WaitForWriter(retryFailed: true);
        }
    }

    /// <summary>
    /// Asks for <paramref name="path"/> to hold what <paramref name="source"/> gives. Inside a frame the
    /// snapshot is taken at the frame's end; outside one, now. With <paramref name="logSaved"/> the log says
    /// "Data saved to " once the file is on disk.
    /// </summary>
    public static void Save(string path, SnapshotSource source, bool logSaved)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(source);
        var request = new Request(path, source, logSaved);
        if (_frameDepth == 0)
        {
            Commit([Take(request)]);
            return;
        }
        var at = FrameRequests.FindIndex(r => r.Path == path);
        if (at >= 0)
            FrameRequests.RemoveAt(at);
        FrameRequests.Add(request);
    }

    /// <summary>Called by the engine when a frame step begins.</summary>
    public static void BeginFrame() => _frameDepth++;

    /// <summary>Called by the engine when a frame step ends: the frame's saves become one commit.</summary>
    public static void EndFrame()
    {
        if (_frameDepth > 0)
            _frameDepth--;
        if (_frameDepth == 0)
            CommitFrame();
    }

    /// <summary>
    /// Commits the saves asked for so far in this frame and waits until every commit is on disk (or failed),
    /// trying failed writes once more. Called before exit and scene reload.
    /// </summary>
    public static void Drain()
    {
        CommitFrame();
        WaitForWriter(retryFailed: true);
    }

    /// <summary>
    /// Writes what is pending, then forgets failures and stops the background writer, as a new process
    /// would start; <see cref="StorageHealth"/> is reset with it.
    /// </summary>
    public static void ResetForNewProcess()
    {
        UseBackgroundWriter(false);
        Drain();
        FrameRequests.Clear();
        _frameDepth = 0;
        lock (Gate)
            Failed.Clear();
        BeforeWrite = null;
        StorageHealth.ResetForNewProcess();
    }

    static void CommitFrame()
    {
        if (FrameRequests.Count == 0)
            return;
        var batch = new Snapshot[FrameRequests.Count];
        for (var i = 0; i < batch.Length; i++)
            batch[i] = Take(FrameRequests[i]);
        FrameRequests.Clear();
        Commit(batch);
    }

    static Snapshot Take(Request r) => new(r.Path, r.Source().ToArray(), r.LogSaved);

    static void Commit(Snapshot[] batch)
    {
        lock (Gate)
        {
            if (_writer is null)
            {
                WriteBatch(batch);
                return;
            }
            // A waiting commit that this one covers file for file would only be overwritten: drop it.
            while (Pending.Count > 0 && Covers(batch, Pending[^1]))
                Pending.RemoveAt(Pending.Count - 1);
            Pending.Add(batch);
            Monitor.PulseAll(Gate);
        }
    }

    static void WaitForWriter(bool retryFailed)
    {
        lock (Gate)
        {
            while (_writer is not null && (Pending.Count > 0 || _writing))
                Monitor.Wait(Gate);
            if (retryFailed && Failed.Count > 0)
                WriteBatch([]);
        }
    }

    static void WriterLoop(object? self)
    {
        var thread = (Thread)self!;
        var work = new List<Snapshot[]>();
        while (true)
        {
            lock (Gate)
            {
                while (Pending.Count == 0 && _writer == thread)
                    Monitor.Wait(Gate);
                if (Pending.Count == 0)
                    return;
                work.AddRange(Pending);
                Pending.Clear();
                _writing = true;
            }
            try
            {
                foreach (var batch in work)
                    WriteBatch(batch);
            }
            finally
            {
                work.Clear();
                lock (Gate)
                {
                    _writing = false;
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }

    static bool Covers(Snapshot[] newer, Snapshot[] older)
    {
        foreach (var o in older)
        {
            var found = false;
            foreach (var n in newer)
                found |= n.Path == o.Path;
            if (!found)
                return false;
        }
        return true;
    }

    /// <summary>Writes earlier failures this commit does not replace, then the commit itself, in order.</summary>
    static void WriteBatch(Snapshot[] batch)
    {
        if (Failed.Count > 0)
        {
            var retry = Failed.ToArray();
            Failed.Clear();
            foreach (var f in retry)
            {
                if (Array.FindIndex(batch, b => b.Path == f.Path) < 0)
                    WriteOne(f);
            }
        }
        foreach (var s in batch)
            WriteOne(s);
    }

    static void WriteOne(Snapshot s)
    {
        try
        {
            BeforeWrite?.Invoke(s.Path);
            AtomicFile.Write(s.Path, s.Data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Failed.RemoveAll(f => f.Path == s.Path);
            Failed.Add(s);
            StorageHealth.ReportWriteFailure(s.Path, e.Message);
            return;
        }
        StorageHealth.ReportWriteSuccess();
        if (s.LogSaved)
            Log.Info("Data saved to " + s.Path);
    }
}
