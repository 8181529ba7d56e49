/*
 * Computes the three tables from n alone, so a writer and a reader can each derive the same
 * content; every table also stores n itself under Key.
 */
using System.Globalization;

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
        // For n = 1 the values run from -63 (i = 0) to 86 (i = 149).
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
        // The tail's length cycles with n: 16 x's at n = 16, none at n = 17.
        for (var i = 0; i < Size; i++)
            yield return ("S_" + i.ToString(CultureInfo.InvariantCulture), $"gen {n} \"item\" {i}\n" + new string('x', n % 17));
    }
}
