using Octoblock.Engine;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Generation;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;
using Octoblock.Game.UI;

namespace Octoblock.Game.Flow;

/// <summary>
/// The hub of a running game: the single instance every part reaches. One partial file per concern:
/// the flow's state machine (FlowMachine), the start-up (Flow), the end of a game and restarts
/// (Ending), the tray and the placement cycle (Tray), making trays (Generation), the saved game
/// (SavedGame), revive (Revive), the tutorial (Tutorial), the screens it drives (Screens), the
/// adventure's seams (Adventure) and the small services the other parts use (Services). docs/flow.md
/// draws the states.
/// </summary>
public sealed partial class SceneController : Component
{
    public enum ShapeSetCreationMode
    {
        New = 0,
        LoadFromDisk = 1,
        Revive = 2,
    }

    public enum GameOverReason
    {
        NoMatchAndNoRemainingRevives = 0,
        ReviveTryFailed = 1,
    }

    public const int MaxReviveTries = GameModeRules.MaxReviveTries;
    public const float MaxReviveTimeToPressButton = 4f;

    static SceneController? _instance;

    // Authored references.
    internal Grid _grid = null!;
    internal GameUI _gameUI = null!;
    internal GameScreens _screens = null!;
    internal LevelIntroOutro _levelIntroOutro = null!;
    internal Template<Tile> baseTileTemplate = null!;
    internal Template<ShapeSet> shapeSetTemplate = null!;
    internal GameObject _newHighScoreObj = null!;
    internal ParticleEmitter touchParticle = null!;
    internal float _shapeSetActivationDelay = 0.15f;
    internal float _levelCompletedDelay = 1f;

    /// <summary>False in scenes that tests or tools drive themselves: nothing starts on its own.</summary>
    internal bool _autoStartGame = true;

    /// <summary>Development run (<c>--dev</c>): videos count as available, Q ends the game.</summary>
    internal bool _isDevRun;

    /// <summary>The single controller; found again after a scene reload.</summary>
    public static SceneController? instance
    {
        get
        {
            if (_instance is null || _instance.GameObject.IsDestroyed || _instance.GameObject.Runtime != Runtime.Current)
                _instance = Runtime.Current?.FindObjectOfType<SceneController>(includeInactive: true);
            return _instance;
        }
    }

    public GameUI GameUI => _gameUI;
    public Grid Board => _grid;
    public LevelIntroOutro LevelIntroOutro => _levelIntroOutro;

    protected override void Awake()
    {
        _instance = this;
        // The generator reads the template lists and the configuration from here; until the test
        // group decides, the mode's first configuration is in place.
        ShapeSetAlgorithm.Context = this;
        // The process-wide score keeper and sound player follow this game's mode and sound switch while it lives.
        ScoreManager.UseModeOf(this);
        SoundSystem.UseSwitch(this);
        _selectedShapeAlgorithmConfig = _mode.FirstGeneratorConfig(GeneratorConfigs);
    }

    protected override void Start()
    {
        // Only a wired controller plays: a bare one (a test's sound switch) has no board or screens to drive.
        if (!_wired)
            return;
        _grid.TilesCollected += OnLinesCollected;
        GameObject.Runtime.PauseChanged += OnPauseChanged;
        _grid.LinesCleared += OnLinesCleared;
        WatchHintEnds();
        _lastSeenScore = ScoreManager.CurrentScore;
        ScoreManager.Event_CurrentScoreChanged += OnScoreChanged;
        if (_autoStartGame)
        {
            BeginScene();
            return;
        }
        // A scene that a test or tool (the showcase) drives plays a classic game past its tutorial at once.
        _isTutorialDone = true;
        EnterState(FlowState.Playing);
    }

    protected override void Update()
    {
        if (_wired)
            CountPlayTime();
        // The touch effect, and the development key that ends the game, as one step.
        if (!_wired || _gameState == GameState.Finished || touchParticle.AliveCount > 0)
            return;
        if (Input.GetMouseButtonDown(0) && Camera.main is { } cam && Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit))
        {
            touchParticle.Transform.Position = hit.Point with { Z = 0f };
            touchParticle.Emit(touchParticle.Particles.Settings.Burst);
        }
        // Only while a game is on: the mode selection or the board's cover has no game to end.
        if (_isDevRun && Input.GetKeyDown(Key.Q) && Flow.CanEnter(FlowState.GameOver))
            SetGameOver(GameOverReason.NoMatchAndNoRemainingRevives);
    }

    protected override void OnDestroy()
    {
        PublisherSdk.OnActiveTestTargetGroupFound -= OnActiveTestTargetGroupFound;
        ScoreManager.Event_CurrentScoreChanged -= OnScoreChanged;
        GameObject.Runtime.PauseChanged -= OnPauseChanged;
        if (_wired)
            DetachScreens();
        DisposeDaily();
        if (_instance == this)
            _instance = null;
        if (ShapeSetAlgorithm.Context == this)
            ShapeSetAlgorithm.Context = null;
        ScoreManager.ForgetModeOf(this);
        SoundSystem.ForgetSwitch(this);
    }
}
