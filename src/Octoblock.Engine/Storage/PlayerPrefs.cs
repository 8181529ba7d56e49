using System.Text.Json;

namespace Octoblock.Engine;

/// <summary>
/// The engine's key-value preferences store: integers and strings under string keys, one value a key.
/// Held in memory from first use; the file <c>prefs.json</c> in the data directory is read on first use
/// and written by <see cref="Save"/> through <see cref="SaveWriter"/> (the game saves at exit and when
/// something that must outlive a crash changes). A change that was not saved is lost with the process.
/// Main thread only.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    readonly record struct Entry(bool IsString, int Int, string? Text);

    static OrderedDictionary<string, Entry>? _entries;
    static string? _path;
    static bool _dirty;
    static readonly JsonTableWriter Writer = new(1024);
    static readonly SnapshotSource Snapshot = Serialize;
    static readonly JsonValueReader<Entry> EntryValue = ReadEntry;

    public static string FilePath
    {
        get
        {
            EnsureLoaded();
            return _path!;
        }
    }

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is absent or holds a string.</summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(key, out var e) && !e.IsString ? e.Int : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(false, value, null));

    /// <summary>The stored string, or <paramref name="defaultValue"/> when the key is absent or holds an integer.</summary>
    public static string GetString(string key, string defaultValue = "") =>
        Entries.TryGetValue(key, out var e) && e.IsString ? e.Text! : defaultValue;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(true, 0, value));
    }

    public static bool HasKey(string key) => Entries.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Entries.Remove(key))
            _dirty = true;
    }

    public static void DeleteAll()
    {
        if (Entries.Count > 0)
            _dirty = true;
        Entries.Clear();
    }

    /// <summary>Commits the file when something changed since it was read or last saved. Never throws.</summary>
    public static void Save()
    {
        _ = Entries;
        if (_dirty)
            SaveWriter.Save(_path!, Snapshot, logSaved: false);
    }

    static ReadOnlySpan<byte> Serialize()
    {
        Writer.Begin();
        foreach (var (key, e) in Entries)
        {
            if (e.IsString)
                Writer.Add(key, e.Text!);
            else
                Writer.Add(key, e.Int);
        }
        // A write that fails is kept and retried by the queue, so the table counts as handed over.
        _dirty = false;
        return Writer.End();
    }

    /// <summary>Forgets everything in memory, as a new process would; the next use reads the file again.</summary>
    public static void ResetForNewProcess()
    {
        _entries = null;
        _path = null;
        _dirty = false;
    }

    static OrderedDictionary<string, Entry> Entries
    {
        get
        {
            EnsureLoaded();
            return _entries!;
        }
    }

    static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        var entries = Entries;
        if (entries.TryGetValue(key, out var old) && old == entry)
            return;
        entries[key] = entry;
        _dirty = true;
    }

    static void EnsureLoaded()
    {
        if (_entries is not null)
            return;
        _path = DataPaths.Combine(FileName);
        var result = AtomicFile.Load<OrderedDictionary<string, Entry>>(_path, Parse);
        _entries = result.Value ?? [];
        // A file restored from its backup or set aside is written again on the next save.
        _dirty = result.Outcome is FileLoadOutcome.FromBackup or FileLoadOutcome.Unreadable;
        if (result.Outcome == FileLoadOutcome.Loaded)
            Log.Info("Preferences loaded from " + _path);
    }

    static bool Parse(ReadOnlySpan<byte> data, out OrderedDictionary<string, Entry> table, out string reason) =>
        JsonTables.TryReadObject(data, EntryValue, "an integer or a string", out table, out reason);

    static bool ReadEntry(ref Utf8JsonReader reader, out Entry value)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            value = new Entry(true, 0, reader.GetString()!);
            return true;
        }
        var ok = JsonTables.Int32Value(ref reader, out var n);
        value = new Entry(false, n, null);
        return ok;
    }
}
