using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;

namespace Octoblock.Desktop;

/// <summary>The desktop program's command line.</summary>
internal sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public (int Width, int Height)? Window { get; init; }
    public AutoplayStyle? Autoplay { get; init; }
    public bool FocusPause { get; init; }
    public bool Showcase { get; init; }
    public int? Fps { get; init; }
    public bool Verbose { get; init; }
    public bool Dev { get; init; }
    public int? Level { get; init; }

    /// <summary>Opens the level editor: "" for the player's own levels, else the levels folder to edit.</summary>
    public string? Editor { get; init; }
    public DateOnly? Today { get; init; }
    public int? TestGroup { get; init; }
    public RewardedVideoBehaviour RewardedVideo { get; init; }
    public string? Replay { get; init; }

    /// <summary>
    /// A scripted run (a frame limit or the bot) steps the game's clock by a fixed time a frame, so it
    /// does the same at any frame rate; normal play, and a screenshot alone, follow the wall clock.
    /// </summary>
    public bool SteppedClock => Frames is not null || Autoplay is not null;

    /// <summary>Frames a second a scripted run's clock steps by.</summary>
    public const int SteppedRate = 60;

    /// <summary>
    /// The frame-rate cap (0: none). A scripted run is capped at its step rate unless told otherwise, so
    /// that a bot watched in the window moves as fast as a player would.
    /// </summary>
    public int FrameCap => Fps ?? (SteppedClock ? SteppedRate : FramePacer.DefaultCap);

    /// <summary>Losing the focus pauses normal play; a scripted run only when it asks to.</summary>
    public bool PausesWithoutFocus => !SteppedClock || FocusPause;

    /// <summary>Reads the arguments: the options to run with, or one line of error (exit 2), or the help or version text.</summary>
    public static CommandLineResult<DesktopOptions> Parse(IReadOnlyList<string> args)
    {
        // To add an option: declare it here, give it a property above and set that in the builder below.
        var cli = new CommandLine("Octoblock", "A block-placing puzzle on an 8x8 board.");
        var dataDir = cli.Text("--data-dir", "DIR", "keep saves, preferences and the log in DIR\n(default: the user's data folder, or $OCTOBLOCK_DATA_DIR)");
        var seed = cli.Int("--seed", "N", "seed the random source, so a run can be repeated");
        var frames = cli.Int("--frames", "N", "quit after N frames (for scripts); the game's clock then steps 1/60 s a frame", min: 1);
        var screenshot = cli.Text("--screenshot", "FILE", "write what the window shows as PNG after the last frame\n(with --frames: frame N; without: the frame showing when the game ends)");
        var window = cli.Value<(int, int)>("--window", "WxH", "initial window size in pixels, e.g. 540x960", TryParseSize, "a size WIDTHxHEIGHT between 100 and 16384 pixels, like 540x960");
        var fps = cli.Int("--fps", "N", "cap the frame rate at N per second (0: no cap; default 240, with vsync;\nwith --frames or --autoplay 60, the rate their clock steps by)", min: 0, max: 1000);
        var verbose = cli.Flag("--verbose", "show every log line on the console, not only warnings and errors");
        var autoplay = cli.OptionalChoice("--autoplay", "STYLE", "let a bot play (with =lose it plays badly on purpose,\nso revives and result screens come soon)",
            AutoplayStyle.Best, ("best", AutoplayStyle.Best), ("lose", AutoplayStyle.Lose));
        var focusPause = cli.Flag("--focus-pause", "with --frames or --autoplay: pause when the window loses the focus,\nas normal play does (scripted runs otherwise play on)");
        var showcase = cli.Flag("--showcase", "show every tile type on the board");
        var dev = cli.Flag("--dev", "development run: rewarded videos always offered, Q ends the game");
        var level = cli.Int("--level", "N", "with --dev: start the adventure at level N (for level authors)", min: 1);
        var editor = cli.OptionalText("--editor", "DIR", "open the level editor: saves into your own levels in the data folder,\nor with DIR into that levels folder (its levels.json list)");
        var today = cli.Value<DateOnly>("--today", "DATE", "with --dev: play the daily as if the local date were DATE (ISO, 2027-01-31)",
            static (string t, out DateOnly d) => DateOnly.TryParseExact(t, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out d), "an ISO date such as 2027-01-31");
        var testGroup = cli.Int("--test-group", "N", "play as A/B test group N instead of the drawn one");
        var rewardedVideo = cli.Choice("--rewarded-video", "MODE", "rewarded videos are available (default), unavailable or fail",
            ("available", RewardedVideoBehaviour.Available),
            ("unavailable", RewardedVideoBehaviour.Unavailable),
            ("fail", RewardedVideoBehaviour.Fail));
        var replay = cli.Text("--replay", "FILE", "watch a replay file (one the game kept in its data folder's replays/);\na damaged one is one line and exit code 4");

        return cli.Parse(args, v => new DesktopOptions
        {
            DataDir = v.Get(dataDir),
            Seed = v.Get(seed),
            Frames = v.Get(frames),
            Screenshot = v.Get(screenshot),
            Window = v.Get(window),
            Fps = v.Get(fps),
            Verbose = v.Get(verbose),
            Autoplay = v.Get(autoplay),
            FocusPause = v.Get(focusPause),
            Showcase = v.Get(showcase),
            Dev = v.Get(dev),
            Level = v.Get(level),
            Editor = v.Get(editor),
            Today = v.Get(today),
            TestGroup = v.Get(testGroup),
            RewardedVideo = v.Get(rewardedVideo) ?? RewardedVideoBehaviour.Available,
            Replay = v.Get(replay),
        });
    }

    /// <summary>
    /// Splits at the first x of either case: "540x960" has it at index 3, giving 540 and 960. On
    /// failure the size stays (0, 0).
    /// </summary>
    static bool TryParseSize(string s, out (int, int) size)
    {
        size = default;
        var x = s.IndexOfAny(['x', 'X']);
        // The index is -1 without a separator and 0 without a width, as in "x960"; both are
        // rejected.
        if (x <= 0)
            return false;
        // NumberStyles.None admits digits only, so signs, spaces and a second x ("540x960x2")
        // fail, as do an empty height ("540x") and a number too big for int.
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return false;
        // Both bounds are inclusive and apply to each side: 100x16384 passes, 99x960 does not.
        if (w is < 100 or > 16384 || h is < 100 or > 16384)
            return false;
        size = (w, h);
        return true;
    }
}
