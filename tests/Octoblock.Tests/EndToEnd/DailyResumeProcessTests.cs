using System.Globalization;
using System.Text.Json.Nodes;
using Octoblock.Game.Daily;
using Octoblock.Game.Generation;
using Octoblock.Game.Shapes;

namespace Octoblock.Tests.EndToEnd;

/// <summary>The daily through the built program: one process plays the day, the next one, after midnight, resumes it.</summary>
[Collection("Window")]
public sealed class DailyResumeProcessTests(XvfbFixture xvfb) : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-daily-");

    public void Dispose() => _dir.Delete(recursive: true);

    static readonly DateOnly Day = new(2027, 1, 31);

    static JsonObject Ints(string data) => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(data, "intData.json")))!;

    // The next start enters the daily at once, as the calendar's PLAY asks for it.
    static void AskForDaily(string data, JsonObject ints)
    {
        ints["Key_IsRetryGame"] = 1;
        ints["Key_RetryMode"] = 2;
        File.WriteAllText(Path.Combine(data, "intData.json"), ints.ToJsonString());
    }

    // Runs the program until what the test waits for has shown, then closes its window as a player would.
    static ProcessResult RunUntil(string[] args, string display, Func<bool> done)
    {
        using var p = DesktopProcess.Start(args, display);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (p.HasExited || watch.Elapsed > DesktopProcess.DefaultTimeout)
            {
                if (!p.HasExited)
                    p.Kill(entireProcessTree: true);
                Assert.Fail("What the test waits for never showed.\n" + DesktopProcess.Wait(p, TimeSpan.FromSeconds(10)));
            }
            Thread.Sleep(50);
        }
        Assert.True(X11Window.TryFind(display, "Octoblock", out var window), "no window to close");
        X11Window.RequestClose(display, window);
        return DesktopProcess.Wait(p, TimeSpan.FromSeconds(30));
    }

    [WindowFact]
    public void A_daily_left_by_one_process_resumes_in_the_next_after_midnight_as_its_own_day_and_board()
    {
        var display = xvfb.RequireDisplay();
        var data = Path.Combine(_dir.FullName, "data");
        Directory.CreateDirectory(data);
        var config = ShapeAlgorithmConfigLoader.Load(ShapeAlgorithmConfigFiles.PathOf(ShapeAlgorithmConfigFiles.AdventureTarget1), ShapeTemplates.All);
        var pick = DailyTrials.Prepare(Day, config, workers: 2);
        var iso = Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        AskForDaily(data, new JsonObject
        {
            ["IsTutorialDone"] = 1,
            ["DailyDate"] = Day.DayNumber,
            ["Daily_IsNewLevel"] = 1,
            ["DailyRedraws_" + iso] = pick.Redraws,
        });

        // The bot plays until a placement of the day is on disk; then the window is closed as a player would.
        var first = RunUntil(["--data-dir", data, "--dev", "--today", iso, "--autoplay", "--seed", "5", "--window", "270x480"], display,
            () => File.Exists(Path.Combine(data, "intData.json")) && Ints(data)["Daily_Placements"] is { } n && (int)n > 0);
        Assert.True(first.ExitCode == 0, first.ToString());
        var firstLog = string.Join("\n", GameLog.Lines(data));
        Assert.Contains($"Daily {iso}: {DailyLevels.Describe(pick.Level)}", firstLog, StringComparison.Ordinal);
        Assert.Contains("GetTileHolder Daily True", firstLog, StringComparison.Ordinal);
        var left = Ints(data);
        Assert.True((int)left["Daily_Placements"]! > 0, first.ToString());
        Assert.Equal(0, (int)left["Daily_IsNewLevel"]!);
        var board = left.Where(kv => kv.Key.StartsWith("THD_", StringComparison.Ordinal)).ToDictionary(kv => kv.Key, kv => (int)kv.Value!);
        var score = (int)left["DailyScore"]!;

        // The next day: the day in progress is still the one that comes back, board and score as left.
        AskForDaily(data, left);
        // Until the board is filled from the save; the log goes on from the first start, so only what
        // comes after its lines counts.
        var firstLines = GameLog.Lines(data).Length;
        var second = RunUntil(["--data-dir", data, "--dev", "--today", "2027-02-01", "--window", "270x480"], display,
            () => GameLog.Lines(data).Skip(firstLines).Any(l => l.Contains("GetTileHolder Daily False", StringComparison.Ordinal)));
        Assert.True(second.ExitCode == 0, second.ToString());
        var secondLog = string.Join("\n", GameLog.Lines(data).Skip(firstLines));
        Assert.Contains($"Daily {iso}: {DailyLevels.Describe(pick.Level)}", secondLog, StringComparison.Ordinal);
        Assert.DoesNotContain("trials started", secondLog, StringComparison.Ordinal);
        var back = Ints(data);
        Assert.Equal(board, back.Where(kv => kv.Key.StartsWith("THD_", StringComparison.Ordinal)).ToDictionary(kv => kv.Key, kv => (int)kv.Value!));
        Assert.Equal(score, (int)back["DailyScore"]!);
        Assert.Equal(Day.DayNumber, (int)back["DailyDate"]!);
    }
}
