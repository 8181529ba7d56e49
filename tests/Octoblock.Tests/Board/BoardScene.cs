using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Host;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Scene;
using Octoblock.Headless;

namespace Octoblock.Tests.Board;

/// <summary>
/// The real game scene in the headless host, with nothing started by itself: a test lays tiles on the
/// board, gives the tray the shapes it wants and plays them with the pointer, as a player would.
/// Sounds go to a recorder whose clips carry the names of the sounds the game asked for.
/// </summary>
public sealed class BoardScene : IDisposable
{
    public const float Frame = 1f / 60f;

    readonly string _dir = Directory.CreateTempSubdirectory("octoblock-board-").FullName;
    readonly bool _console = Log.WriteToConsole;

    public BoardScene(int seed = 7, GameMode mode = GameMode.Normal, float frameTime = Frame, GameOptions? options = null, bool autoStart = false, Vector2? screen = null)
    {
        GameProcess.Reset();
        DataPaths.SetOverride(_dir);
        Log.WriteToConsole = false;
        Rng.Seed(seed);
        Host = new HeadlessHost(frameTime, screen, Audio);
        Host.LoadScene(() => GameApp.BuildScene(options ?? new GameOptions(), autoStart));
        Controller = SceneController.instance ?? throw new InvalidOperationException("no controller");
        Controller.activeGameMode = mode;
        Board = Grid.instance ?? throw new InvalidOperationException("no board");
        Grab = Host.Runtime.FindObjectOfType<ShapesGrabController>() ?? throw new InvalidOperationException("no drag controller");
        SoundSystem.Instance!.soundPackSO = NamedPack();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public SceneController Controller { get; }
    public Grid Board { get; }
    public ShapesGrabController Grab { get; }
    public RecordingAudio Audio { get; } = new();

    /// <summary>Seconds since the scene started, as the tweens count them.</summary>
    public double Now => Host.Runtime.RealTime;

    public void Dispose()
    {
        GameProcess.Reset();
        Log.WriteToConsole = _console;
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    static readonly string[] SoundNames =
    [
        "TileDrag", "TileDrop", "LineMatch", "Combo", "LevelIntro", "LevelOutro", "Fail", "GameOver", "HighScore", "NewHighScore", "HeartBeep",
        .. Enum.GetNames<LineMatchWord>().Where(n => n != "None").Select(n => "Word_" + n),
    ];

    internal static SoundPackSO NamedPack()
    {
        var pack = new SoundPackSO();
        foreach (var name in SoundNames)
        {
            var g = new SoundEffectGroup { name = name, maximumInstances = 10 };
            g.SoundEffects.Add(new SoundEffect { audioClip = new AudioClip(name, new float[100], 1, 1000) });
            pack.soundEffectGroups.Add(g);
        }
        return pack;
    }

    /// <summary>Lays tiles on the board: rows top (y = 7) first, '.' empty, '#' red, a digit or a..d a tile type.</summary>
    public List<Tile> Fill(params string[] rows)
    {
        var tiles = new List<Tile>();
        for (var r = 0; r < rows.Length; r++)
        {
            var y = rows.Length - 1 - r;
            for (var x = 0; x < rows[r].Length; x++)
            {
                var c = rows[r][x];
                if (c == '.')
                    continue;
                var type = c == '#' ? TileType.Red : (TileType)(c <= '9' ? c - '0' : c - 'a' + 10);
                tiles.Add(PlaceTile(x, y, type));
            }
        }
        return tiles;
    }

    public Tile PlaceTile(int x, int y, TileType type)
    {
        var tile = Controller.baseTileTemplate!.Instantiate(null, new Vector3(x, y, 0f));
        tile.Init(type);
        Assert.True(Board.TryAbsorbPresetTile(tile));
        return tile;
    }

    /// <summary>A tray of the given shapes, brought in and ready to be grabbed.</summary>
    public List<Shape> GiveTray(params (ShapeName Kind, TileType Color)[] shapes)
    {
        var list = shapes.Select(s => Controller.CreateShape(s.Kind, s.Color)).ToList();
        Controller.CreateShapeSetWith(list);
        Host.StepSeconds(0.6f);
        Assert.True(Controller.CanGrabShapes());
        return list;
    }

    public Shape GiveShape(ShapeName kind, TileType color = TileType.Blue) => GiveTray((kind, color))[0];

    /// <summary>Where the pointer goes so that a drag puts the shape's origin cell on <paramref name="index"/>.</summary>
    public static Vector3 PointerFor(Shape shape, BoardIndex index) =>
        new(index.x - 0.5f + shape.Length.X * 0.5f, index.y - 1f, 0f);

    /// <summary>Presses on the shape's first tile.</summary>
    public void Press(Shape shape) => Host.PressAtWorld(shape.IndexTilePairs[0].tile.Transform.Position);

    /// <summary>Drags the held shape until its origin cell is over <paramref name="index"/>, and lets it catch up.</summary>
    public void HoverAt(Shape shape, BoardIndex index)
    {
        Host.DragToWorld(PointerFor(shape, index));
        Host.StepSeconds(0.25f);
    }

    /// <summary>Picks the shape up, drags it over <paramref name="index"/> and drops it there.</summary>
    public void Drop(Shape shape, BoardIndex index)
    {
        Press(shape);
        HoverAt(shape, index);
        Host.ReleaseAndStep();
    }

    /// <summary>Runs frames until every delayed call of the clear has run (popups, line score).</summary>
    public void Settle(float seconds = 1.2f) => Host.StepSeconds(seconds);

    public int Played(string sound) => Audio.Plays.Count(p => p.Clip == sound);

    /// <summary>Every live component of a type in the scene.</summary>
    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in Host.Runtime.Roots)
            if (!root.IsDestroyed)
                root.GetComponentsInChildren(list);
        return list;
    }

    public TileHolder Holder(int x, int y) => Board.GetTileHolderByIndex(new BoardIndex(x, y))!;

    public bool Occupied(int x, int y) => Holder(x, y).CurrentTile is not null;

    /// <summary>Steps frame by frame until <paramref name="done"/> holds; the seconds it took, or fails.</summary>
    public double StepUntil(Func<bool> done, float maxSeconds = 5f)
    {
        var start = Now;
        while (!done())
        {
            Assert.True(Now - start < maxSeconds, "the awaited moment never came");
            Host.Step();
        }
        return Now - start;
    }
}

/// <summary>An audio backend that only writes down what it was asked to play.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    int _next;

    public List<(string Clip, float Pitch, double Time)> Plays { get; } = [];

    public bool IsAvailable => true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Plays.Add((clip.Name, pitch, Runtime.Current?.RealTime ?? 0));
        return ++_next;
    }

    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Stop(int voice) { }
    public void Update() { }
}
