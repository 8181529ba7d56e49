using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Octoblock.Game.Model;

namespace Octoblock.Tests.EndToEnd;

/// <summary>
/// The autoplayed game killed without warning (SIGKILL) at random moments, again and again on one
/// data folder: every start must come up, and a classic game in progress must resume exactly as its
/// saved game says, with score and counters that agree with each other.
/// </summary>
[Collection("Window")]
public sealed class KillResumeTests(XvfbFixture xvfb) : IDisposable
{
    const int Kills = 14;
    const string Restored = "Saved game restored: ";

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-kill-");

    public void Dispose() => _dir.Delete(recursive: true);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    [WindowFact]
    public void Every_restart_after_a_kill_resumes_the_game_its_save_holds()
    {
        var display = xvfb.RequireDisplay();
        var data = Path.Combine(_dir.FullName, "data");
        var random = new Random(2026);
        string? expected = null;
        var resumed = 0;
        var inGame = 0;
        for (var run = 0; run <= Kills; run++)
        {
            var last = run == Kills;
            string[] args = ["--data-dir", data, "--autoplay", "--verbose", "--window", "360x640", "--seed", run.ToString(CultureInfo.InvariantCulture)];
            using var p = DesktopProcess.Start(args, display);
            var lines = new List<string>();
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var watch = Stopwatch.StartNew();
            // First the game comes up (and resumes, when its save holds a game); then a random moment of play.
            string? restored = null;
            bool Up()
            {
                lock (lines)
                {
                    restored ??= lines.FirstOrDefault(l => l.Contains(Restored, StringComparison.Ordinal));
                    if (restored is not null)
                        return true;
                    // A save that holds a game must be resumed: wait for that line itself, as other lines
                    // (other threads', the native library's) may come between the game's start and it.
                    if (expected is not null)
                        return false;
                    // Nothing to resume: a line after the game's start without a resume means none came.
                    var start = lines.FindIndex(l => l.Contains("-> Playing", StringComparison.Ordinal) || l.Contains("-> Tutorial", StringComparison.Ordinal));
                    return start >= 0 && start < lines.Count - 1;
                }
            }
            while (!p.HasExited && !Up())
            {
                Thread.Sleep(20);
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), $"run {run} did not come up:\n{Tail(lines)}");
            }
            // The moment is counted in the bot's moves, so a slow machine gets as far as a fast one, then
            // put anywhere inside the next move (a drag, a placement, its save).
            int Moves()
            {
                lock (lines)
                    return lines.Count(l => l.Contains("Autoplay: ", StringComparison.Ordinal));
            }
            var killAfter = Moves() + random.Next(0, 6);
            while (!last && !p.HasExited && Moves() < killAfter)
            {
                Thread.Sleep(20);
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(120), $"run {run} stopped playing:\n{Tail(lines)}");
            }
            if (!last)
                Thread.Sleep(random.Next(0, 1500));
            Assert.False(p.HasExited && !last, $"run {run} ended by itself (exit {(p.HasExited ? p.ExitCode : 0)}):\n{Tail(lines)}");
            lock (lines)
                restored ??= lines.FirstOrDefault(l => l.Contains(Restored, StringComparison.Ordinal));
            if (expected is not null)
            {
                Assert.True(restored is not null, $"run {run} did not resume the saved game {expected}:\n{Tail(lines)}");
                Assert.Equal(expected, restored[(restored.IndexOf(Restored, StringComparison.Ordinal) + Restored.Length)..]);
                resumed++;
            }
            else if (restored is not null && run > 0)
            {
                Assert.Fail($"run {run} resumed a game the save does not hold: {restored}");
            }
            if (last)
            {
                // The last start is ended politely once it is up (and has resumed, when there was a game).
                Assert.False(p.HasExited, $"the last run ended by itself:\n{Tail(lines)}");
                Assert.Equal(0, Kill(p.Id, 15));
                Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the last run did not end after SIGTERM");
                p.WaitForExit();
                Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n{Tail(lines)}");
                break;
            }
            Assert.Equal(0, Kill(p.Id, 9));
            p.WaitForExit();
            lock (lines)
                Assert.DoesNotContain(lines, l => l.Contains("[error]", StringComparison.Ordinal));
            expected = Expected(Path.Combine(data, "intData.json"));
            if (expected is not null)
                inGame++;
        }
        // Most kills must land inside a classic game, or the test proves little.
        Assert.True(resumed >= Kills / 2, $"only {resumed} of {Kills} restarts resumed a game ({inGame} kills in a game)");
    }

    static string Tail(List<string> lines)
    {
        lock (lines)
            return string.Join("\n", lines.TakeLast(40));
    }

    /// <summary>What the next start must restore, from the integer file as the kill left it; none outside a classic game.</summary>
    static string? Expected(string intFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(intFile));
        var v = new Dictionary<string, int>();
        foreach (var p in doc.RootElement.EnumerateObject())
            v[p.Name] = p.Value.GetInt32();
        int Get(string key, int d = 0) => v.TryGetValue(key, out var x) ? x : d;
        if (Get("IsTutorialDone") != 1 || Get("Key_IsNormalModeStartedBefore") != 1)
            return null;
        var cells = new char[64];
        for (var i = 0; i < 64; i++)
        {
            var t = Get("TH_" + (i % 8).ToString(CultureInfo.InvariantCulture) + (i / 8 * 8).ToString(CultureInfo.InvariantCulture), -1);
            cells[i] = t < 0 ? '.' : "0123456789abcd"[t];
        }
        var n = Get("CurShapeSetRemainingCount");
        Assert.InRange(n, 0, 3);
        var tray = string.Join(",", Enumerable.Range(0, n).Select(i => ((ShapeName)Get("CurShapeSetName" + i)).ToString()));
        var score = Get("CurrentScore");
        var placed = Get("NumOfPlayedPiecesInLastGame");
        // Every placement scores at least a point, and the best is never below the score.
        Assert.True(score >= placed, $"score {score} below {placed} placements");
        Assert.True(Get("BestScore") >= score, $"best {Get("BestScore")} below score {score}");
        Assert.InRange(Get("RemainingReviveTries", 2), 0, 2);
        Assert.True(n > 0, "a game in progress with an empty tray");
        return string.Create(CultureInfo.InvariantCulture,
            $"cells {new string(cells)} tray [{tray}] score {score} placed {placed} revives {Get("RemainingReviveTries", 2)} games {Get("NumOfPlayedGames")}");
    }
}
