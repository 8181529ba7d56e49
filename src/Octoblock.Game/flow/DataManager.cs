using System.Globalization;
using System.Text;
using System.Text.Json;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Model;

namespace Octoblock.Game.Flow;

/// <summary>
/// The game's persistent key-value store: tables of ints, floats and strings, each mirrored in a JSON file
/// in the data directory, plus the open level goals in the preferences store. Setting a value changes
/// memory only; the file is written when its table is saved, so a caller may set many keys and save once.
/// One store per process, loaded on first use and kept across scene reloads. Main thread only.
/// A save hands a snapshot of its table to <see cref="SaveWriter"/>, which writes it off the frame; saves
/// of one frame are taken together at its end and reach the disk in the order they were asked for. Each
/// file is replaced whole and on its own: a crash between two writes leaves each file from its own last
/// write. Storing the goals commits the preferences at once, so an integer save that follows them (the
/// level they belong to) never reaches the disk before them.
/// </summary>
public static partial class DataManager
{
    public const string intfilename = "intData.json";
    public const string floatfilename = "floatData.json";
    public const string stringfilename = "stringData.json";
    public const string levelGoalsPref = "levelGoalsPref";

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

    /// <summary>
    /// Stores the goals under "levelGoalsPref" and commits the preferences now, ahead of the integer save
    /// (level index, new-level flag) that relies on them.
    /// </summary>
    public static void SaveLevelGoals(List<LevelGoalData> goals)
    {
        ArgumentNullException.ThrowIfNull(goals);
        PlayerPrefs.SetString(levelGoalsPref, LevelGoalsToJson(goals));
        PlayerPrefs.Save();
    }

    /// <summary>The stored goals as new objects; an absent key gives an empty list, a bad text an empty list and an error.</summary>
    public static List<LevelGoalData> LoadLevelGoals()
    {
        var text = PlayerPrefs.GetString(levelGoalsPref, "");
        Log.Info(text);
        if (text.Length == 0)
            return [];
        if (TryParseLevelGoals(text, out var goals, out var reason))
            return goals;
        Log.Error($"Could not read the level goals under \"{levelGoalsPref}\" ({reason}); starting with none");
        return [];
    }

    internal static string LevelGoalsToJson(List<LevelGoalData> goals)
    {
        var sb = new StringBuilder(2 + goals.Count * 70);
        sb.Append('[');
        for (var i = 0; i < goals.Count; i++)
        {
            var g = goals[i];
            if (i > 0)
                sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"GoalType\":{(int)g.GoalType},\"TargetPiece\":{(int)g.TargetPiece},\"TargetCount\":{g.TargetCount},\"TargetScore\":{g.TargetScore}}}");
        }
        sb.Append(']');
        return sb.ToString();
    }

    /// <summary>An array of goal objects, each with the four integer members exactly once and defined enum values.</summary>
    internal static bool TryParseLevelGoals(string text, out List<LevelGoalData> goals, out string reason)
    {
        var read = new List<LevelGoalData>();
        var ok = JsonTables.TryRead(Encoding.UTF8.GetBytes(text), "list", (ref Utf8JsonReader reader, out string why) =>
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                why = "not a JSON array";
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
            {
                if (!TryReadGoal(ref reader, out var goal, out why))
                    return false;
                read.Add(goal);
            }
            if (reader.TokenType != JsonTokenType.EndArray || reader.CurrentDepth != 0)
            {
                why = $"a goal at byte {reader.TokenStartIndex} is not an object";
                return false;
            }
            why = "";
            return true;
        }, out reason);
        goals = read;
        return ok;
    }

    static bool TryReadGoal(ref Utf8JsonReader reader, out LevelGoalData goal, out string reason)
    {
        goal = new LevelGoalData();
        var seen = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var bit = reader.ValueTextEquals("GoalType"u8) ? 1
                : reader.ValueTextEquals("TargetPiece"u8) ? 2
                : reader.ValueTextEquals("TargetCount"u8) ? 4
                : reader.ValueTextEquals("TargetScore"u8) ? 8
                : 0;
            var name = reader.GetString()!;
            if (bit == 0 || (seen & bit) != 0)
            {
                reason = bit == 0 ? $"unknown member {JsonTables.Quote(name)}" : $"member \"{name}\" given twice";
                return false;
            }
            seen |= bit;
            if (!reader.Read() || !JsonTables.Int32Value(ref reader, out var value))
            {
                reason = $"\"{name}\" is not a 32-bit integer";
                return false;
            }
            switch (bit)
            {
                case 1 when Enum.IsDefined((LevelGoalType)value):
                    goal.GoalType = (LevelGoalType)value;
                    break;
                case 2 when Enum.IsDefined((TileType)value):
                    goal.TargetPiece = (TileType)value;
                    break;
                case 4:
                    goal.TargetCount = value;
                    break;
                case 8:
                    goal.TargetScore = value;
                    break;
                default:
                    reason = $"\"{name}\" has no meaning for {value}";
                    return false;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject)
        {
            reason = "a goal does not close";
            return false;
        }
        if (seen != 15)
        {
            reason = "a goal lacks one of GoalType, TargetPiece, TargetCount, TargetScore";
            return false;
        }
        reason = "";
        return true;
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
