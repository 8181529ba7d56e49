using System.Globalization;
using static Octoblock.Tests.EndToEnd.QuickInputWindowTests;

namespace Octoblock.Tests.EndToEnd;

/// <summary>Rebinding in the real window with real key presses: the new key is read from the window library and kept in the preferences.</summary>
[Collection("Window")]
public sealed class RebindWindowTests(XvfbFixture xvfb) : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-rebind-");

    public void Dispose() => _dir.Delete(recursive: true);

    [WindowFact]
    public void A_key_chosen_on_the_controls_page_is_kept_and_the_next_start_reads_it()
    {
        var display = xvfb.RequireDisplay();
        var data = Path.Combine(_dir.FullName, "data");
        var log = Path.Combine(data, "octoblock.log");
        var prefs = Path.Combine(data, "prefs.json");
        using (var p = DesktopProcess.Start(["--data-dir", data, "--window", "540x960", "--seed", "7"], display))
        {
            try
            {
                Assert.True(WaitForLog(p, log, "SetTutorialStep 0", TimeSpan.FromSeconds(60)), "The tutorial never started.");
                Assert.True(X11Window.TryFind(display, "Octoblock", out var window));
                XDo(display, "windowfocus", window.ToString(CultureInfo.InvariantCulture));
                // Through the tutorial by the keys, into a game where the settings open.
                for (var step = 1; step <= 4; step++)
                {
                    var attempts = 0;
                    do
                    {
                        Assert.True(++attempts <= 3, $"The keys did not place the shape of step {step - 1}.");
                        XDo(display, "key", "Tab");
                        XDo(display, "key", "Return");
                    }
                    while (!WaitForLog(p, log, "SetTutorialStep " + step, TimeSpan.FromSeconds(3)));
                }
                Assert.True(WaitForLog(p, log, "Flow: Tutorial -> Playing", TimeSpan.FromSeconds(30)));
                // Escape opens the settings once the tutorial's end lets the menu open; Tab to CONTROLS
                // (after the two switches, their sliders, fullscreen, RESTART and DAILY, open once the
                // tutorial is done); on its page, down to Drop's first key; Enter waits for a key. Each
                // stage waits for the game to say it got there; the keys of one card go a little apart,
                // as a hand presses them, since a card takes one move a frame.
                (string[] Keys, string Reached)[] stages =
                [
                    (["Escape"], "Settings: the menu is open"),
                    (["Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Return"], "Settings: the controls page is open"),
                    (["Down", "Down", "Down", "Down", "Return"], "Controls: waiting for a key for Confirm"),
                    (["k"], "Controls: Confirm key is now K"),
                ];
                foreach (var (keys, reached) in stages)
                {
                    var attempts = 0;
                    do
                    {
                        Assert.True(++attempts <= 3, $"The keys never reached \"{reached}\":\n{File.ReadAllText(log)}");
                        foreach (var key in keys)
                        {
                            XDo(display, "key", key);
                            Thread.Sleep(150);
                        }
                    }
                    while (!WaitForLog(p, log, reached, TimeSpan.FromSeconds(10)));
                }
            }
            finally
            {
                if (X11Window.TryFind(display, "Octoblock", out var window))
                    X11Window.RequestClose(display, window);
                var result = DesktopProcess.Wait(p, TimeSpan.FromSeconds(30));
                Assert.True(result.ExitCode == 0, result.ToString());
            }
        }
        Assert.Contains("\"Bind.Confirm\": \"K,Space|A\"", File.ReadAllText(prefs), StringComparison.Ordinal);

        // The next start keeps it and says nothing of a broken binding.
        // The bindings are read while the scene is built, before the game is playable.
        using var next = DesktopProcess.Start(["--data-dir", data, "--window", "540x960"], display);
        // The log goes on from the first start, which was playable once already.
        GameLog.WaitFor(next, data, "Playable", count: 2);
        Assert.True(X11Window.TryFind(display, "Octoblock", out var nextWindow));
        X11Window.RequestClose(display, nextWindow);
        var ended = DesktopProcess.Wait(next, TimeSpan.FromSeconds(60));
        Assert.True(ended.ExitCode == 0, ended.ToString());
        var lines = File.ReadAllText(log);
        Assert.DoesNotContain("Controls: the stored binding", lines, StringComparison.Ordinal);
        Assert.Contains("Controls: Confirm is bound to K,Space|A", lines, StringComparison.Ordinal);
        Assert.Contains("\"Bind.Confirm\": \"K,Space|A\"", File.ReadAllText(prefs), StringComparison.Ordinal);
    }
}
