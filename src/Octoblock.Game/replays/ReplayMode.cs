using System.Globalization;
using Octoblock.Game.Daily;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;

namespace Octoblock.Game.Replays;

/// <summary>
/// The game a watched replay plays: the recorded mode's clear rule, the recorded trays instead of the
/// generator's, a board and score under keys of its own, and nothing counted as a game played. The
/// store is in scratch time meanwhile (<see cref="ReplaySession"/>), so even what it does write goes nowhere.
/// </summary>
public sealed class ReplayMode(Replay replay, GameModeRules recorded) : ClassicMode
{
    public const GameMode ReplayId = (GameMode)90;
    public const string ScoreKey = "ReplayScore";
    public const string CellPrefix = "TR_";

    int _next;
    ReplayTray? _dealt;

    // A level's game keeps its attempt under keys of the replay's own (the store is in scratch time).
    static readonly ModeSaveKeys LevelKeys = ModeSaveKeys.Prefixed("Replay_") with
    {
        NewLevel = "Replay_IsNewLevel",
        LevelStarted = "Replay_IsStartedBefore",
        Placements = "Replay_Placements",
    };

    public const string GoalsKey = "replayLevelGoalsPref";

    public Replay Replay { get; } = replay;

    public GameModeRules Recorded { get; } = recorded;

    /// <summary>The event the game is at: every event before it has been played.</summary>
    public int Next => _next;

    public override GameMode Id => ReplayId;

    public override string Name => "Replay";

    public override bool ScoresCombos => Recorded.ScoresCombos;

    public override bool PlaysLevels => Recorded.PlaysLevels;

    // A watched level is no attempt at the campaign nor at the day.
    public override bool AdvancesCampaign => false;

    public override HudKind Hud => Recorded.Hud;

    public override ModeSaveKeys SaveKeys => Recorded.PlaysLevels ? LevelKeys : base.SaveKeys;

    public override bool PlaysIntroBeforeStart => !Recorded.PlaysLevels && base.PlaysIntroBeforeStart;

    public override TileType? ScriptedTile(int slot, int tile) =>
        _dealt is { } t && slot < t.Shapes.Count && t.TileOf(slot, tile) is var type && type != t.Shapes[slot].Color ? type : null;

    public override LineClearResult ResolvePlacement(ref ulong cells, ref ComboCounter combo, int scorePerLine) =>
        Recorded.ResolvePlacement(ref cells, ref combo, scorePerLine);

    public override string CurrentScoreKey => ScoreKey;

    public override bool KeepsBestScore => false;

    public override string CellKeyPrefix => CellPrefix;

    public override bool SavesTray => false;

    public override bool TracksGames => false;

    public override bool RecordsReplays => false;

    // As many offers come as the recorded game had; each is answered as it was.
    public override int ReviveTries
    {
        get
        {
            var n = 0;
            foreach (var e in Replay.Events)
                if (e is ReplayRevive)
                    n++;
            return n;
        }
    }

    public override bool DealsScriptedTrays => true;

    public override bool NextScriptedTray(List<(ShapeName Kind, TileType Color)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        SkipHints();
        if (Peek() is not ReplayTray { How: not ReplayTrayKind.Resumed } tray)
        {
            ReplaySession.Diverged("the game asked for a tray where the record has " + (Peek()?.GetType().Name ?? "its end"));
            return false;
        }
        into.AddRange(tray.Shapes);
        _dealt = tray;
        _next++;
        return true;
    }

    /// <summary>The next event still to play, hints passed over; null at the end.</summary>
    public ReplayEvent? Peek()
    {
        SkipHints();
        return _next < Replay.Events.Count ? Replay.Events[_next] : null;
    }

    /// <summary>The time of the event played last, in milliseconds (0 before any).</summary>
    public int PlayedMs => _next == 0 ? 0 : Replay.Events[_next - 1].Ms;

    public void Advance() => _next++;

    /// <summary>Back to the first event, for the next watch.</summary>
    public void Rewind() => _next = 0;

    void SkipHints()
    {
        while (_next < Replay.Events.Count && Replay.Events[_next] is ReplayHint)
            _next++;
    }

    public override void StartGame(IModeFlow game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Rewind();
        if (Replay.Level is { } level && game is SceneController levels)
            levels.StartLevel(DailyLevels.Make(DateOnly.ParseExact(level.Date, "yyyy-MM-dd", CultureInfo.InvariantCulture), level.Redraw), GoalsKey, "replay of " + level.Date);
        else
            game.StartNormalGame();
        if (game is SceneController scene)
            scene.GameObject.AddComponent<ReplayDriver>().Mode = this;
    }

    public override Action? WonLevelScreen(IModeFlow game) => ResultScreen(game);

    public override Action ResultScreen(IModeFlow game) => () =>
    {
        if (game is not SceneController scene)
            return;
        scene.Board?.LandPendingLineScores();
        ReplaySession.OnGameOver(scene);
    };
}
