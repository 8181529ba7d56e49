/*
 * Runs the built program as a child process and checks its exit code and console text for starts
 * that end before a window opens. DesktopProcess clears DISPLAY and WAYLAND_DISPLAY unless a test
 * supplies them, so results don't depend on the desktop the tests run under. The expected codes
 * show the order of the program's own checks: options first (2, or 0 for help and version), then
 * the window library (6), then the display (3). A case for a later stage therefore has to pass the
 * earlier ones, which is why those tests give a valid --frames 1.
 */
namespace Octoblock.Tests.EndToEnd;

/// <summary>What the program does before any window opens: its options and the missing-display case.</summary>
public sealed class DesktopCommandLineTests
{
    /// <summary>
    /// Each row is split at spaces, so no argument here can itself contain one. Some rows pin down
    /// less obvious rules: 99999999999 is past the 32-bit limit of 2147483647 and gets the same
    /// message as a word, --autoplay takes its value only after '=', so in "--autoplay lose" the
    /// word is a stray argument, and the bare and '=' forms count as the same option when given
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Octoblock: Unknown option '--bogus'.")]
    [InlineData("stray", "Octoblock: Unexpected argument 'stray'")]
    [InlineData("--frames 0", "Octoblock: --frames needs a whole number of at least 1, not '0'.")]
    [InlineData("--frames ten", "Octoblock: --frames needs a whole number of at least 1, not 'ten'.")]
    [InlineData("--frames 99999999999", "Octoblock: --frames needs a whole number of at least 1, not '99999999999'.")]
    [InlineData("--seed 1.5", "Octoblock: --seed needs a whole number, not '1.5'.")]
    [InlineData("--seed 3 --seed 4", "Octoblock: --seed is given twice.")]
    [InlineData("--window 540", "Octoblock: --window needs a size WIDTHxHEIGHT")]
    [InlineData("--window 20x20", "Octoblock: --window needs a size WIDTHxHEIGHT")]
    [InlineData("--fps 1001", "Octoblock: --fps needs a whole number from 0 to 1000, not '1001'.")]
    [InlineData("--rewarded-video sometimes", "Octoblock: --rewarded-video needs one of available, unavailable, fail, not 'sometimes'.")]
    [InlineData("--autoplay=yes", "Octoblock: --autoplay needs one of best, lose, not 'yes'.")]
    [InlineData("--autoplay lose", "Octoblock: Unexpected argument 'lose'")]
    [InlineData("--autoplay --autoplay=lose", "Octoblock: --autoplay is given twice.")]
    [InlineData("--focus-pause=yes", "Octoblock: --focus-pause takes no value.")]
    [InlineData("--frames 5 --data-dir", "Octoblock: --data-dir needs a value (DIR).")]
    [InlineData("--data-dir --seed 3", "Octoblock: --data-dir needs a value (DIR).")]
    [InlineData("--screenshot", "Octoblock: --screenshot needs a value (FILE).")]
    public void A_bad_option_is_one_line_and_exit_code_2(string args, string message)
    {
        // No display is given: a bad command line must be caught before any window is attempted.
        var result = DesktopProcess.Run(args.Split(' '), display: null, TimeSpan.FromSeconds(60));

        // The exit code is checked first and carries the whole result as its message, so a failure
        // shows both streams instead of just two numbers.
        Assert.True(result.ExitCode == 2, result.ToString());
        var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Only the start is compared, because some rows give just the beginning of the message.
        Assert.StartsWith(message, lines[0], StringComparison.Ordinal);
        // Comparing the whole remainder means the error and this hint must be the only non-blank
        // lines on stderr.
        Assert.Equal(["Run with --help to see the options."], lines[1..]);
        Assert.Equal("", result.Stdout);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_with_code_0()
    {
        var result = DesktopProcess.Run(["--help"], display: null, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.ToString());
        foreach (var option in new[] { "--data-dir DIR", "--seed N", "--frames N", "--screenshot FILE", "--window WxH", "--fps N", "--verbose", "--autoplay[=STYLE]", "--focus-pause", "--showcase", "--dev", "--test-group N", "--rewarded-video", "--version", "--help" })
            Assert.Contains(option, result.Stdout, StringComparison.Ordinal);
    }

    // The release archives are named after the same property (tools/release/make-release.sh reads it).
    [Fact]
    public void Version_prints_the_version_the_build_props_give_and_exits_with_code_0()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        // Single throws unless the props hold exactly one Version element, so a second one, even
        // under a condition, breaks this test.
        var version = props.Descendants("Version").Single().Value;

        var result = DesktopProcess.Run(["--version"], display: null, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.ToString());
        // Only trailing whitespace is trimmed: anything else printed to stdout fails the
        // comparison.
        Assert.Equal($"Octoblock {version}", result.Stdout.TrimEnd());
    }

    /// <summary>
    /// Climbs from the test assembly's folder until one holds the solution file. Parent is null
    /// above the file system root, which ends the loop and leads to the exception.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Octoblock.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"No Octoblock.slnx above {AppContext.BaseDirectory}.");
    }

    // The window library taken away, or replaced by a file the loader refuses: one line that names it, exit 6.
    [LinuxTheory]
    [InlineData("missing", "libraylib.so: it is not beside the program")]
    [InlineData("damaged", "libraylib.so: file too short")]
    public void A_window_library_that_does_not_load_is_one_line_and_exit_code_6(string fault, string message)
    {
        // The library is spoiled in a throwaway copy, since other tests start the program from the
        // real build output.
        var copy = Directory.CreateTempSubdirectory("octoblock-nolib-");
        try
        {
            var built = Path.GetDirectoryName(DesktopProcess.DllPath)!;
            foreach (var file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
            {
                // The relative path keeps subfolders such as runtimes/linux-x64/native, where the
                // library is changed below. File.Copy refuses to overwrite, which is fine in a
                // fresh folder.
                var to = Path.Combine(copy.FullName, Path.GetRelativePath(built, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            var library = Path.Combine(copy.FullName, "runtimes", "linux-x64", "native", "libraylib.so");
            // The 13 bytes written are fewer than an ELF header, hence the loader's "file too
            // short"; longer junk would draw a different message.
            if (fault == "missing")
                File.Delete(library);
            else
                File.WriteAllText(library, "not a library");

            // A display is not needed: the library is looked at before it.
            var result = DesktopProcess.Run(["--frames", "1"], display: null, TimeSpan.FromSeconds(60), Path.Combine(copy.FullName, "Octoblock.dll"));

            Assert.True(result.ExitCode == 6, result.ToString());
            // Unlike a bad option, this failure prints no hint about --help, so exactly one line
            // is expected.
            var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Octoblock could not load its window library", line, StringComparison.Ordinal);
            Assert.Contains(message, line, StringComparison.Ordinal);
            Assert.Equal("", result.Stdout);
        }
        finally
        {
            copy.Delete(recursive: true);
        }
    }

    // A value that looks like an option is never taken as a value, but a negative number is a value.
    [LinuxTheory]
    [InlineData("--seed -3 --frames 1", 3)]
    [InlineData("--seed=-3 --frames=1", 3)]
    public void Good_command_lines_get_past_the_parser(string args, int exitCode)
    {
        // Without a display the program stops at exit code 3, after the options were accepted.
        var result = DesktopProcess.Run(args.Split(' '), display: null, TimeSpan.FromSeconds(60));

        // Code 2 here would mean the parser had refused the options, for instance by reading -3 as
        // an option.
        Assert.True(result.ExitCode == exitCode, result.ToString());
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
        // These entries are applied after DesktopProcess has removed both variables, so they reach
        // the child. The null row leaves DISPLAY unset and the other sets it to an empty string;
        // both must count as having no X display.
        var environment = new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "wayland-0" };
        if (display is not null)
            environment["DISPLAY"] = display;
        // Run has no parameter for extra environment, so Start and Wait are called separately.
        using var p = DesktopProcess.Start(["--frames", "1"], display: null, environment);
        var result = DesktopProcess.Wait(p, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 3, result.ToString());
        Assert.Contains("needs X11 or XWayland", result.Stderr, StringComparison.Ordinal);
    }
}
