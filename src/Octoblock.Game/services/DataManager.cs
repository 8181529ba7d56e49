using System.Globalization;
using Octoblock.Engine;

namespace Octoblock.Game.Services;

/// <summary>
/// The game's persistent key-value store: tables of ints, floats and strings, each mirrored in a JSON file
/// in the data directory,. Setting a value changes
/// memory only; the file is written when its table is saved, so a caller may set many keys and save once.
/// One store per process, loaded on first use and kept across scene reloads. Main thread only.
/// A save hands a snapshot of its table to <see cref="SaveWriter"/>, which writes it off the frame; saves
/// of one frame are taken together at its end and reach the disk in the order they were asked for. Each
/// file is replaced whole and on its own: a crash between two writes leaves each file from its own last
/// write.
/// </summary>
public static partial class DataManager
{
    public const string intfilename = "intData.json";
    public const string floatfilename = "floatData.json";
    public const string stringfilename = "stringData.json";

    static Store? _store;

    sealed class Store
    {
        public required string IntPath;
        public required string FloatPath;
        public required string StringPath;
        public required OrderedDictionary<string, int> Ints;
        public required OrderedDictionary<string, float> Floats;
        public required OrderedDictionary<string, string> Strings;
        public readonly JsonTableWriter Writer = new();
    }

    public static string intFilepath => S.IntPath;
    public static string floatFilepath => S.FloatPath;
    public static string stringFilepath => S.StringPath;

    static Store S => _store ??= Load();

    /// <summary>Forgets the tables, as a new process would; the next use loads the files again.</summary>
    public static void ResetForNewProcess()
    {
        _store = null;
        _held = null;
    }

    public static void SetInt(string key, int value, bool save = false)
    {
        S.Ints[key] = value;
        if (save)
            SaveDataInt();
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        S.Ints.TryGetValue(key, out var value) ? value : defaultValue;

    public static void SetBool(string key, bool value, bool save = false) => SetInt(key, value ? 1 : 0, save);

    /// <summary>True only for a stored 1; any other stored number is false.</summary>
    public static bool GetBool(string key, bool defaultValue = false) =>
        S.Ints.TryGetValue(key, out var value) ? value == 1 : defaultValue;

    /// <summary>A value that is not finite is refused: the file could not hold it and would no longer load.</summary>
    public static void SetFloat(string key, float value, bool save = false)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"Refused to store {value.ToString(CultureInfo.InvariantCulture)} under {JsonTables.Quote(key)}: not a finite number");
            return;
        }
        S.Floats[key] = value;
        if (save)
            SaveDataFloat();
    }

    public static float GetFloat(string key, float defaultValue = 0f) =>
        S.Floats.TryGetValue(key, out var value) ? value : defaultValue;

    public static void SetString(string key, string value, bool save = false)
    {
        ArgumentNullException.ThrowIfNull(value);
        S.Strings[key] = value;
        if (save)
            SaveDataString();
    }

    public static string GetString(string key, string defaultValue = "") =>
        S.Strings.TryGetValue(key, out var value) ? value : defaultValue;

    static readonly SnapshotSource IntSnapshot = SerializeInts;
    static readonly SnapshotSource FloatSnapshot = SerializeFloats;
    static readonly SnapshotSource StringSnapshot = SerializeStrings;
    static readonly SnapshotSource EmptySnapshot = static () => "{}"u8;

    public static void SaveDataInt()
    {
        if (_held is null)
            SaveWriter.Save(S.IntPath, IntSnapshot, logSaved: true);
    }

    public static void SaveDataBool() => SaveDataInt();

    public static void SaveDataFloat()
    {
        if (_held is null)
            SaveWriter.Save(S.FloatPath, FloatSnapshot, logSaved: true);
    }

    public static void SaveDataString()
    {
        if (_held is null)
            SaveWriter.Save(S.StringPath, StringSnapshot, logSaved: true);
    }

    /// <summary>Writes an empty object to the integer file; memory keeps its values, so the next save restores them.</summary>
    public static void ClearDataInt()
    {
        if (_held is null)
            SaveWriter.Save(S.IntPath, EmptySnapshot, logSaved: false);
    }

    internal static ReadOnlySpan<byte> SerializeInts() => Serialize(S.Ints, static (w, k, v) => w.Add(k, v));

    internal static ReadOnlySpan<byte> SerializeFloats() => Serialize(S.Floats, static (w, k, v) => w.Add(k, v));

    internal static ReadOnlySpan<byte> SerializeStrings() => Serialize(S.Strings, static (w, k, v) => w.Add(k, v));

    // The adders are static lambdas, made once: a save allocates nothing for them.
    static ReadOnlySpan<byte> Serialize<T>(OrderedDictionary<string, T> table, Action<JsonTableWriter, string, T> add)
    {
        var writer = S.Writer;
        writer.Begin();
        foreach (var (key, value) in table)
            add(writer, key, value);
        return writer.End();
    }

    static Store Load()
    {
        var directory = DataPaths.DataDirectory;
        var intPath = Path.Combine(directory, intfilename);
        var floatPath = Path.Combine(directory, floatfilename);
        var stringPath = Path.Combine(directory, stringfilename);
        return new Store
        {
            IntPath = intPath,
            FloatPath = floatPath,
            StringPath = stringPath,
            Ints = LoadTable<int>(intPath, JsonTables.TryReadInts),
            Floats = LoadTable<float>(floatPath, JsonTables.TryReadFloats),
            Strings = LoadTable<string>(stringPath, JsonTables.TryReadStrings),
        };
    }

    static OrderedDictionary<string, T> LoadTable<T>(string path, FileParser<OrderedDictionary<string, T>> parse)
    {
        var result = AtomicFile.Load(path, parse);
        switch (result.Outcome)
        {
            case FileLoadOutcome.Missing:
                Log.ExpectedWarning("No save file found at " + path);
                return [];
            case FileLoadOutcome.Loaded:
            case FileLoadOutcome.FromBackup:
                Log.Info("Data loaded from " + result.SourcePath);
                return result.Value!;
            default:
                // Already logged as an error with the bad file's new name.
                return [];
        }
    }
}
