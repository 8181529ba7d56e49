using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// The hub of a running game: the single instance every part reaches, its small services
/// (SceneController.Services.cs) and the placement cycle around the tray (SceneController.Tray.cs).
/// </summary>
public sealed partial class SceneController : Component
{
    public enum GameMode
    {
        Normal = 0,
        Adventure = 1,
    }

    public enum ShapeSetCreationMode
    {
        New = 0,
        LoadFromDisk = 1,
        Revive = 2,
    }

    public const string SoundKey_TileDrag = "TileDrag";
    public const string SoundKey_TileDrop = "TileDrop";
    public const string SoundKey_LineMatch = "LineMatch";
    public const string SoundKey_Combo = "Combo";
    public const string SoundKey_Fail = "Fail";
    public const string SoundKey_GameOver = "GameOver";
    public const string SoundKey_HighScore = "HighScore";
    public const string SoundKey_HeartBeep = "HeartBeep";
    public const string SoundKey_NewHighScore = "NewHighScore";

    static SceneController? _instance;

    // Authored references.
    internal Grid? _grid;
    internal GameUI? _gameUI;
    internal GameScreens? _screens;
    internal LevelIntroOutro? _levelIntroOutro;
    internal Template<Tile>? baseTileTemplate;
    internal Template<ShapeSet>? shapeSetTemplate;
    internal GameObject? _newHighScoreObj;
    internal ParticleEmitter? touchParticle;
    internal float _shapeSetActivationDelay = 0.15f;

    /// <summary>False in scenes that tests or tools drive themselves: nothing starts on its own.</summary>
    internal bool _autoStartGame = true;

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

    public GameUI? GameUI => _gameUI;
    public Grid? Board => _grid;
    public LevelIntroOutro? LevelIntroOutro => _levelIntroOutro;

    protected override void Awake()
    {
        _instance = this;
        // The generator reads the template lists and the configuration from here. Until the test
        // group decides (with the full game flow), the classic game plays the first configuration.
        ShapeSetAlgorithm.Context = this;
        _selectedShapeAlgorithmConfig = IsNormalMode ? _shapeAlgorithmConfig_Target1 : _adventureShapeAlgorithmConfig_Target1;
    }

    protected override void Start()
    {
        if (_autoStartGame)
            BeginScene();
    }

    protected override void Update() => UpdateTouchEffect();

    // The touch effect plays where a press hits something touchable.
    void UpdateTouchEffect()
    {
        if (touchParticle is null || _gameState == GameState.Finished || touchParticle.AliveCount > 0)
            return;
        if (!Input.GetMouseButtonDown(0) || Camera.main is not { } cam)
            return;
        if (!Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit))
            return;
        touchParticle.Transform.Position = hit.Point with { Z = 0f };
        touchParticle.Emit(touchParticle.BurstCount);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
        if (ShapeSetAlgorithm.Context == this)
            ShapeSetAlgorithm.Context = null;
    }
}
