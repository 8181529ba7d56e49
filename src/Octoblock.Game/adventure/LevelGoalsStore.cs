using System.Globalization;
using System.Text;
using System.Text.Json;
using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Adventure;

/// <summary>
/// The open level's goals in the preferences store. Storing them commits the preferences at once, so an
/// integer save that follows them (the level they belong to) never reaches the disk before them.
/// </summary>
public static class LevelGoalsStore
{
    public const string levelGoalsPref = "levelGoalsPref";

    /// <summary>
    /// Stores the goals under "levelGoalsPref" and commits the preferences now, ahead of the integer save
    /// (level index, new-level flag) that relies on them.
    /// </summary>
    public static void SaveLevelGoals(List<LevelGoalData> goals) => SaveLevelGoals(goals, levelGoalsPref);

    /// <summary>Stores the goals under a level source's own key; committed at once as above.</summary>
    public static void SaveLevelGoals(List<LevelGoalData> goals, string key)
    {
        ArgumentNullException.ThrowIfNull(goals);
        PlayerPrefs.SetString(key, LevelGoalsToJson(goals));
        PlayerPrefs.Save();
    }

    /// <summary>The stored goals as new objects; an absent key gives an empty list, a bad text an empty list and an error.</summary>
    public static List<LevelGoalData> LoadLevelGoals() => LoadLevelGoals(levelGoalsPref);

    /// <summary>The goals stored under a level source's own key, read as above.</summary>
    public static List<LevelGoalData> LoadLevelGoals(string key)
    {
        var text = PlayerPrefs.GetString(key, "");
        Log.Info(text);
        if (text.Length == 0)
            return [];
        if (TryParseLevelGoals(text, out var goals, out var reason))
            return goals;
        Log.Error($"Could not read the level goals under \"{key}\" ({reason}); starting with none");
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
}
