using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Generation;
using Octoblock.Game.Modes;
using Octoblock.Game.Replays;
using Octoblock.Game.Services;
using Octoblock.Game.Shapes;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>Authors the whole scene: camera, board, cover, tray, HUD, controller. Called at start and on every reload.</summary>
public static class GameScene
{
    static List<LineMatchWordInfo>? _words;
    static ShapeAlgorithmConfig[]? _configs;
    static List<LevelData>? _levels;
    static bool _levelOptionWarned;

    // Content read once per process; a reset reads it again (a test may point the content folder elsewhere).
    internal static void ResetForNewProcess()
    {
        _words = null;
        _configs = null;
        _levels = null;
        _levelOptionWarned = false;
    }

    /// <summary>The adventure's levels in play order, read once per process.</summary>
    public static List<LevelData> Levels => _levels ??= LevelLoader.LoadAll();


    /// <summary>Reads every authored file the scene needs, once per process; a broken one throws a <see cref="ContentException"/>.</summary>
    public static void LoadContent()
    {
        // The files share nothing, so the slow ones (the clips, the levels) are read side by side; a broken
        // file still surfaces as its own exception, and the first in this order wins when several are.
        var levels = Task.Run(() => Levels);
        var sounds = Task.Run(SoundContent.LoadSoundPack);
        var music = Task.Run(SoundContent.LoadMusics);
        _words ??= PraiseWords.Load();
        _configs ??= LoadConfigs();
        levels.GetAwaiter().GetResult();
        _ = TutorialScene.Steps;
        sounds.GetAwaiter().GetResult();
        music.GetAwaiter().GetResult();
        // A missing font leaves the built-in one; a damaged one is refused before a native parser sees it.
        if (File.Exists(ContentPaths.Combine(FontPath)))
            TrueTypeCheck.ReadFile(ContentPaths.Combine(FontPath), ContentReader.DisplayName(FontPath));
    }

    const string FontPath = "fonts/Comfortaa-Bold.ttf";

    /// <summary>The game's font becomes the default for text that names none (a host may ask early, to build it sooner).</summary>
    public static void UseGameFont()
    {
        var fontPath = ContentPaths.Combine(FontPath);
        if (FontAsset.Default is null && File.Exists(fontPath))
            FontAsset.Default = new FontAsset(fontPath);
    }

    /// <summary>Builds the scene; with <paramref name="autoStart"/> false nothing starts by itself (tests drive it).</summary>
    public static BuiltScene Build(GameOptions options, bool autoStart = true) => Build(options, autoStart, null);

    /// <summary>
    /// Builds the scene and hands the controller its parts in one record; <paramref name="alter"/> may
    /// change the record first (a test leaves a part out to see the build refuse it).
    /// </summary>
    internal static BuiltScene Build(GameOptions options, bool autoStart, Func<SceneParts, SceneParts>? alter)
    {
        UseGameFont();
        ControlBindings.LoadOnce(Runtime.Current!.Input.Bindings);
        var art = SceneArt.Get();
        _words ??= PraiseWords.Load();
        var templates = SceneTemplates.Create(art, _words);
        Runtime.Current!.ClearColor = SceneArt.BackgroundBottom;
        Runtime.Current.Backdrop = art.Background;

        var fit = Runtime.Create<ScreenFit>("ScreenFit");
        var cameraAnimator = BuildCamera(art, fit);
        AudioSetup.Build();
        var grid = BuildBoard(art, templates);
        var cover = BuildCover(art);
        fit._trayBacking = SceneArt.AddSprite(null, "TrayBacking", art.TrayBacking, SceneLayout.TrayCentre, SceneLayout.OrderTray);
        var screens = GameScreensBuilder.Build(options);

        var controller = Runtime.Create<SceneController>("SceneController");
        // The options stay the same for the whole process, so once is enough, not once a reload.
        if (options.Level is not null && !options.Dev && !_levelOptionWarned)
        {
            _levelOptionWarned = true;
            Log.Warning("--level is for development runs (--dev); it is ignored");
        }
        grid._host = controller;
        grid._comboView = screens.GameUI;
        screens.Connect(controller, controller, controller, controller);
        var touch = BuildTouchParticle(art);
        var tutorial = TutorialScene.Build(art);
        var adventure = AdventureScene.Build(art, grid, screens.GameUI, controller);
        // In front of the settings menu and the mode selection, either of which opens it.
        var stats = StatsScreen.Build(screens.GameUI.Transform.Parent!, UIArt.Get(), options.Replays ?? Shelf(options.Modes), options.DailyStreak ?? controller);
        screens.SettingsUI._showStats = stats.Show;
        adventure.Screens.ModeSelection._showStats = stats.Show;
        var configs = _configs ??= LoadConfigs();
        var parts = new SceneParts
        {
            Board = grid,
            BoardCover = cover,
            Screens = screens,
            CameraAnimator = cameraAnimator,
            TileLooks = art.TileLooks,
            TouchParticle = touch,
            TileTemplate = templates.Tile,
            TrayTemplate = templates.ShapeSet,
            TrayPosition = SceneLayout.TrayCentre,
            ShapeTemplates = ShapeTemplates.All,
            NotLongShapeTemplates = ShapeTemplates.NotLongSortedBySize,
            ReviveShapeTemplates = ShapeTemplates.Revive,
            ClassicConfigTarget1 = configs[0],
            ClassicConfigTarget2 = configs[1],
            ClassicConfigTarget3 = configs[2],
            AdventureConfigTarget1 = configs[3],
            TutorialTrayTemplate = tutorial.Tray,
            TutorialSets = tutorial.Sets,
            Levels = adventure.Levels,
            AdventureHud = adventure.Hud,
            ModeSelection = adventure.Screens.ModeSelection,
            SagaMap = adventure.Screens.SagaMap,
            SagaMapManager = adventure.Screens.SagaMapManager,
            LevelCompleted = adventure.Screens.LevelCompleted,
            AdventureFail = adventure.Screens.Fail,
            DailyCalendar = adventure.DailyCalendar,
            // The showcase lays its own board over a game that does not start.
            AutoStart = autoStart && !options.Showcase,
            Modes = new GameModes(ReplaySession.Mode is { } watched ? [.. options.Modes, watched] : options.Modes),
            IsDevRun = options.Dev,
            DevStartLevel = options.Dev ? options.Level : null,
            Today = options.Today,
        };
        controller.Wire(alter is null ? parts : alter(parts));
        var replayScreens = BuildReplays(options.Modes, controller, screens, adventure.Screens);

        var grab = Runtime.Create<ShapesGrabController>("ShapesGrabController");
        grab._host = controller;
        Runtime.Create<KeyboardPlay>("KeyboardPlay")._host = controller;
        fit._keyHint = BuildKeyHint();
        fit._controller = controller;
        fit._grab = grab;
        fit._hudFrames.AddRange([screens.GameUI.hudFrame!, screens.SettingsUI.hudFrame!]);
        fit._boardFrames.Add(screens.GameUI.boardFrame!);
        if (replayScreens._viewer?.footFrame is { } foot)
            fit._footFrames.Add(foot);
        foreach (var set in tutorial.Sets)
            if (set.animObject?.GetComponent<TutorialHint>() is { } hint)
                fit._hints.Add(hint);
        fit.Apply(Runtime.Current.ScreenSize);
        PauseCardScene.Build(screens.SettingsUI);
        return new BuiltScene(controller, grid, templates.Tile);
    }

    // The shelf lives as long as the process; the recorder and the viewer's screens are built with each scene.
    static ReplayShelfStore Shelf(IReadOnlyList<GameModeRules> more)
    {
        if (ReplaySession.Shelf is { } shelf)
            return shelf;
        var modes = new ReplayModes(more);
        return ReplaySession.Shelf = new ReplayShelfStore(modes, kept => ReplaySession.Watch(kept.Path, modes));
    }

    static ReplayScreens BuildReplays(IReadOnlyList<GameModeRules> more, SceneController controller, GameScreens screens, AdventureScreens adventure)
    {
        ReplaySession.UseScene(controller.RestartGameScene);
        ReplayRecorder.Attach(controller, Shelf(more));
        var replays = ReplayControls.Instance;
        screens.FailUI._replays = replays;
        screens.HighScoreUI._replays = replays;
        adventure.Fail._replays = replays;
        adventure.LevelCompleted._replays = replays;
        var canvas = screens.GameUI.Transform;
        while (canvas.Parent is { } up && canvas.GameObject.GetComponent<UICanvas>() is null)
            canvas = up;
        var built = ReplayScreensBuilder.Build(canvas, UIArt.Get(), replays);
        built._answeredByReplay = [screens.ReviveUI.ReviveButton, screens.RewardedVideoUI.CloseButton];
        return built;
    }

    static Transform BuildKeyHint()
    {
        var go = new GameObject("KeyHint");
        var hint = go.AddComponent<KeyHint>();
        hint._text = SceneArt.AddText(go.Transform, "Text", Vector3.Zero, 0.3f, SceneArt.TextDim, SceneLayout.OrderHud);
        hint._text.Text = KeyHint.Text;
        go.Transform.Position = SceneLayout.KeyHintPosition;
        return go.Transform;
    }

    // Read once per process; a broken file stops the game with an error naming the file and the field.
    static ShapeAlgorithmConfig[] LoadConfigs()
    {
        string[] files = ["classic-target1.json", "classic-target2.json", "classic-target3.json", "adventure-target1.json"];
        return Array.ConvertAll(files, f => ShapeAlgorithmConfigFiles.Load(f, ShapeTemplates.All));
    }

    static Animator BuildCamera(SceneArt art, ScreenFit fit)
    {
        var cam = Runtime.Create<Camera>("Main Camera", null, SceneLayout.CameraPosition);
        cam.ScreenSize = SceneLayout.LogicalSize;
        cam.OrthographicSize = SceneLayout.LogicalSize.Y / (2f * SceneLayout.PixelsPerCell);
        Camera.main = cam;
        var animator = cam.GameObject.AddComponent<Animator>();
        CameraShakes.AddTo(animator, cam.Transform, () => fit.CameraRest);
        fit._camera = cam;

        // The backdrop stays put while the camera shakes, so it is not the camera's child.
        var bg = SceneArt.AddSprite(null, "Background", art.Background, SceneLayout.CameraPosition with { Z = 0f }, SceneLayout.OrderBackground);
        bg.Size = new Vector2(SceneLayout.LogicalSize.X / SceneLayout.PixelsPerCell + 1f, 2f * cam.OrthographicSize + 1f);
        fit._background = bg;
        return animator;
    }

    static Grid BuildBoard(SceneArt art, SceneTemplates templates)
    {
        var board = new GameObject("Board");
        var grid = board.AddComponent<Grid>();
        grid.lineMatchEffectTemplate = templates.LineMatchEffect;
        grid.lineMatchScoreTemplate = templates.LineMatchScore;
        grid.comboPopupTemplate = templates.ComboPopup;
        grid.bigClearEffectTemplate = templates.BigClear;
        grid._gridBG = SceneArt.AddSprite(board.Transform, "BoardPanel", art.BoardPanel, SceneLayout.BoardCentre, SceneLayout.OrderBoardPanel).GameObject;
        var cells = new GameObject("Cells", board.Transform);
        grid._gridTile = cells;
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                SceneArt.AddSprite(cells.Transform, $"Cell {x},{y}", art.EmptyCell, new Vector3(x, y, 0f), SceneLayout.OrderEmptyCell);
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var holder = Runtime.Create<TileHolder>($"TileHolder {x},{y}", board.Transform, new Vector3(x, y, 0f));
                var shallow = SceneArt.AddSprite(holder.Transform, "Shallow", art.TileSprites[0], Vector3.Zero, SceneLayout.OrderShallow, Color.White.WithAlpha(GameArt.LandingPreviewOpacity));
                shallow.Enabled = false;
                holder._sprRend_TileShallow = shallow;
                var rim = SceneArt.AddSprite(holder.Transform, "ShallowRim", art.TileOutline, Vector3.Zero, SceneLayout.OrderShallow + 1);
                rim.Enabled = false;
                holder._sprRend_ShallowRim = rim;
                holder._looks = art.TileLooks;
                var glow = SceneArt.AddSprite(holder.Transform, "Highlight", art.LineHighlight, Vector3.Zero, SceneLayout.OrderHighlight);
                glow.Enabled = false;
                holder._sprRend_PossibleMatchEffects.Add(glow);
            }
        }
        return grid;
    }

    static LevelIntroOutro BuildCover(SceneArt art)
    {
        var root = new GameObject("BoardCover");
        var cover = root.AddComponent<LevelIntroOutro>();
        // Rows in animation order: the intro wipes down from the top row, the outro up from the bottom.
        for (var y = 7; y >= 0; y--)
        {
            var row = new IntroOutroTileRow();
            for (var x = 0; x < 8; x++)
            {
                var go = new GameObject($"Cover {x},{y}", root.Transform);
                go.Transform.LocalPosition = new Vector3(x, y, 0f);
                var tile = go.AddComponent<IntroOutroTile>();
                var face = SceneArt.AddSprite(go.Transform, "Face", art.TileSprites[0], Vector3.Zero, SceneLayout.OrderCover);
                var ring = SceneArt.AddSprite(face.Transform, "Outline", art.TileOutline, Vector3.Zero, SceneLayout.OrderCover + 1, new Color(1f, 1f, 1f, 0.35f));
                tile.Face = face;
                tile.Outline = ring;
                tile._looks = art.TileLooks;
                tile.Motion = go.AddComponent<Animator>();
                IntroOutroTile.AddStates(tile.Motion, face.Transform, face, ring);
                row.tiles.Add(tile);
            }
            cover._rows.Add(row);
        }
        return cover;
    }

    static ParticleEmitter BuildTouchParticle(SceneArt art)
    {
        var p = Runtime.Create<ParticleEmitter>("TouchParticle").Apply(ParticlePresets.Touch, art.SoftParticle);
        p.SortingOrder = SceneLayout.OrderParticles;
        return p;
    }
}
