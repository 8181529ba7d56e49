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

        var first = DesktopProcess.Run(["--data-dir", data, "--dev", "--today", iso, "--autoplay", "--frames", "400", "--seed", "5", "--verbose", "--window", "270x480"], display);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains($"Daily {iso}: {DailyLevels.Describe(pick.Level)}", first.Stdout, StringComparison.Ordinal);
        Assert.Contains("GetTileHolder Daily True", first.Stdout, StringComparison.Ordinal);
        var left = Ints(data);
        Assert.True((int)left["Daily_Placements"]! > 0, first.ToString());
        Assert.Equal(0, (int)left["Daily_IsNewLevel"]!);
        var board = left.Where(kv => kv.Key.StartsWith("THD_", StringComparison.Ordinal)).ToDictionary(kv => kv.Key, kv => (int)kv.Value!);
        var score = (int)left["DailyScore"]!;

        // The next day: the day in progress is still the one that comes back, board and score as left.
        AskForDaily(data, left);
        var second = DesktopProcess.Run(["--data-dir", data, "--dev", "--today", "2027-02-01", "--frames", "60", "--verbose", "--window", "270x480"], display);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains($"Daily {iso}: {DailyLevels.Describe(pick.Level)}", second.Stdout, StringComparison.Ordinal);
        Assert.Contains("GetTileHolder Daily False", second.Stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("trials started", second.Stdout, StringComparison.Ordinal);
        var back = Ints(data);
        Assert.Equal(board, back.Where(kv => kv.Key.StartsWith("THD_", StringComparison.Ordinal)).ToDictionary(kv => kv.Key, kv => (int)kv.Value!));
        Assert.Equal(score, (int)back["DailyScore"]!);
        Assert.Equal(Day.DayNumber, (int)back["DailyDate"]!);
    }
}
