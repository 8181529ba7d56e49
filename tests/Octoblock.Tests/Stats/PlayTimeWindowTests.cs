using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Octoblock.Game.Stats;
using Octoblock.Tests.EndToEnd;

namespace Octoblock.Tests.Stats;

/// <summary>
/// The desktop game keeps every second it played when it ends between two commits of the time. A
/// scripted run steps 1/60 s a frame and reports its game time at the end, so the seconds it must keep
/// are known exactly; it leaves by the same way out as a window close, QUIT or SIGTERM.
/// </summary>
[Collection("Window")]
public sealed partial class PlayTimeWindowTests(XvfbFixture xvfb) : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-playtime-");

    public void Dispose() => _dir.Delete(recursive: true);

    [GeneratedRegex(@"([0-9.]+) s of game time")]
    private static partial Regex GameTime();

    static int StoredSeconds(string data)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "intData.json")));
        return doc.RootElement.TryGetProperty(PlayStats.Key_TotalSec, out var v) ? v.GetInt32() : 0;
    }

    [WindowFact]
    public void A_run_that_ends_between_two_commits_keeps_the_seconds_since_the_last()
    {
        var display = xvfb.RequireDisplay();
        var data = Path.Combine(_dir.FullName, "data");
        // 16 s: the tutorial waits for the player, so nothing but the 10-second commit saves the time before the end.
        var run = DesktopProcess.Run(["--data-dir", data, "--frames", "960", "--window", "360x640", "--seed", "3"], display);
        Assert.True(run.ExitCode == 0, run.ToString());
        var played = double.Parse(GameTime().Match(run.Stdout + run.Stderr).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(played, 15.9, 16.1);

        // The scene counts from its first frame; the window's first frames come before it.
        Assert.InRange(StoredSeconds(data), (int)played - 1, (int)played);
    }
}
