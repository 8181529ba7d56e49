/*
 * Proves that a cleared line can be heard, by recording what the built program sends to a sound
 * device. PulseAudioServer starts a private server with a null sink and hands out the environment
 * through which recorder and game reach it. The test starts the recorder first, then lets the game
 * play itself until its output reports a clearing move, and polls the recording until it is loud
 * enough. Only then are both processes ended and the final samples measured, with the game's log
 * attached to failures.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Octoblock.Tests.EndToEnd;

/// <summary>
/// A private sound server with a null output whose monitor can be recorded, started in the test's own
/// process tree and gone with it.
/// </summary>
public sealed class PulseAudioServer : IDisposable
{
    public const string SkipVariable = TestHost.SkipAudioVariable;
    public const string SinkName = "octoblock_test";

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-pulse-");
    /// <summary>
    /// Null when pulseaudio could not be started; Dispose then only has the folder to remove.
    /// </summary>
    readonly Process? _server;

    /// <summary>
    /// Does not throw when the server is missing or slow: the reason goes into Problem, which the
    /// caller must check before using the server.
    /// </summary>
    public PulseAudioServer()
    {
        var runtime = Directory.CreateDirectory(Path.Combine(_dir.FullName, "run")).FullName;
        // Runtime, state, configuration and socket paths all lie in the temporary folder, so
        // server and clients find each other there and not a sound server of the user's session.
        Environment = new Dictionary<string, string>
        {
            ["XDG_RUNTIME_DIR"] = runtime,
            ["PULSE_RUNTIME_PATH"] = Path.Combine(runtime, "pulse"),
            ["HOME"] = _dir.FullName,
            ["XDG_CONFIG_HOME"] = Path.Combine(_dir.FullName, ".config"),
            ["PULSE_STATE_PATH"] = Path.Combine(_dir.FullName, "state"),
            ["PULSE_SERVER"] = "unix:" + Path.Combine(runtime, "pulse", "native"),
        };
        try
        {
            // Not daemonizing keeps the server a direct child that Dispose can stop. With -n the
            // default startup script is skipped, so just the two modules named here are loaded,
            // and a negative idle time keeps it running without clients.
            _server = Start("pulseaudio", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "-n",
                $"--load=module-null-sink sink_name={SinkName}", "--load=module-native-protocol-unix", "--log-target=stderr");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Problem = $"pulseaudio could not be started ({e.Message}). Install it (Debian: apt-get install pulseaudio pulseaudio-utils; .ci/run does) or set {SkipVariable}=1.";
            return;
        }
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (_server.HasExited)
                break;
            // The process being alive does not mean its socket is ready; a successful pactl info
            // does.
            using var info = Start("pactl", "info");
            if (info.WaitForExit(5000) && info.ExitCode == 0)
                return;
            Thread.Sleep(200);
        }
        Problem = "The sound server did not come up within 15 s.";
    }

    public IReadOnlyDictionary<string, string> Environment { get; }
    public string? Problem { get; }

    public Process Start(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        // Laid over the inherited environment, so PATH and the rest stay available to the child.
        foreach (var (k, v) in Environment)
            psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"{file} did not start.");
        // Drained in the background, because a full pipe would block the child; the server logs
        // there. Standard output is left to the caller.
        p.StandardError.ReadToEndAsync();
        return p;
    }

    public void Dispose()
    {
        // The server goes first, as its socket and state live in the folder deleted below.
        if (_server is not null)
            ServerProcess.Stop(_server, TimeSpan.FromSeconds(10));
        _server?.Dispose();
        _dir.Delete(recursive: true);
    }
}

/// <summary>The built program playing on a real sound device: what it plays can be recorded.</summary>
[Collection("Window")]
public sealed partial class AudioOutputTests(XvfbFixture xvfb) : IDisposable
{
    /// <summary>
    /// Samples per second asked of the recorder. Rate / 20 is 1102 samples, about 50 ms, and Rate *
    /// 2 is two seconds.
    /// </summary>
    const int Rate = 22050;
    // RMS of the loudest 50 ms that counts as heard.
    const double Loud = 0.01;
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-audio-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The digit class leaves out 0, so placements that clear nothing do not match.
    /// </summary>
    [GeneratedRegex(@"Autoplay: \w+ to \(\d, \d\), [1-9] line\(s\)")]
    private static partial Regex ClearingMove();

    [SoundFact]
    public async Task A_placement_that_clears_a_line_is_heard_on_the_device()
    {
        var display = xvfb.RequireDisplay();
        using var pulse = new PulseAudioServer();
        if (pulse.Problem is not null)
            Assert.Fail(pulse.Problem);

        // Music off, so whatever is recorded comes from the effects.
        var data = Directory.CreateDirectory(Path.Combine(_dir.FullName, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\n  \"MusicMuted\": 1\n}");
        var raw = Path.Combine(_dir.FullName, "out.raw");
        // Recording starts before the game does, so no early sound is missed. The sink's monitor
        // carries whatever is played into it.
        using var recorder = pulse.Start("parec", "--latency-msec=20", "-d", PulseAudioServer.SinkName + ".monitor",
            "--raw", "--format=s16le", "--channels=1", $"--rate={Rate}", raw);

        using var game = DesktopProcess.Start(["--data-dir", data, "--seed", "5", "--autoplay", "--verbose", "--window", "270x480"], display, pulse.Environment);
        game.StandardInput.Close();
        // Read alongside standard output, so the game cannot stall on a full error pipe while the
        // loop below reads lines.
        var stderr = game.StandardError.ReadToEndAsync();
        var output = new System.Text.StringBuilder();
        var cleared = false;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(90))
        {
            var line = game.StandardOutput.ReadLine();
            if (line is null)
                break;
            output.AppendLine(line);
            if (ClearingMove().IsMatch(line))
            {
                cleared = true;
                break;
            }
        }
        // The clearing drag takes about a second; then the line sounds: the recording is watched until it does.
        bool Heard()
        {
            var so = ReadPcm(raw);
            return so.Length > Rate * 2 && LoudestWindowRms(so, Rate / 20) > Loud;
        }
        var listening = Stopwatch.StartNew();
        // Skipped when no line was cleared; the asserts come after the shutdown so that their
        // messages can include the full log.
        while (cleared && !game.HasExited && !Heard() && listening.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Sleep(100);
        // Signal 15 is SIGTERM. A result of 0 means it could be sent, and the exit code checked
        // below must still be 0.
        Assert.Equal(0, Kill(game.Id, 15));
        // Emptied up to its end before waiting, since a game blocked on writing output would not
        // exit.
        output.Append(game.StandardOutput.ReadToEnd());
        Assert.True(game.WaitForExit(30_000), "The game did not end after SIGTERM.");
        Kill(recorder.Id, 15);
        recorder.WaitForExit(5000);

        var log = output + await stderr;
        Assert.True(cleared, $"The bot never cleared a line.\n{log}");
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain("running silently", log, StringComparison.Ordinal);

        // Read once more now that the recorder has been told to stop, so the verdict covers the
        // whole recording.
        var samples = ReadPcm(raw);
        Assert.True(samples.Length > Rate * 2, $"Only {samples.Length} samples were recorded.");
        var loudest = LoudestWindowRms(samples, Rate / 20);
        Assert.True(loudest > Loud, $"The loudest 50 ms of the recording has RMS {loudest:F4}: nothing was heard.\n{log}");
    }

    static short[] ReadPcm(string path)
    {
        if (!File.Exists(path))
            return [];
        // The recorder may still be writing it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The length is taken once; bytes the recorder appends later wait for the next call.
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        // Half a sample at the end is dropped: 5 bytes give 2 samples. BlockCopy counts in bytes,
        // hence the factor 2.
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    /// <summary>
    /// Goes through windows that do not overlap and leaves out an incomplete last one; fewer
    /// samples than one window give 0. Samples are scaled to the range -1 to 1, so a window steady
    /// at 328 has RMS 328 / 32768, about 0.01001, just over Loud.
    /// </summary>
    static double LoudestWindowRms(short[] samples, int window)
    {
        var best = 0.0;
        for (var start = 0; start + window <= samples.Length; start += window)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++)
                sum += (samples[i] / 32768.0) * (samples[i] / 32768.0);
            best = Math.Max(best, Math.Sqrt(sum / window));
        }
        return best;
    }

    /// <summary>
    /// Process.Kill would end the game at once on Linux; this call lets the test send a signal the
    /// game can handle.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);
}
