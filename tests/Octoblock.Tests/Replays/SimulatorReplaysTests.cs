using System.Text;
using Octoblock.Game.Replays;
using Octoblock.Tests.EndToEnd;

namespace Octoblock.Tests.Replays;

/// <summary>The simulator's <c>--replays DIR</c>: every kept replay played again headless, those that no longer end as recorded named.</summary>
public sealed class SimulatorReplaysTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-sim-replays-");

    public void Dispose() => _dir.Delete(recursive: true);

    void Write(string name, string text) => File.WriteAllText(Path.Combine(_dir.FullName, name), text);

    static string Good() => Encoding.UTF8.GetString(ReplayFile.Serialize(ReplayFileTests.Fixture()));

    public static TheoryData<string, string?, int, string> Folders() => new()
    {
        // The recorded end says one more than the moves earn: a rule would have changed under it.
        { "a replay that ends elsewhere", "\"score\":28|\"score\":29", 1, "DIVERGES    b.json: ends on 28, recorded 29" },
        { "a replay that no longer reads", "\"version\":1|\"version\":7", 4, "unreadable  b.json: version: 7" },
        { "nothing wrong", null, 0, "2 reproduce, 0 diverge, 0 unreadable" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Each_replay_is_played_again_and_a_fault_is_named_and_fails_the_run(string folder, string? damage, int exit, string line)
    {
        var good = Good();
        Write("a.json", good);
        Write("b.json", damage is null ? good : good.Replace(damage.Split('|')[0], damage.Split('|')[1], StringComparison.Ordinal));

        var result = SimulatorCommandLineTests.Run(["--replays", _dir.FullName]);

        Assert.True(result.ExitCode == exit, folder + ": " + result);
        Assert.Contains("reproduces  a.json: 2 placements, score 28", result.Stdout, StringComparison.Ordinal);
        Assert.Contains(line, result.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_still_in_play_beside_the_kept_ones_is_left_out_not_called_unreadable()
    {
        Write("a.json", Good());
        // A game in play has no end yet; its record is cut off wherever the last placement left it.
        Write(ReplayShelfStore.CurrentPrefix + "classic.json", Good()[..40]);

        var result = SimulatorCommandLineTests.Run(["--replays", _dir.FullName]);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("in play     current-classic.json", result.Stdout, StringComparison.Ordinal);
        Assert.Contains("1 reproduce, 0 diverge, 0 unreadable", result.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_daily_replay_is_played_from_its_level_and_one_of_another_level_is_unreadable()
    {
        var daily = Encoding.UTF8.GetString(ReplayFile.Serialize(DailyReplayTests.Fixture()));
        Write("d.json", daily);
        // The same moves said to be of the next day: that date makes another board.
        Write("e.json", daily.Replace("\"date\":\"2027-02-01\"", "\"date\":\"2027-02-02\"", StringComparison.Ordinal));

        var result = SimulatorCommandLineTests.Run(["--replays", _dir.FullName]);

        Assert.True(result.ExitCode == 4, result.ToString());
        Assert.Contains("reproduces  d.json: 1 placements, score 1", result.Stdout, StringComparison.Ordinal);
        Assert.Contains("unreadable  e.json: level: is not the daily of 2027-02-02 (redraw 0)", result.Stdout, StringComparison.Ordinal);
    }
}

/// <summary>The desktop program's <c>--replay FILE</c> with a file that will not play: one line, exit code 4, with or without a display.</summary>
public sealed class DesktopReplayOptionTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-replay-cli-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Theory]
    [InlineData("a version to come", "\"version\":1|\"version\":2", "version: 2 is a version this game cannot read")]
    [InlineData("half a file", "<half>", "r.json: ")]
    [InlineData("no such file", "<none>", "file not found")]
    public void A_replay_that_will_not_play_is_one_line_and_exit_code_4(string damage, string how, string expected)
    {
        var path = Path.Combine(_dir.FullName, "r.json");
        var good = Encoding.UTF8.GetString(ReplayFile.Serialize(ReplayFileTests.Fixture()));
        if (how == "<half>")
            File.WriteAllText(path, good[..(good.Length / 2)]);
        else if (how != "<none>")
            File.WriteAllText(path, good.Replace(how.Split('|')[0], how.Split('|')[1], StringComparison.Ordinal));

        var result = DesktopProcess.Run(["--data-dir", Path.Combine(_dir.FullName, "data"), "--replay", path], display: null, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 4, damage + ": " + result);
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }
}
