using System.Text.Json;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;
using Octoblock.Headless;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Adventure;

/// <summary>
/// The whole game started as a player starts it, over a data folder a test prepares: the flow waits
/// for the test group, then enters the mode that the stored flags ask for. <see cref="Restart"/> is
/// closing the app and opening it again: memory is forgotten, the files stay.
/// </summary>
sealed class AdventureFlowScene : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("octoblock-adventure-").FullName;
    readonly bool _console = Log.WriteToConsole;

    public AdventureFlowScene(Action? prepare = null, int seed = 5)
    {
        DataPaths.SetOverride(_dir);
        Log.WriteToConsole = false;
        ForgetProcess();
        Rng.Seed(seed);
        DataManager.SetBool(SceneController.Key_IsTutorialDone, true);
        prepare?.Invoke();
        DataManager.SaveDataInt();
        PlayerPrefs.Save();
        Start();
    }

    public HeadlessHost Host { get; private set; } = null!;

    public SceneController Controller => SceneController.instance ?? throw new InvalidOperationException("no controller");

    public LevelManager Levels => Controller.levelManager ?? throw new InvalidOperationException("no level manager");

    /// <summary>Asks for the adventure at the next start, as the next buttons do.</summary>
    public static void RequestAdventure()
    {
        DataManager.SetBool(SceneController.Key_IsRetryGame, true);
        DataManager.SetInt(SceneController.Key_RetryMode, (int)GameMode.Adventure);
    }

    /// <summary>Opens the mode selection for good: a best score of 1000 and the home button used once.</summary>
    public static void OpenModeSelection(int best = 1000)
    {
        DataManager.SetInt(ScoreManager.Key_BestScore, best);
        PlayerPrefs.SetInt(SceneController.Key_IsHomeClickedAfterAdventure, 1);
    }

    void Start()
    {
        Host = new HeadlessHost(BoardScene.Frame);
        Host.LoadScene(() => GameScene.Build(new GameOptions(), autoStart: true));
        Host.StepSeconds(0.6f);
    }

    /// <summary>The app is closed (its preferences saved on the way out) and opened again.</summary>
    public void Restart()
    {
        PlayerPrefs.Save();
        ForgetProcess();
        Start();
    }

    static void ForgetProcess()
    {
        DataManager.ResetForNewProcess();
        Statistics.ResetForNewProcess();
        PlayerPrefs.ResetForNewProcess();
        ScoreManager.ResetForNewProcess();
        PublisherSdk.ResetForNewProcess();
        SceneController.ResetForNewProcess();
        EventLog.ResetForNewProcess();
        Log.Clear();
    }

    /// <summary>Runs frames until the flow is in <paramref name="state"/>.</summary>
    public void StepUntil(FlowState state, float maxSeconds = 6f)
    {
        for (var t = 0f; Controller.FlowState != state; t += BoardScene.Frame)
        {
            Assert.True(t < maxSeconds, $"the flow never reached {state}; it is in {Controller.FlowState}");
            Host.Step();
        }
    }

    /// <summary>Collects <paramref name="count"/> gems of a kind as one clear would.</summary>
    public void Collect(TileType kind, int count)
    {
        var tiles = new List<Tile>();
        for (var i = 0; i < count; i++)
        {
            var t = Controller.baseTileTemplate!.Instantiate(null, new System.Numerics.Vector3(i, 0f, 0f));
            t.Init(kind);
            tiles.Add(t);
        }
        Levels.OnTilesCollected(tiles, 10);
    }

    /// <summary>The attribution events so far: name and action.</summary>
    public List<(string Name, string Action)> AttributionEvents() => Events("custom_user_event")
        .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("values").GetProperty("action").GetString()!)).ToList();

    public List<JsonElement> Events(string kind)
    {
        var path = Path.Combine(_dir, EventLog.FileName);
        if (!File.Exists(path))
            return [];
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty("kind").GetString() == kind).ToList();
    }

    public TileType Cell(int x, int y) => Grid.instance!.GetTileHolderByIndex(new BoardIndex(x, y))!.CurrentTile?.type ?? TileType.Empty;

    public void Dispose()
    {
        ForgetProcess();
        DataPaths.SetOverride(null);
        Log.WriteToConsole = _console;
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
