using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The game as a host sees it: its window facts, its scene and its exit.</summary>
public static class GameApp
{
    public const string Title = "Octoblock";

    /// <summary>The fixed portrait resolution the game is laid out in.</summary>
    public static readonly Vector2 LogicalSize = new(1080, 1920);

    public static GameOptions Options { get; private set; } = new();

    internal static void ResetForNewProcess() => Options = new();

    /// <summary>Called once by a host before the first scene is built.</summary>
    public static void Configure(GameOptions options)
    {
        Options = options;
        if (options.Seed is int seed)
            Rng.Seed(seed);
        PublisherSdk.Configure(options.TestGroup, options.RewardedVideo);
        // The art is drawn here, before the host opens its window, so the window never sits empty.
        SceneArt.Get();
    }

    /// <summary>Builds the scene into the running engine (and again on every reload).</summary>
    public static void Start(Runtime runtime) => runtime.LoadScene(GameScene.Build);

    /// <summary>The window icon.</summary>
    public static Image CreateIcon() => GameArt.WindowIcon();

    /// <summary>Called by the host when the window closes.</summary>
    public static void Exit()
    {
        PlayerPrefs.Save();
        // Everything asked for is on disk before the process ends.
        SaveWriter.Drain();
    }
}
