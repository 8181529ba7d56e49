using Octoblock.Game.Generation;

namespace Octoblock.Game.Modes;

/// <summary>What the HUD lays out for a game: the score, best and combo, or a level's goals.</summary>
public enum HudKind
{
    Score = 0,
    LevelGoals = 1,
}

/// <summary>The four authored generator configurations a mode chooses from.</summary>
public readonly record struct GeneratorConfigs(
    ShapeAlgorithmConfig? ClassicTarget1,
    ShapeAlgorithmConfig? ClassicTarget2,
    ShapeAlgorithmConfig? ClassicTarget3,
    ShapeAlgorithmConfig? AdventureTarget1);

/// <summary>
/// The rules of one mode of play, chosen when a game starts: how a clear scores, which generator
/// configuration deals, where the game is saved, how many revives it gets and under which video
/// placement, what the HUD shows, how a game starts and what its end shows. The flow, the board and
/// the screens ask these questions instead of asking which mode is on. Rule objects hold no state:
/// one instance serves every game of its mode.
/// </summary>
public abstract class GameModeRules
{
    /// <summary>The revives the modes share between them.</summary>
    public const int MaxReviveTries = 2;

    /// <summary>The value stored under the retry mode key, and what <c>activeGameMode</c> reads.</summary>
    public abstract GameMode Id { get; }

    /// <summary>The mode's name in the log.</summary>
    public virtual string Name => Id.ToString();

    // Line scoring.

    /// <summary>Whether clears build a combo (multiplier, chances, combo popup and markers).</summary>
    public abstract bool ScoresCombos { get; }

    /// <summary>Clears the full lines of a board after a placement and scores them; moves the combo on where the mode has one.</summary>
    public abstract LineClearResult ResolvePlacement(ref ulong cells, ref ComboCounter combo, int scorePerLine);

    // Scores and saves.

    /// <summary>The data store key of the mode's current score.</summary>
    public abstract string CurrentScoreKey { get; }

    /// <summary>Whether the mode's score raises the best score (and the new-best notice and screen follow it).</summary>
    public abstract bool KeepsBestScore { get; }

    /// <summary>The prefix of the board's cell keys.</summary>
    public abstract string CellKeyPrefix { get; }

    /// <summary>Whether the tray is saved with the board, so a closed game resumes with it.</summary>
    public abstract bool SavesTray { get; }

    /// <summary>Whether each game counts as a game played (its placed pieces, and the publisher's game events).</summary>
    public abstract bool TracksGames { get; }

    // Generation.

    /// <summary>The configuration in place before the test group is known.</summary>
    public abstract ShapeAlgorithmConfig? FirstGeneratorConfig(in GeneratorConfigs configs);

    /// <summary>The configuration that deals this mode's trays for the player's test group.</summary>
    public abstract ShapeAlgorithmConfig? ChooseGeneratorConfig(in GeneratorConfigs configs, int testTargetGroup);

    // Revive.

    /// <summary>Revives a game of this mode may take (out of the shared count of <see cref="MaxReviveTries"/>).</summary>
    public abstract int ReviveTries { get; }

    /// <summary>The rewarded-video placement of a revive.</summary>
    public abstract string RevivePlacement { get; }

    // Levels and the HUD.

    /// <summary>Whether a game is an adventure level: its goals, its preset board, gems in the trays.</summary>
    public abstract bool PlaysLevels { get; }

    public abstract HudKind Hud { get; }

    // The flow.

    /// <summary>Whether the board's cover plays before the game starts.</summary>
    public abstract bool PlaysIntroBeforeStart { get; }

    /// <summary>A retry request for this mode may enter it at once after the reload (otherwise the mode selection comes).</summary>
    public virtual bool CanEnterOnRetry(IModeFlow game) => true;

    /// <summary>Starts (or resumes) a game of this mode.</summary>
    public abstract void StartGame(IModeFlow game);

    /// <summary>The result screen of a lost game, chosen when the card comes.</summary>
    public abstract Action ResultScreen(IModeFlow game);

    /// <summary>What the mode clears besides the shared saved game at a game's end or a restart.</summary>
    public virtual void OnSaveReset(IModeFlow game)
    {
    }
}
