/*
 * Tests the placement arithmetic alone, through a table fed to WindowPlacement.Clamp, and then the
 * whole way round in a real window driven by xdotool. Launch starts the game on a data folder and
 * hands back its process and window id, XDo moves the window or sends keys, WaitFor and
 * PressKeysUntil poll Geometry until the expected rectangle shows, and Close ends the run by
 * asking the window to close. The runs share one data folder, and that folder is what carries the
 * place and the fullscreen state from one run to the next.
 */
using System.Diagnostics;
using System.Globalization;
using Octoblock.Desktop;

namespace Octoblock.Tests.EndToEnd;

/// <summary>The window comes back where it was, on a monitor that exists, in the state it was left in.</summary>
public sealed class WindowPlacementTests
{
    /// <summary>
    /// The two monitors meet at x = 1920, so a window can straddle them. Right is the lower one at
    /// 1024, which still holds a window 960 high at y 20.
    /// </summary>
    static readonly WindowRect Left = new(0, 0, 1920, 1080);
    static readonly WindowRect Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Each row is the reason, the saved window, the monitors and the result. Off the right edge,
    /// 1700 + 540 = 2240 passes 1920, so x becomes 1920 - 540 = 1380. Centring gives (1920 - 540) /
    /// 2 = 690 and (1080 - 960) / 2 = 60. The straddling window covers 120 columns of Left and 420
    /// of Right, so it moves to x = 1920. The last row grows to 180x320 first and is centred with
    /// that size, at 870, 380.
    /// </summary>
    public static TheoryData<string, WindowRect, WindowRect[], WindowRect> Cases => new()
    {
        { "fits: unchanged", new(100, 50, 540, 960), [Left], new(100, 50, 540, 960) },
        { "hangs off the right edge: moved in", new(1700, 50, 540, 960), [Left], new(1380, 50, 540, 960) },
        { "above the top: moved down", new(100, -300, 540, 960), [Left], new(100, 0, 540, 960) },
        { "taller than the monitor: shrunk to it", new(100, 50, 600, 1900), [Left], new(100, 0, 600, 1080) },
        { "on the second monitor: unchanged", new(2000, 20, 540, 960), [Left, Right], new(2000, 20, 540, 960) },
        { "second monitor unplugged: centred on the first", new(2000, 20, 540, 960), [Left], new(690, 60, 540, 960) },
        { "straddles two: onto the one it covers most", new(1800, 20, 540, 960), [Left, Right], new(1920, 20, 540, 960) },
        { "far away, below the minimum: centred and grown", new(-9000, -9000, 50, 50), [Left], new(870, 380, 180, 320) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_saved_window_is_put_onto_a_monitor_that_exists(string why, WindowRect saved, WindowRect[] monitors, WindowRect expected)
    {
        // 180 and 320 are the least width and height. Comparing inside Assert.True lets a failure
        // print the row's reason.
        Assert.True(expected == WindowPlacement.Clamp(saved, monitors, 180, 320), why);
    }
}

/// <summary>The same in the real window: moved and resized, closed, started again; and the fullscreen switches.</summary>
[Collection("Window")]
public sealed class RememberedWindowTests(XvfbFixture xvfb) : IDisposable
{
    /// <summary>
    /// The bracket and the spaces are part of the match, so the bare word elsewhere in a log line
    /// does not count.
    /// </summary>
    const string Playable = "] Playable ";

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-placement-");

    public void Dispose() => _dir.Delete(recursive: true);

    [WindowFact]
    public void Size_place_and_fullscreen_survive_a_restart_and_F11_and_Alt_Enter_switch_fullscreen()
    {
        var display = xvfb.RequireDisplay();
        var data = Path.Combine(_dir.FullName, "data");
        // The fixture's screen is 1600x2000.
        var fullscreen = new WindowRect(0, 0, 1600, 2000);

        var (game, window) = Launch(display, data);
        XDo(display, "windowsize", window, "600", "820");
        XDo(display, "windowmove", window, "123", "77");
        var moved = new WindowRect(123, 77, 600, 820);
        // The move must be visible before the close, or the game could be asked to quit while it
        // still has the old rectangle.
        WaitFor(display, window, moved);
        Close(display, game, window);

        (game, window) = Launch(display, data);
        // Nothing moves the window in this run, so the rectangle can only have come from the data
        // folder.
        WaitFor(display, window, moved);
        PressKeysUntil(display, window, "alt+Return", fullscreen);
        // Closed while fullscreen, so the next run must start fullscreen, and leaving it with F11
        // must still give 600x820 at 123, 77: the windowed rectangle has to outlive a restart made
        // in fullscreen.
        Close(display, game, window);

        (game, window) = Launch(display, data);
        WaitFor(display, window, fullscreen);
        PressKeysUntil(display, window, "F11", moved);
        Close(display, game, window);
    }

    static (Process Game, string Window) Launch(string display, string data)
    {
        // Counted before the start because the log in this folder also holds the earlier runs'
        // lines. With one such line there already, the wait below is for the second.
        var started = GameLog.Lines(data).Count(l => l.Contains(Playable, StringComparison.Ordinal));
        var game = DesktopProcess.Start(["--data-dir", data], display);
        var watch = Stopwatch.StartNew();
        while (!X11Window.TryFind(display, "Octoblock", out var id))
        {
            if (game.HasExited || watch.Elapsed > TimeSpan.FromSeconds(60))
            {
                // A game still running is killed first, so the wait below can end and its result
                // can go into the failure message.
                if (!game.HasExited)
                    game.Kill(entireProcessTree: true);
                Assert.Fail($"The window never appeared.\n{DesktopProcess.Wait(game, TimeSpan.FromSeconds(10))}");
            }
            Thread.Sleep(100);
            continue;
        }
        // Looked up again because the loop's id is out of scope here.
        X11Window.TryFind(display, "Octoblock", out var window);
        // The game puts its window where it was before it loads; once it is playable, that is done.
        GameLog.WaitFor(game, data, Playable, started + 1);
        return (game, window.ToString(CultureInfo.InvariantCulture));
    }

    static void Close(string display, Process game, string window)
    {
        // A close request, not a kill, lets the game shut down by itself, which the exit code of 0
        // below then confirms.
        X11Window.RequestClose(display, nuint.Parse(window, CultureInfo.InvariantCulture));
        var result = DesktopProcess.Wait(game, TimeSpan.FromSeconds(30));
        game.Dispose();
        Assert.True(result.ExitCode == 0, result.ToString());
    }

    static void WaitFor(string display, string window, WindowRect expected)
    {
        // On a timeout the loop just ends, and the assertion reports the last rectangle seen.
        var watch = Stopwatch.StartNew();
        var seen = Geometry(display, window);
        while (seen != expected && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(100);
            seen = Geometry(display, window);
        }
        Assert.Equal(expected, seen);
    }

    static WindowRect Geometry(string display, string window)
    {
        var values = new Dictionary<string, int>();
        foreach (var line in XDo(display, "getwindowgeometry", "--shell", window).Split('\n'))
        {
            // The --shell output is one NAME=value per line: "X=123" has its sign at 1 and stores
            // 123 under X. Lines without a name or a whole number are passed over, and a missing
            // X, Y, WIDTH or HEIGHT throws at the return.
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && int.TryParse(line.AsSpan(eq + 1), CultureInfo.InvariantCulture, out var v))
                values[line[..eq]] = v;
        }
        return new WindowRect(values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    // Pressed and held until the window has switched, then released: raylib samples keys once a frame,
    // and a press and release that fall between two of its frames would be lost. A press the window did
    // not get (the focus came late) is made again.
    static void PressKeysUntil(string display, string window, string keys, WindowRect expected)
    {
        // The keys toggle, so another press is made only while the expected rectangle has not been
        // seen; one after a successful switch would undo it.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            XDo(display, "windowfocus", window);
            XDo(display, "keydown", "--window", window, keys);
            var watch = Stopwatch.StartNew();
            var seen = Geometry(display, window);
            while (seen != expected && watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(100);
                seen = Geometry(display, window);
            }
            // Released whether or not the window switched, so that no key stays down into the next
            // attempt or the next step of the test.
            XDo(display, "keyup", "--window", window, keys);
            if (seen == expected)
                return;
        }
        Assert.Equal(expected, Geometry(display, window));
    }

    static string XDo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        // Set for the child alone, so xdotool talks to the test's display and this process keeps
        // its own environment.
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
        return output;
    }
}
