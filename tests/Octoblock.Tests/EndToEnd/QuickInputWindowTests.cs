using System.Diagnostics;

namespace Octoblock.Tests.EndToEnd;

/// <summary>Key taps with no hold at all, sent to the real window: each one is a move.</summary>
[Collection("Window")]
public sealed class QuickInputWindowTests(XvfbFixture xvfb) : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-taps-");

    public void Dispose() => _dir.Delete(recursive: true);

    // The whole tutorial by taps whose press and release are sent back to back, so both arrive
    // within one frame: Tab picks the step's shape over the board, Enter drops it on its marked cells.
    // Such taps used to leave no state for the frame to see, and most were lost.
    [WindowFact]
    public void Taps_with_no_hold_play_the_tutorial_through_and_the_mouse_buttons_events_are_counted()
    {
        var display = xvfb.RequireDisplay();
        var data = Path.Combine(_dir.FullName, "data");
        var log = Path.Combine(data, "octoblock.log");
        using var p = DesktopProcess.Start(["--data-dir", data, "--window", "540x960", "--seed", "7"], display);
        try
        {
            Assert.True(WaitForLog(p, log, "SetTutorialStep 0", TimeSpan.FromSeconds(60)), "The tutorial never started.");
            Assert.True(X11Window.TryFind(display, "Octoblock", out var window));
            // Keys go where the focus is.
            XDo(display, "windowfocus", window.ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (var step = 1; step <= 4; step++)
            {
                // A pair sent in the moment the step's shape comes in finds nothing to pick, so one more
                // is sent then; a host that loses such taps loses every one of them.
                var attempts = 0;
                do
                {
                    Assert.True(++attempts <= 3, $"Taps did not place the shape of step {step - 1}.\n{File.ReadAllText(log)}");
                    XDo(display, "key", "--delay", "0", "Tab");
                    XDo(display, "key", "--delay", "0", "Return");
                }
                while (!WaitForLog(p, log, "SetTutorialStep " + step, TimeSpan.FromSeconds(3)));
            }
            Assert.True(WaitForLog(p, log, "Flow: Tutorial -> Playing", TimeSpan.FromSeconds(30)));
            // The left button's events are taken one by one from the window library, so quick clicks count too.
            Assert.Contains("Mouse: button events counted one by one", File.ReadAllText(log), StringComparison.Ordinal);
        }
        finally
        {
            if (X11Window.TryFind(display, "Octoblock", out var window))
                X11Window.RequestClose(display, window);
            var result = DesktopProcess.Wait(p, TimeSpan.FromSeconds(30));
            Assert.True(result.ExitCode == 0, result.ToString());
        }
    }

    internal static bool WaitForLog(Process p, string log, string line, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!(File.Exists(log) && File.ReadAllText(log).Contains(line, StringComparison.Ordinal)))
        {
            Assert.False(p.HasExited, $"The program ended before \"{line}\".");
            if (watch.Elapsed > timeout)
                return false;
            Thread.Sleep(50);
        }
        return true;
    }

    internal static void XDo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var x = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start.");
        var error = x.StandardError.ReadToEnd();
        x.WaitForExit();
        Assert.True(x.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
    }
}
