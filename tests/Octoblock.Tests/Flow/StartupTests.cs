/*
 * Launches the game through the FlowGame harness and checks what startup settles: the shape
 * configuration a test group leads to, how the drawn group is stored and reused, and how events
 * reach the log file. Each test launches, steps the game until a flag or flow state is reached,
 * then reads the static state left behind. That state belongs to the process, so the order of
 * launch, steps and close decides what the assertions see.
 */
using Octoblock.Engine;
using Octoblock.Game.Flow;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Flow;

[Collection("Static")]
public sealed class StartupTests
{
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 3, false)]
    [InlineData(4, 1, true)]
    [InlineData(0, 1, true)]
    [InlineData(-1, 1, true)]
    public void The_test_group_picks_the_configuration_and_a_bad_one_plays_the_first(int group, int config, bool error)
    {
        using var g = new FlowGame();
        g.Launch(new GameOptions { TestGroup = group });
        g.StepUntil(() => g.Controller.FlowState == FlowState.Tutorial);
        var c = g.Controller;
        var expected = config switch { 1 => c.ClassicConfigs[0], 2 => c.ClassicConfigs[1], _ => c.ClassicConfigs[2] };
        Assert.Same(expected, c.SelectedShapeAlgorithmConfig);
        // The group follows the full stop with no space, so group 4 is looked up as "Target1.4"
        // and group -1 as "Target1.-1".
        var message = "No valid target group found. Shape algorithm is set to Target1." + group.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(error ? 1 : 0, Log.Count(LogLevel.Error, message));
    }

    [Fact]
    public void The_group_is_drawn_once_kept_and_reported_after_a_moment_and_a_reload_waits_for_nothing()
    {
        using var g = new FlowGame();
        g.Launch();
        g.Step();
        Assert.Equal(FlowState.WaitingForGroup, g.Controller.FlowState);
        // One step is already spent when this count starts, so the wait can come out a step short;
        // the margin of 0.05 either way leaves room for that.
        var waited = g.StepUntil(() => SceneController.IsTestTargetGroupFound);
        Assert.InRange(waited, PublisherSdk.TestGroupDelay - 0.05, PublisherSdk.TestGroupDelay + 0.05);
        var group = SceneController.TestTargetGroup;
        Assert.InRange(group, 1, 3);
        Assert.Equal(group, PlayerPrefs.GetInt(PublisherSdk.Key_TestGroup));
        // A reload in the same process has the group already.
        g.StepUntil(() => g.Controller.FlowState == FlowState.Tutorial);
        g.Controller.RestartGameScene();
        g.Step(2);
        Assert.Equal(FlowState.Tutorial, g.Controller.FlowState);
        g.Close();

        for (var launch = 0; launch < 3; launch++)
        {
            // The seed changes with each launch, so an equal group points to the stored value and
            // not to a repeated draw.
            g.Launch(seed: launch);
            g.StepUntil(() => SceneController.IsTestTargetGroupFound);
            Assert.Equal(group, SceneController.TestTargetGroup);
        }
    }

    [Fact]
    public void Events_are_one_json_line_each_rotated_at_the_cap_and_a_failing_file_is_logged_once()
    {
        using var g = new FlowGame();
        g.Launch();
        EventLog.UtcNow = () => new DateTime(2026, 1, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        PublisherSdk.TrackEventCount("played_games", 3);
        AttributionSdk.TrackCustomUserEvent("level \"1\"", ("gems", 4), ("ok", true));
        var lines = File.ReadAllLines(EventLog.FilePath);
        Assert.Equal(
        [
            """{"time":"2026-01-02T03:04:05.006Z","kind":"event_count","name":"played_games","values":{"count":3}}""",
            """{"time":"2026-01-02T03:04:05.006Z","kind":"custom_user_event","name":"level \"1\"","values":{"gems":4,"ok":true}}""",
        ], lines);

        // The two lines above take 99 and 113 characters without line ends, and the time part
        // alone adds 35 to each new line, so ten more must pass 400 and force a rotation.
        EventLog.MaxBytes = 400;
        for (var i = 0; i < 10; i++)
            PublisherSdk.TrackEvent("e" + i);
        Assert.True(new FileInfo(EventLog.FilePath).Length <= 400);
        Assert.True(File.Exists(Path.Combine(g.DataDir, EventLog.RotatedFileName)));
        Assert.Contains("\"e9\"", File.ReadAllText(EventLog.FilePath));

        // The file turns into a folder: writing fails, once logged, and the game goes on.
        File.Delete(EventLog.FilePath);
        // A folder cannot share its path with a file, so the delete has to come first.
        Directory.CreateDirectory(EventLog.FilePath);
        PublisherSdk.TrackEvent("lost");
        PublisherSdk.TrackEvent("lost too");
        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(EventLog.FileName, StringComparison.Ordinal)));
        g.StepSeconds(1f);
        Directory.Delete(EventLog.FilePath);
    }
}
