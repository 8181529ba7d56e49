using System.Globalization;

namespace Octoblock.Desktop;

/// <summary>The desktop program's command line.</summary>
internal sealed record DesktopOptions
{
    public const string Usage = """
        Usage: Octoblock [options]

          --data-dir DIR       keep saves, preferences and the log in DIR
                               (default: the user's data folder, or $OCTOBLOCK_DATA_DIR)
          --seed N             seed the random source, so a run can be repeated
          --frames N           quit after N frames (for scripts)
          --screenshot FILE    after the last frame, write what the window shows as PNG
          --window WxH         initial window size in pixels, e.g. 540x960
          --fps N              cap the frame rate at N per second (0: no cap; default 240, with vsync)
          --verbose            show every log line on the console, not only warnings and errors
          --autoplay           let a bot play
          --showcase           show every tile type on the board
          --dev                development run: rewarded videos always offered, Q ends the game
          --level N            with --dev: start the adventure at level N (for level authors)
          --test-group N       play as A/B test group N instead of the drawn one
          --rewarded-video M   rewarded videos are available (default), unavailable or fail
          --help               show this text
        """;

    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public (int Width, int Height)? Window { get; init; }
    public bool Autoplay { get; init; }
    public bool Showcase { get; init; }
    public int? Fps { get; init; }
    public bool Verbose { get; init; }
    public bool Dev { get; init; }
    public int? Level { get; init; }
    public int? TestGroup { get; init; }
    public Game.RewardedVideoBehaviour RewardedVideo { get; init; }
    public bool Help { get; init; }

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    o = o with { Help = true };
                    continue;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    continue;
                case "--showcase":
                    o = o with { Showcase = true };
                    continue;
                case "--verbose":
                    o = o with { Verbose = true };
                    continue;
                case "--dev":
                    o = o with { Dev = true };
                    continue;
            }

            if (arg is not ("--data-dir" or "--seed" or "--frames" or "--screenshot" or "--window" or "--fps" or "--test-group" or "--rewarded-video" or "--level"))
            {
                error = $"Unknown option '{args[i]}'.";
                return null;
            }
            var value = inline ?? (i + 1 < args.Count ? args[++i] : null);
            if (string.IsNullOrWhiteSpace(value))
            {
                error = $"Option {arg} needs a value.";
                return null;
            }

            switch (arg)
            {
                case "--data-dir":
                    o = o with { DataDir = value };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = value };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number, not '{value}'.";
                        return null;
                    }
                    o = o with { Seed = seed };
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a number of frames of at least 1, not '{value}'.";
                        return null;
                    }
                    o = o with { Frames = frames };
                    break;
                case "--fps":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps > 1000)
                    {
                        error = $"--fps needs a frame rate from 0 (no cap) to 1000, not '{value}'.";
                        return null;
                    }
                    o = o with { Fps = fps };
                    break;
                case "--level":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
                    {
                        error = $"--level needs a level number of at least 1, not '{value}'.";
                        return null;
                    }
                    o = o with { Level = level };
                    break;
                case "--test-group":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var group))
                    {
                        error = $"--test-group needs a whole number, not '{value}'.";
                        return null;
                    }
                    o = o with { TestGroup = group };
                    break;
                case "--rewarded-video":
                    Game.RewardedVideoBehaviour? behaviour = value switch
                    {
                        "available" => Game.RewardedVideoBehaviour.Available,
                        "unavailable" => Game.RewardedVideoBehaviour.Unavailable,
                        "fail" => Game.RewardedVideoBehaviour.Fail,
                        _ => null,
                    };
                    if (behaviour is null)
                    {
                        error = $"--rewarded-video needs available, unavailable or fail, not '{value}'.";
                        return null;
                    }
                    o = o with { RewardedVideo = behaviour.Value };
                    break;
                case "--window":
                    if (!TryParseSize(value, out var size))
                    {
                        error = $"--window needs a size WIDTHxHEIGHT between 100 and 16384 pixels, like 540x960, not '{value}'.";
                        return null;
                    }
                    o = o with { Window = size };
                    break;
            }
        }
        if (o.Level is not null && !o.Dev)
        {
            error = "--level is for development runs: add --dev.";
            return null;
        }
        return o;
    }

    static bool TryParseSize(string s, out (int, int) size)
    {
        size = default;
        var x = s.IndexOfAny(['x', 'X']);
        if (x <= 0)
            return false;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return false;
        if (w is < 100 or > 16384 || h is < 100 or > 16384)
            return false;
        size = (w, h);
        return true;
    }
}
