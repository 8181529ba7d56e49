using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Services;

namespace Octoblock.Game.Adventure;

/// <summary>
/// The adventure's levels and the goals of the one being played: builds the working copy of a
/// level's goals (or reads the saved one back), counts collected gems and the score against them,
/// drives the goal widgets and announces the level's completion. One per scene; each level is
/// played by a fresh one after a reload.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>The highest board row index; turns board rows into table rows.</summary>
    public const int gridSize = 7;

    public const string CurrentLevelIndex = "CurrentLevelIndex";

    const float GemFlyDelayStep = 0.1f;

    static LevelManager? _instance;

    internal static void ResetForNewProcess() => _instance = null;

    // Authored in the scene.
    internal List<LevelData> levels = [];
    internal Grid? grid;
    internal ILevelGoalsView? _gameUI;

    List<LevelGoalData> currentLevelGoals = [];
    LevelData? currentLevel;
    bool isScoreLevel;
    bool _listening;
    ILevelSource? _source;
    CampaignLevels? _campaign;

    /// <summary>Raised once when the last open goal of the level is met; the index moves on after its listeners.</summary>
    public event Action? LevelCompleted;

    public static LevelManager? Instance
    {
        get => Runtime.FindLive(ref _instance, includeInactive: true);
    }

    public bool IsScoreLevel => isScoreLevel;

    /// <summary>The goals still open, in the order they are shown.</summary>
    public List<LevelGoalData> CurrentLevelGoals => currentLevelGoals;

    /// <summary>The first open goal's target score (score levels).</summary>
    public int CurrentLevelMaxScore => currentLevelGoals.Count > 0 ? currentLevelGoals[0].TargetScore : 0;

    public LevelData? CurrentLevelData => currentLevel;

    /// <summary>Where the levels come from: the campaign over <see cref="levels"/> unless another source was given.</summary>
    public ILevelSource Source => _source ?? (_campaign ??= new CampaignLevels(() => levels));

    /// <summary>Plays the levels of <paramref name="source"/> from now on (none: the campaign again) and reads its progress.</summary>
    public void UseSource(ILevelSource? source)
    {
        _source = source;
        currentLevel = null;
        Source.Load();
    }

    /// <summary>True when the last <see cref="StartLevel"/> had to rebuild a level in progress from its asset.</summary>
    public bool RebuiltFromAsset { get; private set; }

    protected override void Awake()
    {
        _instance = this;
        Get_CurrentLevelIndex();
    }

    protected override void OnDestroy()
    {
        grid?.TilesCollected -= OnTilesCollected;
        ScoreManager.Event_CurrentScoreChanged -= OnCurrentScoreChange;
        _listening = false;
        if (_instance == this)
            _instance = null;
    }

    /// <summary>The game around the levels, handed in by the scene.</summary>
    internal ILevelHost? _host;

    /// <summary>The game the levels are played in, and the view their goals show on: handed in when the scene is built.</summary>
    internal void Connect(ILevelHost host, ILevelGoalsView view)
    {
        _host = host;
        _gameUI = view;
    }

    /// <summary>Shows the goals on <paramref name="view"/> from now on (a test's recorder instead of the HUD).</summary>
    internal void ShowGoalsOn(ILevelGoalsView view) => _gameUI = view;

    bool IsGameFinished => _host?.IsGameFinished == true;

    /// <summary>Starts listening to the board's clears and the score, in the adventure only.</summary>
    public void Init()
    {
        if (_host?.Mode.PlaysLevels != true)
            return;
        if (_listening)
            return;
        _listening = true;
        grid?.TilesCollected += OnTilesCollected;
        ScoreManager.Event_CurrentScoreChanged += OnCurrentScoreChange;
    }

    /// <summary>The current level's goals, new from its asset or as saved, onto the HUD.</summary>
    public void StartLevel()
    {
        currentLevel = Source.Current;
        RebuiltFromAsset = false;
        if (_host?.IsNeedNewAdventureLevel ?? true)
        {
            CopyGoalsFromAsset();
        }
        else
        {
            currentLevelGoals = LevelGoalsStore.LoadLevelGoals(Source.GoalsKey);
            if (!AreUsableSavedGoals(currentLevelGoals, currentLevel))
            {
                // The level in progress cannot go on without its goals: play it again from the start.
                Log.Warning($"No usable goals saved for level {GetCurrentLevelIndex() + 1} in progress; the level starts again from its beginning");
                RebuiltFromAsset = true;
                _host?.RequireNewAdventureLevel();
                CopyGoalsFromAsset();
            }
        }
        isScoreLevel = currentLevelGoals[0].GoalType == LevelGoalType.Score;
        if (isScoreLevel)
        {
            _gameUI?.AddLevelScore(ScoreManager.CurrentScore, currentLevelGoals[0].TargetScore);
        }
        else
        {
            foreach (var goal in currentLevelGoals)
                _gameUI?.AddRequirement(goal.TargetPiece, goal.TargetCount);
        }
        _gameUI?.OnRequirementsCompleted();
    }

    void CopyGoalsFromAsset()
    {
        currentLevelGoals = new List<LevelGoalData>(currentLevel!.Goals.Count);
        foreach (var goal in currentLevel.Goals)
            currentLevelGoals.Add(new LevelGoalData(goal));
        LevelGoalsStore.SaveLevelGoals(currentLevelGoals, Source.GoalsKey);
    }

    // A saved list that is empty, unreadable or holds goals this level cannot show is not one to play on.
    static bool AreUsableSavedGoals(List<LevelGoalData> goals, LevelData level)
    {
        if (goals.Count == 0)
            return false;
        var scoreLevel = level.IsScoreLevel;
        foreach (var g in goals)
        {
            if (scoreLevel ? g.GoalType != LevelGoalType.Score || g.TargetScore <= 0
                : g.GoalType != LevelGoalType.Piece || g.TargetCount <= 0 || !GoalWidgetKinds.HasWidget(g.TargetPiece))
                return false;
        }
        return true;
    }

    /// <summary>The preset tile of board index (x, y): table row 7 − y, entry x.</summary>
    public TileType GetTileTypeFromLevelGrid(BoardIndex coordinate)
    {
        var level = currentLevel ?? Source.Current;
        return level.LevelGrid.Grid.Get(coordinate.x, gridSize - coordinate.y);
    }

    /// <summary>Counts a clear's tiles against the piece goals; gems beyond a goal's need fly nowhere.</summary>
    public void OnTilesCollected(List<Tile> tiles, int score)
    {
        if (isScoreLevel)
            return;
        for (var i = 0; i < currentLevelGoals.Count; i++)
        {
            var goal = currentLevelGoals[i];
            var k = 0;
            foreach (var tile in tiles)
            {
                if (tile.type != goal.TargetPiece)
                    continue;
                if (goal.TargetCount > 0)
                {
                    goal.TargetCount--;
                    _gameUI?.UpdateGemCount(goal.TargetPiece, tile.Transform.Position, k * GemFlyDelayStep);
                }
                k++;
            }
            if (goal.TargetCount <= 0)
            {
                Log.Info("Target Completed");
                currentLevelGoals.RemoveAt(i);
                i--;
            }
        }
        LevelGoalsStore.SaveLevelGoals(currentLevelGoals, Source.GoalsKey);
        CheckFinish();
    }

    /// <summary>Measures the score against the score goal; an equal score completes it.</summary>
    public void OnCurrentScoreChange(int currentScore)
    {
        // After the game is over (the reset to 0 among them) the bar keeps what the level reached.
        if (!isScoreLevel || currentLevelGoals.Count == 0 || IsGameFinished)
            return;
        _gameUI?.UpdateLevelScore(currentScore);
        if (currentScore >= currentLevelGoals[0].TargetScore)
        {
            currentLevelGoals.RemoveAt(0);
            CheckFinish();
        }
    }

    /// <summary>With no goal open: the listeners hear of it first, then the index moves on and is stored.</summary>
    public void CheckFinish()
    {
        if (currentLevelGoals.Count > 0)
            return;
        // A game already over (lost, or this level already won) never moves the index: the played
        // levels, the map and the screens would no longer agree with it.
        if (IsGameFinished)
        {
            Log.Warning("Goals met after the game was over; the level stays where it is");
            return;
        }
        Log.Info("Level Completed");
        LevelCompleted?.Invoke();
        Source.Complete();
    }

    public bool IsLevelsCompleted() => Source.IsCompleted;

    /// <summary>The index clamped to the list, so after the last level every read gives the last level.</summary>
    public int GetCurrentLevelIndex() => Source.CurrentIndex;

    public int GetLevelStartScore() => (currentLevel ?? Source.Current).LevelStartScore;

    /// <summary>Whether the source has a level to play.</summary>
    public bool HasLevels => Source.Count > 0;

    /// <summary>The kind of every open goal in goal order, once per goal.</summary>
    public List<TileType> GetCurrentTargetGems()
    {
        var list = new List<TileType>(currentLevelGoals.Count);
        GetCurrentTargetGems(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the open goals' kinds, without allocating.</summary>
    public void GetCurrentTargetGems(List<TileType> into)
    {
        into.Clear();
        foreach (var goal in currentLevelGoals)
            into.Add(goal.TargetPiece);
    }

    /// <summary>The stored index over the number of levels: 0 before the first completion, 1 once all are done.</summary>
    public float GetCompletedLevelsRatio()
    {
        Get_CurrentLevelIndex();
        return Source.Count == 0 ? 0f : Source.CompletedCount / (float)Source.Count;
    }

    public int GetlLevelsCount() => Source.Count;

    public void IncreaseLevelIndex() => Source.Complete();

    /// <summary>Forgets every preference and empties the integer file (maintenance).</summary>
    public void ClearSaveData()
    {
        PlayerPrefs.DeleteAll();
        DataManager.ClearDataInt();
    }

    public void Get_CurrentLevelIndex() => Source.Load();
}
