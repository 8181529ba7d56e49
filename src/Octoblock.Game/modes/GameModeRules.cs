using Octoblock.Game.Generation;
using Octoblock.Game.Model;

namespace Octoblock.Game.Modes;

/// <summary>What the HUD lays out for a game: the score, best and combo, or a level's goals.</summary>
public enum HudKind
{
    Score = 0,
    LevelGoals = 1,
}

/// <summary>
/// The data store keys a mode's saved game lives under besides its cells and score: the tray, the revive
/// tries and the flag that a game is in progress (none where the mode keeps its own). A reset clears the
/// keys of the mode that ends only, so a game of another mode resumes as it was left.
/// </summary>
/// <remarks>
/// A mode that plays levels also names the flag of a level to be built from its asset (<see cref="NewLevel"/>),
/// the flag of an attempt under way (<see cref="LevelStarted"/>) and, where it counts them, its placements.
/// </remarks>
public sealed record ModeSaveKeys(string TrayCount, string TrayShapePrefix, string ReviveTries, string? StartedBefore)
{
    public string? NewLevel { get; init; }

    public string? LevelStarted { get; init; }

    public string? Placements { get; init; }

    /// <summary>The key of tray slot <paramref name="slot"/>'s shape.</summary>
    public string TrayShape(int slot) => TrayShapePrefix + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The keys of a mode other than the classic one: the classic names behind the mode's own prefix.</summary>
    public static ModeSaveKeys Prefixed(string prefix) =>
        new(prefix + "CurShapeSetRemainingCount", prefix + "CurShapeSetName", prefix + "RemainingReviveTries", null);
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

    /// <summary>Where the mode's tray, revive tries and game-in-progress flag are stored.</summary>
    public abstract ModeSaveKeys SaveKeys { get; }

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

    // Hints.

    /// <summary>Hints a game of this mode starts with (the tutorial's are free, whatever the mode); none unless a mode gives some.</summary>
    public virtual int HintsPerGame => 0;

    // Levels and the HUD.

    /// <summary>Whether a game is an adventure level: its goals, its preset board, gems in the trays.</summary>
    public abstract bool PlaysLevels { get; }

    /// <summary>Whether a won level moves the campaign on (its count, its map's gem and its events).</summary>
    public virtual bool AdvancesCampaign => PlaysLevels;

    public abstract HudKind Hud { get; }

    /// <summary>Whether a finished attempt goes into the daily calendar's record.</summary>
    public virtual bool RecordsDaily => false;

    /// <summary>What comes after a won level instead of the level-completed card; none for that card.</summary>
    public virtual Action? WonLevelScreen(IModeFlow game) => null;

    /// <summary>Whether a game leaves a record beyond its own save (the day's record) and resumes where it was left; not for a level tried on its own.</summary>
    public virtual bool KeepsLevelProgress => true;

    // The flow.

    /// <summary>Whether the board's cover plays before the game starts.</summary>
    public abstract bool PlaysIntroBeforeStart { get; }

    /// <summary>A retry request for this mode may enter it at once after the reload (otherwise the mode selection comes).</summary>
    public virtual bool CanEnterOnRetry(IModeFlow game) => true;

    /// <summary>Starts (or resumes) a game of this mode.</summary>
    public abstract void StartGame(IModeFlow game);

    /// <summary>The result screen of a lost game, chosen when the card comes.</summary>
    public abstract Action ResultScreen(IModeFlow game);

    // Replays.

    /// <summary>Whether each game of this mode is recorded as a replay (the classic game and the daily one are).</summary>
    public virtual bool RecordsReplays => false;

    /// <summary>Whether the trays come from a script (a replay being watched) rather than the generator.</summary>
    public virtual bool DealsScriptedTrays => false;

    /// <summary>The next scripted tray, in slot order, into <paramref name="into"/> (emptied first); false when the script has none.</summary>
    public virtual bool NextScriptedTray(List<(ShapeName Kind, TileType Color)> into) => false;

    /// <summary>The type of tile <paramref name="tile"/> of the scripted tray's shape in <paramref name="slot"/> where it is not the shape's colour (a level's gem); else none.</summary>
    public virtual TileType? ScriptedTile(int slot, int tile) => null;

    /// <summary>What the mode clears besides the shared saved game at a game's end or a restart.</summary>
    public virtual void OnSaveReset(IModeFlow game)
    {
    }
}
