namespace Octoblock.Tests.EndToEnd;

/// <summary>What the program does before any window opens: its options and the missing-display case.</summary>
public sealed class DesktopCommandLineTests
{
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--frames 0", "--frames needs a number of frames of at least 1")]
    [InlineData("--frames ten", "--frames needs a number of frames")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--window 540", "--window needs a size WIDTHxHEIGHT")]
    [InlineData("--window 20x20", "--window needs a size WIDTHxHEIGHT")]
    [InlineData("--frames 5 --data-dir", "Option --data-dir needs a value")]
    [InlineData("--screenshot", "Option --screenshot needs a value")]
    public void A_bad_option_is_explained_and_exits_with_code_2(string args, string message)
    {
        // No display is given: a bad command line must be caught before any window is attempted.
        var result = DesktopProcess.Run(args.Split(' '), display: null, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains(message, result.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_with_code_0()
    {
        var result = DesktopProcess.Run(["--help"], display: null, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.ToString());
        foreach (var option in new[] { "--data-dir", "--seed", "--frames", "--screenshot", "--window", "--autoplay", "--showcase", "--help" })
            Assert.Contains(option, result.Stdout, StringComparison.Ordinal);
    }

    // No DISPLAY at all, and one naming an X server that is not there (the native library would crash on both).
    [LinuxTheory]
    [InlineData(null, "Octoblock needs a graphical display (DISPLAY is not set)")]
    [InlineData(":4093", "the X display ':4093' (DISPLAY) cannot be reached")]
    public void Without_a_display_the_program_says_so_and_exits_with_code_3(string? display, string message)
    {
        var result = DesktopProcess.Run(["--frames", "1"], display, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 3, result.ToString());
        Assert.Contains(message, result.Stderr, StringComparison.Ordinal);
    }

    // The packaged window library has no Wayland backend and would crash there (exit 139).
    [LinuxTheory]
    [InlineData(null)]
    [InlineData("")]
    public void A_Wayland_session_without_X_is_told_it_needs_XWayland_and_exits_with_code_3(string? display)
    {
        var environment = new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "wayland-0" };
        if (display is not null)
            environment["DISPLAY"] = display;
        using var p = DesktopProcess.Start(["--frames", "1"], display: null, environment);
        var result = DesktopProcess.Wait(p, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 3, result.ToString());
        Assert.Contains("needs X11 or XWayland", result.Stderr, StringComparison.Ordinal);
    }
}
