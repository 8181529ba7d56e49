using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Octoblock.Tests.EndToEnd;

/// <summary>The built program in a real window on a private X server: frames, screenshot, letterbox, close.</summary>
[Collection("Window")]
public sealed class DesktopWindowTests(XvfbFixture xvfb) : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-window-");

    public void Dispose() => _dir.Delete(recursive: true);

    // Window size, then where the game's picture must land in it (left, top, width, height).
    [WindowTheory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(900, 1000, 168, 0, 563, 1000)]
    // A window wider than tall is landscape: the picture is the whole window, no bars.
    [InlineData(1400, 960, 0, 0, 1400, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    public void A_scripted_run_exits_cleanly_and_its_screenshot_shows_the_board_letterboxed(int w, int h, int left, int top, int gw, int gh)
    {
        var display = xvfb.RequireDisplay();
        var shot = Path.Combine(_dir.FullName, "shots", "last.png");
        var result = DesktopProcess.Run(
            ["--data-dir", Path.Combine(_dir.FullName, "data"), "--seed", "7", "--frames", "120", "--screenshot", shot, "--window", $"{w}x{h}"],
            display);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Ran 120 frames", result.Stdout, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), $"No screenshot at {shot}.\n{result}");
        var png = PngImage.Read(shot);
        Assert.Equal((w, h), (png.Width, png.Height));

        if (gw < w || gh < h)
            AssertBars(png, left, top, gw, gh);
        AssertShowsBoard(png, left, top, gw, gh);
        if (w > h)
        {
            // Landscape: the board is drawn where the layout puts it, its rows crossed within its panel.
            var (scale, logical) = Octoblock.Engine.LogicalScreen.Fit(Octoblock.Game.Scene.SceneLayout.LogicalSize, new System.Numerics.Vector2(w, h));
            var board = Octoblock.Game.Scene.ScreenLayout.For(logical).BoardPanel;
            var inset = (int)MathF.Ceiling(4f * scale);
            AssertShowsBoard(png, (int)(board.X * scale) + inset, (int)(board.Y * scale) + inset, (int)(board.Width * scale) - 2 * inset, (int)(board.Height * scale) - 2 * inset);
        }
    }

    // The window manager's close button (also the moment the window shows, while it still starts), and a
    // polite kill from outside; a screenshot asked for without --frames shows the last frame.
    [WindowTheory]
    [InlineData("close")]
    [InlineData("close at once")]
    [InlineData("SIGTERM")]
    public void Closing_the_window_or_terminating_ends_the_program_with_exit_code_0(string how)
    {
        var display = xvfb.RequireDisplay();
        var shot = Path.Combine(_dir.FullName, "at-exit.png");
        var data = Path.Combine(_dir.FullName, "data");
        using var p = DesktopProcess.Start(["--data-dir", data, "--window", "540x960", "--screenshot", shot], display);
        var watch = Stopwatch.StartNew();
        nuint window;
        while (!X11Window.TryFind(display, "Octoblock", out window))
        {
            if (p.HasExited || watch.Elapsed > TimeSpan.FromSeconds(60))
            {
                if (!p.HasExited)
                    p.Kill(entireProcessTree: true);
                Assert.Fail($"The window never appeared.\n{DesktopProcess.Wait(p, TimeSpan.FromSeconds(10))}");
            }
            Thread.Sleep(100);
        }
        if (how != "close at once")
        {
            // Closed in play: once a state of play is entered, frames of play have run.
            GameLog.WaitFor(p, data, "Flow: WaitingForGroup -> ");
            Assert.False(p.HasExited, "The program ended before the window was closed.");
        }

        if (how.StartsWith("close", StringComparison.Ordinal))
            X11Window.RequestClose(display, window);
        else
            Assert.Equal(0, Kill(p.Id, 15));
        var result = DesktopProcess.Wait(p, TimeSpan.FromSeconds(30));

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.Stdout + result.Stderr, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), $"No screenshot at {shot}.\n{result}");
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        AssertShowsBoard(png, 0, 0, 540, 960);
    }

    // The console carries warnings and errors only; the native libraries' chatter and the warnings every
    // start gives (the data tables not written yet) stay off it unless asked for, and in the log file.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_only_warnings_and_errors_unless_verbose(bool verbose)
    {
        var display = xvfb.RequireDisplay();
        var data = Path.Combine(_dir.FullName, "data");
        string[] args = ["--data-dir", data, "--frames", "5", "--window", "270x480"];
        var result = DesktopProcess.Run(verbose ? [.. args, "--verbose"] : args, display);

        Assert.True(result.ExitCode == 0, result.ToString());
        var console = result.Stdout + result.Stderr;
        Assert.Contains("Ran 5 frames", result.Stdout, StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(data, "octoblock.log"));
        foreach (var table in new[] { "intData.json", "floatData.json", "stringData.json" })
        {
            var warning = "[warn] No save file found at " + Path.Combine(data, table);
            Assert.Contains(warning, log, StringComparison.Ordinal);
            Assert.True(console.Contains(warning, StringComparison.Ordinal) == verbose, result.ToString());
        }
        if (verbose)
        {
            Assert.Contains("[info] raylib: Initializing raylib", result.Stdout, StringComparison.Ordinal);
        }
        else
        {
            Assert.DoesNotContain("[warn] No save file found", console, StringComparison.Ordinal);
            Assert.DoesNotContain("[info]", console, StringComparison.Ordinal);
            Assert.DoesNotContain("raylib", console, StringComparison.Ordinal);
            Assert.DoesNotContain("ALSA lib", console, StringComparison.Ordinal);
            Assert.True(CountOf(console, "running silently") <= 1, result.ToString());
        }
    }

    [WindowFact]
    public void A_second_start_reads_the_font_atlas_the_first_made_and_draws_the_same_text()
    {
        var display = xvfb.RequireDisplay();
        var data = Path.Combine(_dir.FullName, "data");
        var cache = Path.Combine(data, "cache");
        // The first frame of play is the same picture every run of a seed: text, tiles, no motion yet.
        (ProcessResult Result, int[] Shot, string Log) Start(string name)
        {
            var shot = Path.Combine(_dir.FullName, name + ".png");
            var result = DesktopProcess.Run(["--data-dir", data, "--seed", "7", "--frames", "1", "--window", "270x480", "--screenshot", shot], display);
            Assert.True(result.ExitCode == 0, result.ToString());
            var log = File.ReadAllText(Path.Combine(data, "octoblock.log"));
            File.Delete(Path.Combine(data, "octoblock.log"));
            var png = PngImage.Read(shot);
            return (result, [.. Enumerable.Range(0, png.Width * png.Height).Select(i => png.Rgb(i % png.Width, i / png.Width))], log);
        }

        var built = Start("built");
        Assert.Contains("Loaded font Comfortaa-Bold.ttf (distance field, built", built.Log, StringComparison.Ordinal);
        // The atlas is written beside the game; a start that ends at once may beat it to the disk.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (Directory.GetFiles(cache, "font-*.bin").Length == 0 && DateTime.UtcNow < deadline)
            Thread.Sleep(50);
        Assert.Single(Directory.GetFiles(cache, "font-*.bin"));

        var read = Start("read");
        Assert.Contains("Loaded font Comfortaa-Bold.ttf (distance field, read from the cache", read.Log, StringComparison.Ordinal);
        Assert.Equal(built.Shot, read.Shot);

        // A damaged atlas is made afresh, and the text is still the same.
        var file = Directory.GetFiles(cache, "font-*.bin").Single();
        var bytes = File.ReadAllBytes(file);
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(file, bytes);
        var again = Start("again");
        Assert.Contains("Loaded font Comfortaa-Bold.ttf (distance field, built", again.Log, StringComparison.Ordinal);
        Assert.Equal(built.Shot, again.Shot);
    }

    static int CountOf(string text, string part)
    {
        var n = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    /// <summary>Outside the picture: one plain colour, and the picture starts exactly where the letterbox puts it.</summary>
    static void AssertBars(PngImage png, int left, int top, int gw, int gh)
    {
        // The bars show the backdrop dimmed: shaded, never flat, and nothing of the game (tiles are
        // bright) spills into them.
        var shades = new HashSet<int>();
        var bright = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                if (x >= left && x < left + gw && y >= top && y < top + gh)
                    continue;
                var rgb = png.Rgb(x, y);
                shades.Add(rgb);
                if (((rgb >> 16) & 0xFF) > 100 || ((rgb >> 8) & 0xFF) > 100 || (rgb & 0xFF) > 120)
                    bright++;
            }
        }
        Assert.True(bright == 0, $"{bright} pixels in the bars are brighter than the dimmed backdrop.");
        Assert.True(shades.Count >= 8, $"The bars hold only {shades.Count} colours: a flat fill, not the backdrop.");

        // The picture's own background shows right at its edges, a step brighter than the bar beside it.
        var edges = left > 0
            ? new[] { (left, top + gh / 2, left - 1, top + gh / 2), (left + gw - 1, top + gh / 2, left + gw, top + gh / 2) }
            : new[] { (left + gw / 2, top, left + gw / 2, top - 1), (left + gw / 2, top + gh - 1, left + gw / 2, top + gh) };
        foreach (var (x, y, bx, by) in edges)
            Assert.True(png.Rgb(x, y) != png.Rgb(bx, by), $"Pixel ({x}, {y}) at the edge of the picture has the colour of the bar beside it.");
    }

    /// <summary>Not blank, not one colour: a line through the middle of the picture crosses the eight cells of a board row.</summary>
    static void AssertShowsBoard(PngImage png, int left, int top, int gw, int gh)
    {
        var counts = new Dictionary<int, int>();
        for (var y = top; y < top + gh; y++)
        {
            for (var x = left; x < left + gw; x++)
            {
                var c = png.Rgb(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        }
        var area = gw * gh;
        var sorted = counts.Values.OrderByDescending(n => n).ToArray();
        Assert.True(sorted[0] < area * 0.85, $"One colour covers {100.0 * sorted[0] / area:F0}% of the picture.");
        // Drawn art (gradients, bevels, soft edges) has many colours; a blank or flat window has a handful.
        Assert.True(counts.Count >= 256, $"Only {counts.Count} colours in the picture.");

        var best = 0;
        for (var y = top + gh / 3; y < top + gh * 2 / 3; y += Math.Max(1, gh / 100))
        {
            var changes = 0;
            for (var x = left + 1; x < left + gw; x++)
            {
                if (Distance(png.Rgb(x - 1, y), png.Rgb(x, y)) > 30)
                    changes++;
            }
            best = Math.Max(best, changes);
        }
        // Eight cells side by side have at least sixteen edges; allow for two merged ones.
        Assert.True(best >= 14, $"No line through the middle of the picture crosses a board row (at most {best} colour edges on one line).");
    }

    static int Distance(int a, int b) =>
        Math.Abs((a >> 16) - (b >> 16)) + Math.Abs(((a >> 8) & 0xFF) - ((b >> 8) & 0xFF)) + Math.Abs((a & 0xFF) - (b & 0xFF));
}
