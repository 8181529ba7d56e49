/*
 * Derives the keys and values of the int, float and string tables from the generation number
 * alone, so the process that saves them and a test that reads the files agree without passing
 * data. Each table opens with the number itself under Key, so a file tells which generation it
 * holds.
 */
using System.Globalization;
using Octoblock.Game.Adventure;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Daily;
using Octoblock.Game.Dev;
using Octoblock.Game.Editor;
using Octoblock.Game.Flow;
using Octoblock.Game.Generation;
using Octoblock.Game.Host;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Replays;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.Shapes;
using Octoblock.Game.Stats;
using Octoblock.Game.Trials;
using Octoblock.Game.UI;

namespace Octoblock.SaveChild;

/// <summary>The tables of generation N. The crash test links this file to know what each generation holds.</summary>
public static class Generations
{
    public const string Key = "Generation";
    public const string LevelKey = "CurrentLevel";
    public const int Size = 150;

    public static IEnumerable<(string Key, int Value)> Ints(int n)
    {
        yield return (Key, n);
        // In generation 2, Cell_0 is -62 and Cell_149 is 236.
        for (var i = 0; i < Size; i++)
            yield return ("Cell_" + i.ToString(CultureInfo.InvariantCulture), n * (i + 1) - 64);
    }

    public static IEnumerable<(string Key, float Value)> Floats(int n)
    {
        yield return (Key, n);
        for (var i = 0; i < Size; i++)
            yield return ("F_" + i.ToString(CultureInfo.InvariantCulture), n + i / 8f + 0.1f);
    }

    public static IEnumerable<(string Key, string Value)> Strings(int n)
    {
        yield return (Key, n.ToString(CultureInfo.InvariantCulture));
        // Quotes and a line break exercise the file's escaping, and the tail varies the length: no
        // x at generation 17, one at 18.
        for (var i = 0; i < Size; i++)
            yield return ("S_" + i.ToString(CultureInfo.InvariantCulture), $"gen {n} \"item\" {i}\n" + new string('x', n % 17));
    }
}
