using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Services;

namespace Octoblock.Game.Replays;

/// <summary>
/// The replays kept in the data folder's <c>replays/</c>: one file a finished game, the newest
/// <see cref="KeptNewest"/> of them and the best game of each mode; older ones are dropped as new ones
/// come. The record of a game still going lives beside them (<c>current-classic.json</c>), saved with the
/// game after every placement, so that a game resumed in another process goes on being recorded.
/// Every file is written whole through the atomic writer. Main thread only.
/// </summary>
public sealed class ReplayShelfStore : IReplayShelf
{
    public const string FolderName = "replays";
    public const int KeptNewest = 50;
    /// <summary>The name a game still in play is recorded under: no end yet, so nothing to check or keep.</summary>
    public const string CurrentPrefix = "current-";

    readonly ReplayModes _modes;
    readonly Action<KeptReplay> _watch;
    List<Entry>? _index;

    sealed record Entry(string Path, string Mode, DateTime PlayedAtUtc, int Score, int Placements);

    /// <param name="watch">Opens the viewer on a kept replay.</param>
    public ReplayShelfStore(ReplayModes modes, Action<KeptReplay> watch)
    {
        _modes = modes ?? throw new ArgumentNullException(nameof(modes));
        _watch = watch ?? throw new ArgumentNullException(nameof(watch));
    }

    public static string Folder => DataPaths.Combine(FolderName);

    public ReplayModes Modes => _modes;

    /// <summary>Where the record of the mode's game in progress is kept.</summary>
    public static string CurrentPath(string mode) => Path.Combine(Folder, CurrentPrefix + mode.ToLowerInvariant() + ".json");

    public IReadOnlyList<KeptReplay> Kept()
    {
        var index = Index();
        var best = new Dictionary<string, Entry>();
        foreach (var e in index)
            if (!best.TryGetValue(e.Mode, out var b) || e.Score > b.Score || (e.Score == b.Score && e.PlayedAtUtc < b.PlayedAtUtc))
                best[e.Mode] = e;
        var list = new List<KeptReplay>(index.Count);
        foreach (var e in index)
            list.Add(new KeptReplay(e.Path, e.Mode, e.PlayedAtUtc, e.Score, e.Placements, best[e.Mode] == e));
        return list;
    }

    public void Watch(KeptReplay replay) => _watch(replay);

    /// <summary>The replay of the last game this process finished, if it was kept.</summary>
    public KeptReplay? LastFinished { get; private set; }

    /// <summary>A new game began: the last one's replay is no longer "the game just played".</summary>
    public void ForgetLast() => LastFinished = null;

    /// <summary>Keeps a finished game and drops what no longer belongs on the shelf; null for a game too long for a replay file.</summary>
    public KeptReplay? Add(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var end = replay.End ?? throw new ArgumentException("Only a finished game is kept.", nameof(replay));
        var name = replay.StartedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + replay.Mode.ToLowerInvariant() + ".json";
        var path = Path.Combine(Folder, name);
        var bytes = ReplayFile.Serialize(replay);
        // A file the reader would refuse is no replay; a game of some ten thousand placements comes to that.
        if (bytes.Length > ReplayFile.MaxBytes)
        {
            Log.Warning("Replay not kept: " + replay.Placements.ToString(CultureInfo.InvariantCulture) + " placements make more than a replay file may hold");
            return null;
        }
        Write(path, bytes);
        var index = Index();
        index.RemoveAll(e => e.Path == path);
        index.Insert(0, new Entry(path, replay.Mode, replay.StartedUtc, end.Score, replay.Placements));
        index.Sort(static (a, b) => b.PlayedAtUtc.CompareTo(a.PlayedAtUtc));
        Prune(index);
        LastFinished = Kept().FirstOrDefault(k => k.Path == path);
        return LastFinished;
    }

    /// <summary>Saves the record of a game in progress; it reaches the disk in order with the frame's other saves.</summary>
    public static void SaveCurrent(string mode, SnapshotSource snapshot)
    {
        Directory.CreateDirectory(Folder);
        SaveWriter.Save(CurrentPath(mode), snapshot, logSaved: false);
    }

    /// <summary>The record of the mode's game in progress, or null (with a warning when one was there but would not read).</summary>
    public Replay? LoadCurrent(string mode)
    {
        var path = CurrentPath(mode);
        if (!File.Exists(path))
            return null;
        try
        {
            return ReplayFile.Read(path, _modes.Find, requireEnd: false);
        }
        catch (ContentException e)
        {
            Log.Warning("The record of the game in progress is not kept on: " + e.Message);
            return null;
        }
    }

    public static void DropCurrent(string mode)
    {
        SaveWriter.Drain();
        TryDelete(CurrentPath(mode));
        TryDelete(AtomicFile.BackupPath(CurrentPath(mode)));
    }

    void Prune(List<Entry> index)
    {
        var best = new HashSet<Entry>();
        var bestOf = new Dictionary<string, Entry>();
        foreach (var e in index)
            if (!bestOf.TryGetValue(e.Mode, out var b) || e.Score > b.Score || (e.Score == b.Score && e.PlayedAtUtc < b.PlayedAtUtc))
                bestOf[e.Mode] = e;
        foreach (var e in bestOf.Values)
            best.Add(e);
        for (var i = index.Count - 1; i >= 0; i--)
        {
            if (i < KeptNewest || best.Contains(index[i]))
                continue;
            TryDelete(index[i].Path);
            TryDelete(AtomicFile.BackupPath(index[i].Path));
            index.RemoveAt(i);
        }
    }

    List<Entry> Index()
    {
        if (_index is not null)
            return _index;
        var list = new List<Entry>();
        if (Directory.Exists(Folder))
        {
            foreach (var path in Directory.EnumerateFiles(Folder, "*.json"))
            {
                if (Path.GetFileName(path).StartsWith(CurrentPrefix, StringComparison.Ordinal))
                    continue;
                try
                {
                    var r = ReplayFile.Read(path, _modes.Find);
                    list.Add(new Entry(path, r.Mode, r.StartedUtc, r.End!.Score, r.Placements));
                }
                catch (ContentException e)
                {
                    // A file that will not read is left where it is, for the player to look at, and not listed.
                    Log.Warning("Replay not listed: " + e.Message);
                }
            }
        }
        list.Sort(static (a, b) => b.PlayedAtUtc.CompareTo(a.PlayedAtUtc));
        _index = list;
        return list;
    }

    static void Write(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Replay not kept: " + path + ": " + e.Message);
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not drop " + path + ": " + e.Message);
        }
    }
}
