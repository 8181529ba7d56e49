using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game;

namespace Octoblock.SaveChild;

/// <summary>
/// Loads the data store from the folder given as the only argument, then writes generation after
/// generation of all three tables, saying "int N", "float N", "string N" once each save has returned.
/// Generation N of every table is <see cref="Generations"/>' content, so a reader can tell which one a file holds.
/// </summary>
internal static class Program
{
    static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Octoblock.SaveChild <data folder>");
            return 2;
        }
        GameProcess.Reset();
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        DataPaths.SetOverride(args[0]);

        var generation = DataManager.GetInt(Generations.Key, 0);
        var errors = Log.Entries.Count(e => e.Level == LogLevel.Error);
        Console.WriteLine($"ready {generation} {errors}");

        while (true)
        {
            generation++;
            foreach (var (key, value) in Generations.Ints(generation))
                DataManager.SetInt(key, value);
            DataManager.SaveDataInt();
            Console.WriteLine("int " + generation.ToString(CultureInfo.InvariantCulture));

            foreach (var (key, value) in Generations.Floats(generation))
                DataManager.SetFloat(key, value);
            DataManager.SaveDataFloat();
            Console.WriteLine("float " + generation.ToString(CultureInfo.InvariantCulture));

            foreach (var (key, value) in Generations.Strings(generation))
                DataManager.SetString(key, value);
            DataManager.SaveDataString();
            Console.WriteLine("string " + generation.ToString(CultureInfo.InvariantCulture));
        }
    }
}
