using Octoblock.Game.Adventure;
using Octoblock.Game.Generation;
using Octoblock.Game.Trials;

namespace Octoblock.Game.Daily;

/// <summary>A day's level as the trials left it: the redraw that passed and how many of its attempts the bot won.</summary>
/// <remarks><see cref="Attempts"/> holds the passing redraw's attempts when the trials ran, none when the pick was read back.</remarks>
public sealed record DailyPick(DateOnly Date, int Redraws, int Wins, LevelData Level, SimulatedLevel[]? Attempts = null)
{
    /// <summary>Wins over attempts, in whole percent (integer division).</summary>
    public int WinPercent => Wins * 100 / DailyTrials.Attempts;
}

/// <summary>
/// Makes sure a day can be won before it is offered: the bot plays the day's level many times, each
/// attempt seeded from the date, and the level is drawn again from the next seed until enough attempts
/// win. Only integer rules decide, and the attempts deal from generators of their own, never from the
/// game's random streams, so every machine picks the same level for a date.
/// </summary>
public static class DailyTrials
{
    public const int Attempts = 200;

    /// <summary>Wins out of <see cref="Attempts"/> that make a level fit to be the day's.</summary>
    public const int MinWins = 80;

    /// <summary>An attempt still going after this many placements counts as lost.</summary>
    public const int MaxPlacements = 600;

    /// <summary>Past this many redraws the easiest draw is taken whatever its trials gave (never reached in practice).</summary>
    public const int MaxRedraws = 40;

    /// <summary>The seed of attempt <paramref name="attempt"/> at a redraw of a date.</summary>
    public static int AttemptSeed(DateOnly date, int redraw, int attempt) =>
        unchecked(DailyLevels.Seed(date, redraw) * 31 + attempt * 0x3C6EF35F);

    /// <summary>The attempts at a level, attempt i at index i; the same for any number of workers.</summary>
    public static SimulatedLevel[] Play(LevelData level, DateOnly date, int redraw, ShapeAlgorithmConfig adventureConfig, int workers, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(level);
        return ParallelGames.Play(
            Attempts,
            workers,
            () => new AdventureLevelSimulator(adventureConfig, MaxPlacements),
            (sim, i) =>
            {
                cancel.ThrowIfCancellationRequested();
                return sim.Play(level, AttemptSeed(date, redraw, i));
            });
    }

    public static int CountWins(SimulatedLevel[] attempts)
    {
        ArgumentNullException.ThrowIfNull(attempts);
        var wins = 0;
        foreach (var a in attempts)
            if (a.Won)
                wins++;
        return wins;
    }

    /// <summary>The day's level: the first redraw whose attempts win at least <see cref="MinWins"/> times.</summary>
    public static DailyPick Prepare(DateOnly date, ShapeAlgorithmConfig adventureConfig, int workers, CancellationToken cancel = default)
    {
        for (var redraw = 0; ; redraw++)
        {
            var level = DailyLevels.Make(date, redraw);
            var attempts = Play(level, date, redraw, adventureConfig, workers, cancel);
            var wins = CountWins(attempts);
            if (wins >= MinWins || redraw >= MaxRedraws)
                return new DailyPick(date, redraw, wins, level, attempts);
        }
    }
}
