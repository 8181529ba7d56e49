using System.Globalization;
using System.Text.RegularExpressions;

namespace Octoblock.Tests.EndToEnd;

/// <summary>
/// Time is the host's to give: a scripted run steps the game's clock a fixed time a frame, so it does the
/// same at any frame rate; normal play follows the wall clock, from the moment the loading ends.
/// </summary>
[Collection("Window")]
public sealed partial class SteppedClockTests(XvfbFixture xvfb, ITestOutputHelper output) : IDisposable
{
    static readonly string[] DataFiles = ["intData.json", "floatData.json", "stringData.json", "prefs.json"];

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-clock-");

    public void Dispose() => _dir.Delete(recursive: true);

    [GeneratedRegex("\"time\":\"[^\"]*\"")]
    private static partial Regex TimeStamp();

    [WindowFact]
    public void One_autoplay_command_at_30_fps_and_uncapped_ends_in_the_same_state_and_the_same_picture()
    {
        var display = xvfb.RequireDisplay();
        // Both at once: the second window takes the focus from the first, which a scripted run ignores.
        var runs = new[] { "30", "0" }.Select(fps =>
        {
            var data = Path.Combine(_dir.FullName, "fps" + fps);
            var shot = Path.Combine(_dir.FullName, "fps" + fps + ".png");
            var game = DesktopProcess.Start(["--data-dir", data, "--autoplay=lose", "--seed", "5", "--frames", "720", "--window", "270x480",
                "--screenshot", shot, "--fps", fps], display);
            return (Fps: fps, Data: data, Shot: shot, Game: game);
        }).ToList();
        foreach (var run in runs)
        {
            var result = DesktopProcess.Wait(run.Game, TimeSpan.FromSeconds(120));
            run.Game.Dispose();
            Assert.True(result.ExitCode == 0, result.ToString());
            output.WriteLine($"--fps {run.Fps}: " + result.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith("Ran ", StringComparison.Ordinal)));
        }

        var (slow, fast) = (runs[0], runs[1]);
        foreach (var file in DataFiles)
        {
            var (a, b) = (Path.Combine(slow.Data, file), Path.Combine(fast.Data, file));
            Assert.True(File.Exists(a) == File.Exists(b), $"{file} is in only one of the folders");
            if (File.Exists(a))
                Assert.True(File.ReadAllBytes(a).SequenceEqual(File.ReadAllBytes(b)), $"{file} differs:\n{File.ReadAllText(a)}\n---\n{File.ReadAllText(b)}");
        }
        Assert.True(File.Exists(Path.Combine(slow.Data, "intData.json")), "the runs saved nothing");
        string[] Events(string data) => [.. File.ReadAllLines(Path.Combine(data, "events.jsonl")).Select(l => TimeStamp().Replace(l, ""))];
        var events = Events(slow.Data);
        // The tutorial's steps and the first game's start at least.
        Assert.True(events.Length >= 6, string.Join("\n", events));
        Assert.Equal(events, Events(fast.Data));
        var (pa, pb) = (PngImage.Read(slow.Shot), PngImage.Read(fast.Shot));
        Assert.Equal((pa.Width, pa.Height), (pb.Width, pb.Height));
        var differing = Enumerable.Range(0, pa.Width * pa.Height).Count(i => pa.Rgb(i % pa.Width, i / pa.Width) != pb.Rgb(i % pa.Width, i / pa.Width));
        Assert.True(differing == 0, $"{differing} pixels of the screenshots differ");
    }

    // A second window takes the focus from the first (there is no window manager to give it back): a
    // scripted run plays on through it, unless it asks to pause as normal play does. The run is ended
    // once what it does without the focus has shown, so a slow second window cannot outlast it.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scripted_run_plays_on_without_the_focus_unless_it_asks_to_pause(bool focusPause)
    {
        var display = xvfb.RequireDisplay();
        var data = Path.Combine(_dir.FullName, "run");
        string[] args = ["--data-dir", data, "--autoplay", "--seed", "5", "--frames", "36000", "--window", "270x480"];
        using var game = DesktopProcess.Start(focusPause ? [.. args, "--focus-pause"] : args, display);
        // In play, and with the focus so far.
        GameLog.WaitFor(game, data, "Flow: WaitingForGroup -> ");
        Assert.DoesNotContain(GameLog.Lines(data), l => l.Contains("The window lost the focus", StringComparison.Ordinal));
        using var other = DesktopProcess.Start(["--data-dir", Path.Combine(_dir.FullName, "other"), "--frames", "1", "--window", "200x200"], display);
        var lost = GameLog.WaitFor(game, data, "The window lost the focus")[0];
        if (focusPause)
        {
            // Paused for good: the sound has faded and the still of the last frame shows.
            GameLog.WaitFor(game, data, "Paused: the still of the last frame is shown");
        }
        else
        {
            // Playing on: the bot makes two more moves.
            var moves = GameLog.Lines(data).Count(l => l.Contains("Autoplay: ", StringComparison.Ordinal));
            GameLog.WaitFor(game, data, "Autoplay: ", moves + 2);
        }
        Assert.Equal(0, Signal.Kill(game.Id, 15));
        var result = DesktopProcess.Wait(game, TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(0, DesktopProcess.Wait(other, TimeSpan.FromSeconds(60)).ExitCode);

        var ran = result.Stdout.Split('\n').Single(l => l.StartsWith("Ran ", StringComparison.Ordinal));
        output.WriteLine(lost + "\n" + ran);
        var report = RanReport().Match(ran);
        Assert.True(report.Success, ran);
        var frames = int.Parse(report.Groups[1].Value, CultureInfo.InvariantCulture);
        var gameTime = double.Parse(report.Groups[2].Value, CultureInfo.InvariantCulture);
        if (focusPause)
        {
            Assert.Contains("the game pauses", lost, StringComparison.Ordinal);
            // The frames paused for the fade and the still stood for no game time.
            Assert.True(gameTime < frames / 60.0 - 0.25, ran);
        }
        else
        {
            Assert.Contains("a scripted run plays on", lost, StringComparison.Ordinal);
            // Every step was 1/60 s.
            Assert.Equal((frames / 60.0).ToString("F2", CultureInfo.InvariantCulture), report.Groups[2].Value);
        }
    }

    [GeneratedRegex(@"^Ran (\d+) frames .*; ([0-9.]+) s of game time\)")]
    private static partial Regex RanReport();

    // The group is asked for when the scene starts and arrives 0.3 s later: counted from the end of the
    // loading, not handed the loading's seconds in the first frame.
    [WindowFact]
    public void In_normal_play_the_first_frame_is_not_handed_the_time_the_loading_took()
    {
        var display = xvfb.RequireDisplay();
        var data = Path.Combine(_dir.FullName, "data");
        using var game = DesktopProcess.Start(["--data-dir", data, "--window", "270x480"], display);
        var playable = GameLog.WaitFor(game, data, "] Playable ")[0];
        var group = GameLog.WaitFor(game, data, "OnActiveTestTargetGroupFound")[0];
        Assert.Equal(0, Signal.Kill(game.Id, 15));
        var result = DesktopProcess.Wait(game, TimeSpan.FromSeconds(30));
        Assert.True(result.ExitCode == 0, result.ToString());

        var waited = GameLog.Stamp(group) - GameLog.Stamp(playable);
        output.WriteLine($"{playable}\n{group}");
        Assert.True(waited >= TimeSpan.FromSeconds(0.29), $"the group arrived {waited.TotalMilliseconds:F0} ms after the game was playable, not 300 ms:\n{playable}\n{group}");
    }
}

internal static partial class Signal
{
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    internal static partial int Kill(int pid, int signal);
}
