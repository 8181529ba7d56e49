using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Daily;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Services;

namespace Octoblock.Game.Replays;

/// <summary>
/// Records the game the controller plays, when its mode records replays: the program, the seed and test
/// group, every tray, placement, revive answer and hint with its game time, and the end. The record is
/// saved with the game after each placement and taken up again when the saved game resumes; at the end
/// it goes onto the shelf.
/// </summary>
public sealed class ReplayRecorder : Component
{
    SceneController? _game;
    ReplayShelfStore? _shelf;
    Replay? _replay;
    // Game time (seconds) at which the record's clock stood at _baseMs.
    double _clockAtBase;
    int _baseMs;
    (SceneController.ShapeSetCreationMode How, List<(ShapeName, TileType)> Shapes, List<string?>? Tiles)? _firstTray;
    SnapshotSource? _snapshot;
    Replay? _snapshotOf;

    /// <summary>The game being recorded, or none.</summary>
    public Replay? Current => _replay;

    /// <summary>Listens to <paramref name="game"/> for as long as it lives.</summary>
    public static ReplayRecorder Attach(SceneController game, ReplayShelfStore shelf)
    {
        ArgumentNullException.ThrowIfNull(game);
        var recorder = game.GameObject.AddComponent<ReplayRecorder>();
        recorder._game = game;
        recorder._shelf = shelf;
        game.GameStarted += recorder.OnGameStarted;
        game.TrayDealt += recorder.OnTrayDealt;
        game.ShapePlacedAt += recorder.OnShapePlaced;
        game.ReviveAnswered += recorder.OnReviveAnswered;
        game.GameEnded += recorder.OnGameEnded;
        game.HintShown += recorder.OnHintShown;
        return recorder;
    }

    protected override void OnDestroy()
    {
        if (_game is not { } game)
            return;
        game.GameStarted -= OnGameStarted;
        game.TrayDealt -= OnTrayDealt;
        game.ShapePlacedAt -= OnShapePlaced;
        game.ReviveAnswered -= OnReviveAnswered;
        game.GameEnded -= OnGameEnded;
        game.HintShown -= OnHintShown;
    }

    /// <summary>A hint was shown for the shape in <paramref name="slot"/> on <paramref name="cell"/>.</summary>
    public void OnHintShown(int slot, BoardIndex cell)
    {
        if (_replay is null)
            return;
        _replay.Events.Add(new ReplayHint(Now(), slot, cell));
        SaveCurrent();
    }

    int Now() => _baseMs + (int)Math.Round((SceneController.GameClock - _clockAtBase) * 1000.0);

    static List<(ShapeName, TileType)> Snapshot(IReadOnlyList<Shape> shapes)
    {
        var list = new List<(ShapeName, TileType)>(shapes.Count);
        foreach (var s in shapes)
            list.Add((s.ShapeName, s.IndexTilePairs.Count > 0 ? s.IndexTilePairs[0].tile.type : TileType.Red));
        return list;
    }

    // A shape's tiles one by one, only where they are not all of one type (a level's gems); else none.
    static List<string?>? TilesOf(IReadOnlyList<Shape> shapes)
    {
        List<string?>? tiles = null;
        for (var k = 0; k < shapes.Count; k++)
        {
            var pairs = shapes[k].IndexTilePairs;
            var mixed = false;
            foreach (var p in pairs)
                mixed |= p.tile.type != pairs[0].tile.type;
            if (!mixed)
                continue;
            tiles ??= [];
            while (tiles.Count < k)
                tiles.Add(null);
            tiles.Add(new string([.. pairs.Select(static p => Replay.CellChar(p.tile.type))]));
        }
        return tiles;
    }

    void OnTrayDealt(SceneController.ShapeSetCreationMode how, IReadOnlyList<Shape> shapes)
    {
        if (_replay is null)
        {
            // The first tray of a game is dealt before the game says it has started.
            _firstTray = (how, Snapshot(shapes), TilesOf(shapes));
            return;
        }
        _replay.Events.Add(new ReplayTray(Now(), Kind(how), Snapshot(shapes), TilesOf(shapes)));
    }

    static ReplayTrayKind Kind(SceneController.ShapeSetCreationMode how) => how switch
    {
        SceneController.ShapeSetCreationMode.Revive => ReplayTrayKind.Revive,
        SceneController.ShapeSetCreationMode.LoadFromDisk => ReplayTrayKind.Resumed,
        _ => ReplayTrayKind.New,
    };

    void OnGameStarted(bool resumed)
    {
        var game = _game!;
        var first = _firstTray;
        _firstTray = null;
        _replay = null;
        // Any new game, recorded or not, is no longer the one a result card could offer to watch.
        _shelf?.ForgetLast();
        if (!game.Mode.RecordsReplays)
            return;
        var mode = ReplayModes.NameOf(game.Mode);
        _clockAtBase = SceneController.GameClock;
        if (resumed)
        {
            var kept = _shelf?.LoadCurrent(mode);
            // The record must hold every placement of the saved game, or it would replay another game.
            var placed = game.Mode.SaveKeys.Placements is { } key ? DataManager.GetInt(key, 0) : game.NumOfPlayedPiecesInLastGame;
            if (kept is null || kept.Placements != placed)
            {
                Log.Warning("The resumed game has no record that matches it; it is not recorded");
                return;
            }
            _replay = kept;
            // A moment passes between the game's last placement before it was closed and its first after.
            _baseMs = kept.LastMs + 1000;
        }
        else
        {
            _replay = new Replay
            {
                Program = CommandLine.Version(),
                Rules = ReplayRules.Hash(game.Mode),
                Mode = mode,
                Seed = Rng.LastSeed,
                TestGroup = SceneController.TestTargetGroup,
                StartedUtc = DateTime.UtcNow,
                Level = game.Mode.PlaysLevels ? LevelOf(game) : null,
            };
            _baseMs = 0;
        }
        if (first is { } tray)
            // A resumed level deals a new tray in place of the one it was left with: the viewer must
            // put it in that place too, not wait for the old one to empty.
            _replay.Events.Add(new ReplayTray(Now(), resumed ? ReplayTrayKind.Resumed : Kind(tray.How), tray.Shapes, tray.Tiles));
        SaveCurrent();
    }

    static ReplayLevel LevelOf(SceneController game)
    {
        var date = game.DailyDate;
        Span<TileType> cells = stackalloc TileType[64];
        for (var i = 0; i < 64; i++)
            cells[i] = game.Board?.GetTileHolderByIndex(new BoardIndex(i % 8, i / 8))?.CurrentTile?.type ?? TileType.Empty;
        return new ReplayLevel(DailyRecord.Iso(date), game.DailyLevelFor(date)?.Redraws ?? 0, Replay.BoardText(cells), game.SettledScore);
    }

    void OnShapePlaced(int slot, BoardIndex cell)
    {
        if (_replay is null)
            return;
        _replay.Events.Add(new ReplayPlacement(Now(), slot, cell));
        // Asked for now, snapshotted at the frame's end: the tray this placement brings is in it, and it
        // reaches the disk before the saved game that relies on it.
        SaveCurrent();
    }

    void OnReviveAnswered(bool accepted)
    {
        if (_replay is null)
            return;
        _replay.Events.Add(new ReplayRevive(Now(), accepted));
        SaveCurrent();
    }

    void OnGameEnded()
    {
        if (_replay is not { } replay || _game is not { } game)
            return;
        _replay = null;
        Span<TileType> cells = stackalloc TileType[64];
        for (var i = 0; i < 64; i++)
            cells[i] = game.Board?.GetTileHolderByIndex(new BoardIndex(i % 8, i / 8))?.CurrentTile?.type ?? TileType.Empty;
        replay.End = new ReplayEnd(Math.Max(Now(), replay.LastMs), game.SettledScore, Replay.BoardText(cells));
        _shelf?.Add(replay);
        ReplayShelfStore.DropCurrent(replay.Mode);
        Log.Info("Replay kept: " + replay.Placements.ToString(System.Globalization.CultureInfo.InvariantCulture) + " placements, score "
            + replay.End.Score.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    void SaveCurrent()
    {
        if (_replay is not { } replay)
            return;
        if (_snapshotOf != replay)
        {
            _snapshotOf = replay;
            _snapshot = () => ReplayFile.Serialize(replay);
        }
        ReplayShelfStore.SaveCurrent(replay.Mode, _snapshot!);
    }
}
