using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Host;
using Octoblock.Game.Model;
using Octoblock.Game.Services;

namespace Octoblock.SaveChild;

/// <summary>
/// Loads the data store from the folder given as the first argument, then saves until it is killed, in
/// one of these modes (the second argument):
/// <list type="bullet">
/// <item>"tables" (the default): generation after generation of all three tables, written at once, saying
/// "int N", "float N", "string N" once each save has returned.</item>
/// <item>"burst": the background writer on; bursts of 1 to 12 generations of all three tables asked for
/// back to back (each said as "asked N" first), then a drain, said as "drained N".</item>
/// <item>"levels": the background writer on; level after level started as the adventure does (goals into
/// the preferences, then the level index), one level a frame, said as "asked N" first.</item>
/// <item>"exit": one integer save with the background writer on, then the process ends at once.</item>
/// </list>
/// Generation N of every table is <see cref="Generations"/>' content, so a reader can tell which one a file holds.
/// </summary>
internal static class Program
{
    static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: Octoblock.SaveChild <data folder> [tables|burst|levels|exit]");
            return 2;
        }
        GameProcess.Reset();
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        DataPaths.SetOverride(args[0]);
        var mode = args.Length == 2 ? args[1] : "tables";

        var generation = DataManager.GetInt(Generations.Key, 0);
        var errors = Log.Entries.Count(e => e.Level == LogLevel.Error);
        Console.WriteLine($"ready {generation} {errors}");

        switch (mode)
        {
            case "tables":
                while (true)
                {
                    generation++;
                    SetAll(generation);
                    DataManager.SaveDataInt();
                    Say("int", generation);
                    DataManager.SaveDataFloat();
                    Say("float", generation);
                    DataManager.SaveDataString();
                    Say("string", generation);
                }
            case "burst":
                SaveWriter.UseBackgroundWriter(true);
                var random = new Random(generation);
                while (true)
                {
                    for (var n = random.Next(1, 13); n > 0; n--)
                    {
                        generation++;
                        Say("asked", generation);
                        SetAll(generation);
                        DataManager.SaveDataInt();
                        DataManager.SaveDataFloat();
                        DataManager.SaveDataString();
                    }
                    SaveWriter.Drain();
                    Say("drained", generation);
                }
            case "levels":
                SaveWriter.UseBackgroundWriter(true);
                var level = DataManager.GetInt(Generations.LevelKey, 0);
                while (true)
                {
                    level++;
                    Say("asked", level);
                    SaveWriter.BeginFrame();
                    LevelGoalsStore.SaveLevelGoals([new LevelGoalData { GoalType = LevelGoalType.Piece, TargetPiece = TileType.Gem_Red, TargetCount = level }]);
                    DataManager.SetInt(Generations.LevelKey, level);
                    DataManager.SetBool("IsNewLevel", true, save: true);
                    SaveWriter.EndFrame();
                }
            case "exit":
                SaveWriter.UseBackgroundWriter(true);
                DataManager.SetInt(Generations.Key, generation + 1, save: true);
                Say("asked", generation + 1);
                return 0;
            default:
                Console.Error.WriteLine("unknown mode " + mode);
                return 2;
        }
    }

    static void SetAll(int generation)
    {
        foreach (var (key, value) in Generations.Ints(generation))
            DataManager.SetInt(key, value);
        foreach (var (key, value) in Generations.Floats(generation))
            DataManager.SetFloat(key, value);
        foreach (var (key, value) in Generations.Strings(generation))
            DataManager.SetString(key, value);
    }

    static void Say(string what, int n) => Console.WriteLine(what + " " + n.ToString(CultureInfo.InvariantCulture));
}
