namespace Octoblock.Game.Services;

/// <summary>
/// Scratch time: while a replay is watched the game it plays may set any value, but nothing reaches the
/// files, and when it ends the tables are as they were before, so the player's saved game, scores and
/// counters never learn of it.
/// </summary>
public static partial class DataManager
{
    sealed record Held(OrderedDictionary<string, int> Ints, OrderedDictionary<string, float> Floats, OrderedDictionary<string, string> Strings);

    static Held? _held;

    /// <summary>Whether values set now stay in memory and are dropped at <see cref="EndScratch"/>.</summary>
    public static bool IsScratch => _held is not null;

    /// <summary>Keeps a copy of every table and stops the saves until <see cref="EndScratch"/>.</summary>
    public static void BeginScratch()
    {
        if (_held is not null)
            return;
        // Saves asked for before this still go out: they are the player's.
        var s = S;
        _held = new Held(new(s.Ints), new(s.Floats), new(s.Strings));
    }

    /// <summary>Puts the tables back as they were at <see cref="BeginScratch"/>; saves write again.</summary>
    public static void EndScratch()
    {
        if (_held is not { } held)
            return;
        _held = null;
        var s = S;
        Restore(s.Ints, held.Ints);
        Restore(s.Floats, held.Floats);
        Restore(s.Strings, held.Strings);
    }

    static void Restore<T>(OrderedDictionary<string, T> table, OrderedDictionary<string, T> copy)
    {
        table.Clear();
        foreach (var (k, v) in copy)
            table.Add(k, v);
    }
}
