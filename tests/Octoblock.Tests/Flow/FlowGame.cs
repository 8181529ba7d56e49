using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Host;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Headless;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Flow;

/// <summary>
/// The whole game as a player meets it, launched again and again on one data folder: each
/// <see cref="Launch"/> is a new process (every static forgotten) that starts the real scene by
/// itself. The player's hand is the scripted pointer; sounds go to a recorder.
/// </summary>
public sealed class FlowGame : IDisposable
{
    public const float Frame = 1f / 60f;

    readonly string _dir = Directory.CreateTempSubdirectory("octoblock-flow-").FullName;
    readonly bool _console = Log.WriteToConsole;

    public FlowGame()
    {
        Log.WriteToConsole = false;
    }

    public HeadlessHost Host { get; private set; } = null!;
    public RecordingAudio Audio { get; private set; } = new();
    public GameOptions Options { get; private set; } = new();
    public SceneController Controller => SceneController.instance ?? throw new InvalidOperationException("no controller");
    public Grid Board => Grid.instance ?? throw new InvalidOperationException("no board");
    public string DataDir => _dir;

    /// <summary>Seconds since this launch began, as the delayed calls count them.</summary>
    public double Now => Host.Runtime.RealTime;

    public List<string> Events => File.Exists(EventLog.FilePath) ? [.. File.ReadAllLines(EventLog.FilePath)] : [];

    /// <summary>Starts a new process on the folder: every static is forgotten and the scene starts itself.</summary>
    public void Launch(GameOptions? options = null, int seed = 7)
    {
        ForgetProcess();
        DataPaths.SetOverride(_dir);
        Options = options ?? new GameOptions();
        Rng.Seed(seed);
        PublisherSdk.Configure(Options.TestGroup, Options.RewardedVideo, seed);
        Audio = new RecordingAudio();
        Host = new HeadlessHost(Frame, audio: Audio);
        Host.LoadScene(() => GameApp.BuildScene(Options));
        SoundSystem.Instance!.soundPackSO = BoardScene.NamedPack();
    }

    /// <summary>The window closes: the preferences are written as the desktop does on its way out.</summary>
    public void Close() => GameApp.Exit();

    static void ForgetProcess()
    {
        GameProcess.Reset();
        Log.WriteToConsole = false;
        Log.Clear();
    }

    /// <summary>A launch whose tutorial is already done, so it goes straight into a classic game.</summary>
    public void LaunchPastTutorial(GameOptions? options = null, int seed = 7, Action? store = null, bool playable = true)
    {
        Launch(options, seed);
        StepUntil(() => Controller.FlowState == FlowState.Tutorial);
        DataManager.SetBool(SceneController.Key_IsTutorialDone, true);
        store?.Invoke();
        DataManager.SaveDataInt();
        Launch(options, seed);
        if (playable)
            StepUntilPlayable();
    }

    /// <summary>Writes a board into the store the way a placement saves it: rows top first, '.' empty, '#' red, a digit a type.</summary>
    public static void StoreBoard(params string[] rows) => StoreCells("TH_", rows);

    /// <summary>The same for the board of an adventure level in progress; a letter a to d is a gem type (10 to 13).</summary>
    public static void StoreAdventureBoard(params string[] rows) => StoreCells("THA_", rows);

    static void StoreCells(string prefix, string[] rows)
    {
        for (var r = 0; r < 8; r++)
        {
            var y = 7 - r;
            for (var x = 0; x < 8; x++)
            {
                var c = r < rows.Length ? rows[r][x] : '.';
                var v = c == '.' ? -1 : c == '#' ? 0 : c >= 'a' ? c - 'a' + 10 : c - '0';
                DataManager.SetInt(prefix + x.ToString(CultureInfo.InvariantCulture) + (y * 8).ToString(CultureInfo.InvariantCulture), v);
            }
        }
    }

    public static void StoreTray(params ShapeName[] shapes)
    {
        DataManager.SetInt(SceneController.Key_CurShapeSetRemainingCount, shapes.Length);
        for (var i = 0; i < shapes.Length; i++)
            DataManager.SetInt(SceneController.Key_CurShapeSetName + i.ToString(CultureInfo.InvariantCulture), (int)shapes[i]);
        DataManager.SetBool(SceneController.Key_IsNormalModeStartedBefore, true);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps frame by frame until <paramref name="done"/> holds; the seconds it took, or fails.</summary>
    public double StepUntil(Func<bool> done, float maxSeconds = 10f)
    {
        var start = Now;
        while (!done())
        {
            Assert.True(Now - start < maxSeconds, "the awaited moment never came");
            Host.Step();
        }
        return Now - start;
    }

    /// <summary>Until every shape of the tray is in and may be grabbed.</summary>
    public void StepUntilPlayable(float maxSeconds = 10f)
    {
        StepUntil(() => SceneController.instance is { } sc && sc.CanGrabShapes() && sc.CurrentShapeSet is { } tray
            && tray.shapes.TrueForAll(s => s.GameObject.ActiveInHierarchy), maxSeconds);
        // The last shape's way in.
        Host.StepSeconds(0.4f);
    }

    public Shape Tray(int i) => Controller.CurrentShapeSet!.shapes[i];

    /// <summary>Picks the shape up by its first tile, drags its origin cell over <paramref name="index"/> and lets go.</summary>
    public void Drop(Shape shape, BoardIndex index)
    {
        Host.PressAtWorld(shape.IndexTilePairs[0].tile.Transform.Position);
        Host.DragToWorld(BoardScene.PointerFor(shape, index));
        Host.StepSeconds(0.25f);
        Host.ReleaseAndStep();
    }

    /// <summary>The first index (row by row from the bottom) where the shape may go, or none.</summary>
    public BoardIndex? FirstFit(Shape shape)
    {
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                if (Board.ValidateShapeOnGrid(shape, new BoardIndex(x, y)))
                    return new BoardIndex(x, y);
        return null;
    }

    /// <summary>Drops the shape on its first fit and waits for the placement to settle.</summary>
    public void PlaceAnywhere(Shape shape)
    {
        var at = FirstFit(shape) ?? throw new InvalidOperationException($"{shape.ShapeName} fits nowhere");
        Drop(shape, at);
        Assert.True(shape.IsAbsorbed, $"{shape.ShapeName} was not placed at {at}");
    }

    /// <summary>The board's cells as rows top first: '.' empty, else the type's number in hex.</summary>
    public string[] BoardRows()
    {
        var rows = new string[8];
        for (var r = 0; r < 8; r++)
        {
            var chars = new char[8];
            for (var x = 0; x < 8; x++)
            {
                var t = Board.GetTileHolderByIndex(new BoardIndex(x, 7 - r))!.CurrentTile;
                chars[x] = t is null ? '.' : ((int)t.type).ToString("x", CultureInfo.InvariantCulture)[0];
            }
            rows[r] = new string(chars);
        }
        return rows;
    }

    public int Played(string sound) => Audio.Plays.Count(p => p.Clip == sound);

    public List<double> PlayTimes(string sound) => Audio.Plays.Where(p => p.Clip == sound).Select(p => p.Time).ToList();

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
