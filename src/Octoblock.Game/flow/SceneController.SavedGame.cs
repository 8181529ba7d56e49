using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;

namespace Octoblock.Game.Flow;

/// <summary>
/// The saved game: the controller's persisted counters and flags, the board's cells and the tray,
/// written after every placement and restored when a classic game starts, and cleared at its end.
/// Every value lives in the data store's integer table.
/// </summary>
public sealed partial class SceneController
{
    public const string Key_TutorialStep = "TutorialStep";
    public const string Key_NumOfPlayedGames = "NumOfPlayedGames";
    public const string Key_IsNormalModeStartedBefore = "Key_IsNormalModeStartedBefore";
    public const string Key_NumOfPlayedPiecesInLastGame = "NumOfPlayedPiecesInLastGame";
    public const string Key_IsNewHighScoreBannerShown = "IsNewHighScoreBannerShown";
    public const string Key_RemainingReviveTries = "RemainingReviveTries";
    public const string Key_CurShapeSetRemainingCount = "CurShapeSetRemainingCount";
    public const string Key_CurShapeSetName = "CurShapeSetName";
    public const string Key_TotalSec = Stats.PlayStats.Key_TotalSec;
    // The best when the game began: a resumed game that beat it still ends on the new-best screen.
    // A folder from before it was kept has none (-1), and the stored best stands in.
    public const string Key_BestScoreAtGameStart = "BestScoreAtGameStart";
    public const string Key_TutorialStepScore = "TutorialStepScore";

    int _numOfPlayedGames;
    int _numOfPlayedPiecesInLastGame;
    bool _isNewHighScoreShown;
    bool _isNormalModeStartedBefore;

    // Line scores the board announced but adds only after its popup; a placement's save counts them,
    // so a game that ends with the process resumes with the score its board earned.
    readonly List<int> _unaddedLineScores = [];
    int _lastSeenScore;

    public int NumOfPlayedGames => _numOfPlayedGames;
    public int NumOfPlayedPiecesInLastGame => _numOfPlayedPiecesInLastGame;
    public int RemainingReviveTries => _remainingReviveTries;

    void Get_IsTutorialDone() => _isTutorialDone = DataManager.GetBool(Key_IsTutorialDone, false);

    void Set_IsTutorialDone(bool save) => DataManager.SetBool(Key_IsTutorialDone, _isTutorialDone, save);

    void Get_TutorialStep() => _curTutorialStep = DataManager.GetInt(Key_TutorialStep, 0);

    void Set_TutorialStep(bool save) => DataManager.SetInt(Key_TutorialStep, _curTutorialStep, save);

    void Get_IsMuted() => _isMuted = DataManager.GetBool(Key_IsMuted, false);

    void Get_IsHapticsActive() => _isHapticsActive = DataManager.GetBool(Key_IsHapticsActive, true);

    void Get_NumOfPlayedGames() => _numOfPlayedGames = DataManager.GetInt(Key_NumOfPlayedGames, 0);

    void Set_NumOfPlayedGames(bool save) => DataManager.SetInt(Key_NumOfPlayedGames, _numOfPlayedGames, save);

    void Get_IsNormalModeStartedBefore() => _isNormalModeStartedBefore = DataManager.GetBool(Key_IsNormalModeStartedBefore, false);

    void Set_IsNormalModeStartedBefore(bool save) => DataManager.SetBool(Key_IsNormalModeStartedBefore, _isNormalModeStartedBefore, save);

    void Get_NumOfPlayedPiecesInLastGame() => _numOfPlayedPiecesInLastGame = DataManager.GetInt(Key_NumOfPlayedPiecesInLastGame, 0);

    void Set_NumOfPlayedPiecesInLastGame(bool save) => DataManager.SetInt(Key_NumOfPlayedPiecesInLastGame, _numOfPlayedPiecesInLastGame, save);

    void Get_IsNewHighScoreBannerShown() => _isNewHighScoreShown = DataManager.GetBool(Key_IsNewHighScoreBannerShown, false);

    void Set_IsNewHighScoreBannerShown(bool save) => DataManager.SetBool(Key_IsNewHighScoreBannerShown, _isNewHighScoreShown, save);

    void Get_RemainingReviveTries() => _remainingReviveTries = DataManager.GetInt(_mode.SaveKeys.ReviveTries, MaxReviveTries);

    void Set_RemainingReviveTries(bool save) => DataManager.SetInt(_mode.SaveKeys.ReviveTries, _remainingReviveTries, save);

    public int Get_TotalSec() => (int)Math.Min(Statistics.Book.SecondsPlayed, int.MaxValue);

    // Game time, so a paused game or a stalled frame counts for no more than play did. Committed with
    // each save, and when play pauses: a player who walks away pauses or leaves the window first.
    void CountPlayTime() => Statistics.Book.AddPlayTime(Time.deltaTime);

    void OnPauseChanged()
    {
        if (GameObject.Runtime.IsPaused)
            Statistics.Book.CommitAndSave();
    }

    /// <summary>The value stored for a holder: its tile's type, or -1 when it holds none.</summary>
    static int GetTileHolderDiskVal(TileHolder tileHolder) => tileHolder.CurrentTile is { } tile ? (int)tile.type : (int)TileType.Empty;

    /// <summary>Writes every cell of the board; saves when asked.</summary>
    void Set_Table(bool save)
    {
        foreach (var holder in _grid.TileHolders)
            _grid.Set_TileHolder(holder.Index, GetTileHolderDiskVal(holder), false);
        if (save)
            DataManager.SaveDataInt();
    }

    /// <summary>The type to restore into a holder: from the level's grid for a new adventure level, else the stored cell.</summary>
    int GetTileHolder(TileHolder tileHolder) =>
        _mode.PlaysLevels && _isNeedNewAdventureLevel
            ? (int)GetTileTypeFromLevelGrid(tileHolder.Index)
            : _grid.Get_TileHolder(tileHolder.Index, (int)TileType.Empty);

    void GetAndFill_Table()
    {
        Log.Info("GetTileHolder " + _mode.Name + " " + (_isNeedNewAdventureLevel ? "True" : "False"));
        var unknown = 0;
        foreach (var holder in _grid.TileHolders)
        {
            var v = GetTileHolder(holder);
            if (v < 0)
                continue;
            if (!Enum.IsDefined((TileType)v))
            {
                unknown++;
                continue;
            }
            var tile = baseTileTemplate.Instantiate(null, holder.Transform.Position);
            tile.Init((TileType)v);
            _grid.TryAbsorbPresetTile(tile);
        }
        // The game never stores such a value; the cell stays empty.
        if (unknown > 0)
            Log.Warning($"{unknown.ToString(CultureInfo.InvariantCulture)} stored cell(s) hold no tile type; left empty");
    }

    /// <summary>Writes the tray's count and shape names; saves when asked.</summary>
    void Set_CurrentShapeSet(bool save)
    {
        var shapes = _curShapeSet?.shapes;
        var n = shapes?.Count ?? 0;
        var keys = _mode.SaveKeys;
        DataManager.SetInt(keys.TrayCount, n);
        for (var i = 0; i < n; i++)
            DataManager.SetInt(keys.TrayShape(i), (int)shapes![i].ShapeName);
        if (save)
            DataManager.SaveDataInt();
    }

    /// <summary>The stored tray count, or 0 with a warning when it is not one a tray can have.</summary>
    int StoredShapeCount()
    {
        var n = DataManager.GetInt(_mode.SaveKeys.TrayCount, 0);
        if (n is >= 0 and <= ShapeSet.MaxNumOfShapes)
            return n;
        Log.Warning($"Stored tray count {n.ToString(CultureInfo.InvariantCulture)} is not 0 to {ShapeSet.MaxNumOfShapes.ToString(CultureInfo.InvariantCulture)}; a new tray is dealt");
        return 0;
    }

    void GetAndFill_CurrentShapeSet() =>
        CreateNewShapeSet(StoredShapeCount() > 0 ? ShapeSetCreationMode.LoadFromDisk : ShapeSetCreationMode.New);

    /// <summary>The stored tray's shapes in stored order, each in a new random colour.</summary>
    List<Shape> Get_ShapesFromDisk()
    {
        var n = StoredShapeCount();
        var shapes = new List<Shape>(n);
        for (var i = 0; i < n; i++)
        {
            var k = Math.Clamp(DataManager.GetInt(_mode.SaveKeys.TrayShape(i), 0), 0, Math.Max(0, _shapeTemplates.Count - 1));
            var template = FindShapeTemplate((ShapeName)k) ?? _shapeTemplates[Rng.Gameplay.Range(0, _shapeTemplates.Count)];
            shapes.Add(CreateShape(template, Tile.GetRandomTileType()));
        }
        return shapes;
    }

    /// <summary>
    /// Clears the saved game of the mode in play at its end and before a restart; the best score stays,
    /// and so does the saved game of every other mode (each keeps its own keys).
    /// </summary>
    void ResetSave()
    {
        foreach (var holder in _grid.TileHolders)
            _grid.Set_TileHolder(holder.Index, (int)TileType.Empty, false);
        _curShapeSet = null;
        Set_CurrentShapeSet(false);
        _remainingReviveTries = MaxReviveTries;
        Set_RemainingReviveTries(false);
        // The placed-piece count, the new-best banner and the best at the start belong to the games that keep them.
        if (_mode.TracksGames)
        {
            _numOfPlayedPiecesInLastGame = 0;
            Set_NumOfPlayedPiecesInLastGame(false);
        }
        if (_mode.KeepsBestScore)
        {
            _isNewHighScoreShown = false;
            Set_IsNewHighScoreBannerShown(false);
            DataManager.SetInt(Key_BestScoreAtGameStart, -1);
        }
        if (_mode.SaveKeys.StartedBefore is { } started)
            DataManager.SetBool(started, false);
        if (_mode.SaveKeys.Placements is { } placed)
            DataManager.SetInt(placed, 0);
        _isNormalModeStartedBefore = false;
        RefillHints();
        _mode.OnSaveReset(this);
        _unaddedLineScores.Clear();
        ScoreManager.SetCurrentScore(0);
        DataManager.SaveDataInt();
        DataManager.SaveDataBool();
    }

    /// <summary>
    /// The classic game as the log shows it: the cells bottom row first (a type in hex, '.' empty), the
    /// tray, the score and the counters; what a resumed game must agree with.
    /// </summary>
    internal string DescribeGame()
    {
        var cells = new char[64];
        for (var i = 0; i < 64; i++)
        {
            var t = _grid.GetTileHolderByIndex(new BoardIndex(i % 8, i / 8))?.CurrentTile;
            cells[i] = t is null ? '.' : "0123456789abcd"[Math.Clamp((int)t.type, 0, 13)];
        }
        var tray = _curShapeSet is null ? "" : string.Join(",", _curShapeSet.shapes.ConvertAll(static s => s.ShapeName.ToString()));
        return string.Create(CultureInfo.InvariantCulture,
            $"cells {new string(cells)} tray [{tray}] score {ScoreManager.CurrentScore} placed {_numOfPlayedPiecesInLastGame} revives {_remainingReviveTries} games {_numOfPlayedGames}");
    }

    void SaveAfterPlacement()
    {
        var pending = 0;
        foreach (var s in _unaddedLineScores)
            pending += s;
        if (pending > 0)
        {
            var settled = ScoreManager.CurrentScore + pending;
            DataManager.SetInt(_mode.CurrentScoreKey, settled);
            if (_mode.KeepsBestScore && settled > ScoreManager.BestScore)
                DataManager.SetInt(ScoreManager.Key_BestScore, settled);
        }
        Statistics.Book.CommitPlayTime();
        DataManager.SaveDataInt();
    }

    void OnLinesCleared(int lines, int combo)
    {
        if (_isTutorialDone)
            Statistics.Book.RecordClear(lines, _mode.ScoresCombos ? combo : 0);
    }

    void OnLinesCollected(List<Tile> tiles, int score)
    {
        if (_isTutorialDone && score > 0)
            _unaddedLineScores.Add(score);
    }

    // A line score lands as one rise of at least a line's worth, more than any placement's tiles.
    void OnScoreChanged(int score)
    {
        var rise = score - _lastSeenScore;
        _lastSeenScore = score;
        if (rise >= Grid.ScorePerLineMatch)
            _unaddedLineScores.Remove(rise);
    }
}
