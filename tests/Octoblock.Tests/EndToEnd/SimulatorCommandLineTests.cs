/*
 * Runs the built balance simulator as a child process and checks what a caller sees: exit code,
 * stdout, stderr and the plot file. The tests pass their arguments through Run, which starts the
 * dotnet host on the DLL that FindDll located and returns the captured result. Bad input must end
 * in a short message and its own exit code, while good input must give the same table and plot
 * bytes for any tested worker count. Files the tests make go into a temporary folder.
 */
using System.Diagnostics;
using System.Reflection;

namespace Octoblock.Tests.EndToEnd;

/// <summary>The balance simulator's command line, run as the program it is.</summary>
public sealed class SimulatorCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder and
    /// Dispose removes it with the plots inside.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-sim-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The rows pin how values are told from options: in "--plot --games 3" the next option is not
    /// taken as the file name, yet in "--max-placements -1" the -1 is read as a value and refused
    /// for its range. 99999999999 is beyond a 32-bit integer and must be refused too.
    /// </summary>
    [Theory]
    [InlineData("--games abc", "Octoblock.Sim: --games needs a whole number of at least 1, not 'abc'.")]
    [InlineData("--games 0", "Octoblock.Sim: --games needs a whole number of at least 1, not '0'.")]
    [InlineData("-n 99999999999", "Octoblock.Sim: -n needs")]
    [InlineData("--max-placements -1", "Octoblock.Sim: --max-placements needs a whole number of at least 1, not '-1'.")]
    [InlineData("--bogus", "Octoblock.Sim: Unknown option '--bogus'.")]
    [InlineData("--workers 0", "Octoblock.Sim: --workers needs a whole number")]
    [InlineData("--plot --games 3", "Octoblock.Sim: --plot needs a value (FILE).")]
    [InlineData("--daily 2027-01-01", "Octoblock.Sim: --daily needs two dates (FROM TO), not 1.")]
    [InlineData("--daily 2027-01-01 2027-02-01 2027-03-01", "Octoblock.Sim: --daily needs two dates (FROM TO), not 3.")]
    [InlineData("--daily 2027-13-01 2027-12-31", "Octoblock.Sim: --daily needs ISO dates such as 2027-01-01.")]
    [InlineData("--daily 01/02/2027 2027-12-31", "Octoblock.Sim: --daily needs ISO dates such as 2027-01-01.")]
    [InlineData("--daily 2027-02-01 2027-01-31", "Octoblock.Sim: --daily: the second date is before the first.")]
    public void A_bad_option_is_one_line_and_exit_code_2(string args, string message)
    {
        // Splitting on spaces means no argument in a row may contain one.
        var result = Run(args.Split(' '));

        Assert.True(result.ExitCode == 2, result.ToString());
        var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The short form -n is reported under its long name, so that row's expected text is
        // converted before comparing.
        Assert.StartsWith(message.Replace("-n needs", "--games needs", StringComparison.Ordinal), lines[0], StringComparison.Ordinal);
        // The message is followed by exactly one more non-empty line.
        Assert.Equal(2, lines.Length);
    }

    [Fact]
    public void Several_configurations_after_one_option_are_all_played()
    {
        var plot = Path.Combine(_dir.FullName, "plot.png");
        var result = Run(["-n", "3", "--config", "classic-target1.json", "classic-target3.json", "--no-progress", "--plot", plot]);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("classic-target1", result.Stdout, StringComparison.Ordinal);
        Assert.Contains("classic-target3", result.Stdout, StringComparison.Ordinal);
        // The absent name shows that the output covers just the configurations asked for.
        Assert.DoesNotContain("classic-target2", result.Stdout, StringComparison.Ordinal);
        Assert.True(File.Exists(plot));
    }

    [Fact]
    public void A_broken_configuration_is_one_line_and_exit_code_4()
    {
        var broken = Path.Combine(_dir.FullName, "broken.json");
        // A single string holds two names joined by a comma, a form .NET enum parsing accepts as a
        // combination of values; here it must be refused as one unknown name.
        File.WriteAllText(broken, """{ "baseShapeSetSteps": [ { "ShapeNames": ["OnePoint, Line2_H"] } ], "difficultySteps": [], "urgentFittingShapeSteps": [] }""");

        var result = Run(["-n", "1", "--config", broken, "--no-progress", "--plot", Path.Combine(_dir.FullName, "p.png")]);

        Assert.True(result.ExitCode == 4, result.ToString());
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"{broken}: baseShapeSetSteps[0].ShapeNames[0]: 'OnePoint, Line2_H' is not a shape kind", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--games 60")]
    [InlineData("--adventure --games 8")]
    public void One_worker_and_many_print_the_same_table_and_draw_the_same_plot(string options)
    {
        (string Table, byte[] Plot) RunWith(int workers)
        {
            // The worker count in the name keeps the second run from overwriting the first plot.
            var plot = Path.Combine(_dir.FullName, $"plot-{workers}.png");
            var result = Run([.. options.Split(' '), "--no-progress", "--workers", workers.ToString(System.Globalization.CultureInfo.InvariantCulture), "--plot", plot]);
            // Either code will do, since this test compares two runs; 2 and 4, the codes for bad
            // options and configurations, still fail.
            Assert.True(result.ExitCode is 0 or 1, result.ToString());
            var lines = result.Stdout.Split('\n');
            var played = Assert.Single(lines, l => l.StartsWith("Played ", StringComparison.Ordinal));
            Assert.Contains(workers == 1 ? "on 1 worker" : $"on {workers} workers", played, StringComparison.Ordinal);
            // Everything but the timing line and the plot's own path.
            var table = string.Join('\n', lines.Where(l => !l.StartsWith("Played ", StringComparison.Ordinal) && !l.Contains(plot, StringComparison.Ordinal)));
            return (table, File.ReadAllBytes(plot));
        }

        var one = RunWith(1);
        var many = RunWith(6);

        Assert.Equal(one.Table, many.Table);
        Assert.Equal(one.Plot, many.Plot);
    }

    [Fact]
    public void A_daily_range_prints_every_day_winnable_and_the_same_for_one_worker_and_many()
    {
        (string[] Table, byte[] Plot) RunWith(int workers)
        {
            var plot = Path.Combine(_dir.FullName, $"daily-{workers}.png");
            var result = Run(["--daily", "2027-03-01", "2027-03-07", "--workers", workers.ToString(System.Globalization.CultureInfo.InvariantCulture), "--plot", plot]);
            Assert.True(result.ExitCode == 0, result.ToString());
            var lines = result.Stdout.Split('\n');
            // On an array this looks for a whole line equal to the text, not a part of one.
            Assert.Contains("Every day is winnable.", lines);
            // Everything but the timing line and the plot's own path.
            return ([.. lines.Where(l => !l.Contains(" days in ", StringComparison.Ordinal) && !l.Contains(plot, StringComparison.Ordinal))], File.ReadAllBytes(plot));
        }

        var one = RunWith(1);
        var many = RunWith(6);

        // Both ends of the range count: 1 to 7 March gives seven rows.
        Assert.Equal(7, one.Table.Count(l => l.Contains("│ 2027-03-0", StringComparison.Ordinal)));
        Assert.Equal(one.Table, many.Table);
        Assert.Equal(one.Plot, many.Plot);
    }

    internal static ProcessResult Run(IEnumerable<string> args)
    {
        // The dotnet command line sets this variable to its own host; without it, dotnet is looked
        // up on the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The DLL must come first, as the host passes what follows it to the program.
        psi.ArgumentList.Add(SimDll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        return DesktopProcess.Wait(p, TimeSpan.FromSeconds(120));
    }

    /// <summary>
    /// Resolved once for the class, so an unbuilt simulator fails every test here.
    /// </summary>
    static readonly string SimDll = FindDll();

    static string FindDll()
    {
        // The simulator is taken from the same configuration as the tests, so a Release test run
        // needs a Release build of it.
        var configuration = typeof(SimulatorCommandLineTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        // Climbs from the test output folder to the drive's root, stopping at the first folder
        // that has the built DLL below it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var dll = Path.Combine(dir.FullName, "tools", "Octoblock.Sim", "bin", configuration, "net10.0", "Octoblock.Sim.dll");
            if (File.Exists(dll))
                return dll;
        }
        throw new FileNotFoundException($"The simulator is not built above {AppContext.BaseDirectory}; build the solution first.");
    }
}
