using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Dev;
using Octoblock.Game.Replays;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;

namespace Octoblock.Game.Host;

/// <summary>The game as a host sees it: its window facts, its scene and its exit.</summary>
public static class GameApp
{
    public const string Title = "Octoblock";

    /// <summary>The fixed portrait resolution the game is laid out in.</summary>
    public static readonly Vector2 LogicalSize = SceneLayout.LogicalSize;

    public static GameOptions Options { get; private set; } = new();

    internal static void ResetForNewProcess() => Options = new();

    /// <summary>Called once by a host before the first scene is built.</summary>
    public static void Configure(GameOptions options)
    {
        Options = options;
        if (options.Seed is int seed)
            Rng.Seed(seed);
        PublisherSdk.Configure(options.TestGroup, options.RewardedVideo, options.Seed);
        GameScene.UseGameFont();
        if (options.Watch is { } replay)
            ReplaySession.Begin(replay, new ReplayModes(options.Modes).Find(replay.Mode)!);
    }

    /// <summary>Reads a replay to watch; a file that will not play throws one <see cref="ContentException"/> line.</summary>
    public static Replay ReadReplay(string path, IReadOnlyList<Modes.GameModeRules>? modes = null) =>
        ReplaySession.Open(path, new ReplayModes(modes));

    /// <summary>
    /// Draws the game's art. A host may run it on a worker thread while its window opens (nothing else
    /// touches the art until it is done); otherwise the first scene build draws it.
    /// </summary>
    public static void PrepareArt()
    {
        // The adventure's art shares nothing with the rest, so it is drawn beside it.
        var adventure = Task.Run(AdventureArt.Get);
        SceneArt.Get();
        UIArt.Get();
        adventure.GetAwaiter().GetResult();
    }

    /// <summary>Every sprite the game's art holds, so a host can upload them all before play starts.</summary>
    public static List<Sprite> Sprites()
    {
        var list = new List<Sprite>();
        Collect(SceneArt.Get(), list);
        Collect(UIArt.Get(), list);
        Collect(AdventureArt.Get(), list);
        return list;
    }

    // The art sets grow as screens are added; reading their fields keeps this list complete without a copy of it.
    static void Collect(object art, List<Sprite> into)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var field in art.GetType().GetFields(flags))
        {
            switch (field.GetValue(art))
            {
                case Sprite sprite:
                    into.Add(sprite);
                    break;
                case IEnumerable<Sprite> sprites:
                    into.AddRange(sprites);
                    break;
                case System.Collections.IDictionary map:
                    foreach (var value in map.Values)
                        if (value is Sprite s)
                            into.Add(s);
                    break;
            }
        }
    }

    /// <summary>The colours a host paints while the game loads: the background's top and bottom, and the loading mark.</summary>
    public static (Color Top, Color Bottom, Color Mark) LoadingColors => (TilePalette.BackgroundTop, TilePalette.BackgroundBottom, TilePalette.Accent);

    /// <summary>Builds the scene into the running engine (and again on every reload).</summary>
    public static void Start(Runtime runtime) => runtime.LoadScene(() => BuildAny(Options));

    // The editor's scenes (its screen, a try, an own level) or the game's, with the map's ways into them.
    static void BuildAny(GameOptions options)
    {
        var editor = new Editor.EditorHost(options.Editor, options.Dev, (mode, alter) =>
            BuildScene(options with { Modes = [.. options.Modes, mode] }, autoStart: true, alter));
        if (Editor.EditorScene.Build(editor))
            return;
        BuildScene(options);
        Editor.EditorScene.AttachToMap(editor);
    }

    /// <summary>
    /// The scene, then what the options ask of a development run on top of it: the showcase over a game
    /// that does not start, or the bots that play one (only when the game starts by itself).
    /// </summary>
    public static BuiltScene BuildScene(GameOptions options, bool autoStart = true, Func<Flow.SceneParts, Flow.SceneParts>? alter = null)
    {
        var built = GameScene.Build(options, autoStart, alter);
        if (options.Showcase)
        {
            var showcase = Runtime.Create<BoardShowcase>("BoardShowcase");
            showcase._game = built.Controller;
            showcase._board = built.Board;
            showcase._tiles = built.TileTemplate;
        }
        // A watched replay plays itself; a bot's hand would only get in its way.
        if (options.Autoplay && autoStart && !ReplaySession.IsWatching)
        {
            var bot = Runtime.Create<AutoplayBot>("AutoplayBot");
            bot.Style = options.AutoplayStyle;
            bot.ScreenSize = LogicalSize;
            bot._game = built.Controller;
            Runtime.Create<AdventureAutoplay>("AdventureAutoplay")._game = built.Controller;
            Runtime.Create<FlowAutoplay>("FlowAutoplay")._game = built.Controller;
        }
        return built;
    }

    /// <summary>The window icon.</summary>
    public static Image CreateIcon() => GameArt.WindowIcon();

    /// <summary>Called by the host when the window closes.</summary>
    public static void Exit()
    {
        Statistics.CommitOnExit();
        PlayerPrefs.Save();
        // Everything asked for is on disk before the process ends.
        SaveWriter.Drain();
    }
}
