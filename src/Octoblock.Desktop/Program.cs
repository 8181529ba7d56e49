using System.Runtime.InteropServices;
using Octoblock.Engine;
using Octoblock.Game.Host;
using Octoblock.Game.Scene;
using Raylib_cs;

namespace Octoblock.Desktop;

internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitError = 1;
    public const int ExitUsage = CommandLine.ExitUsage;
    public const int ExitNoDisplay = 3;
    public const int ExitBadContent = 4;
    public const int ExitDataInUse = 5;
    public const int ExitNoNativeLibrary = 6;

    static int Main(string[] args)
    {
        var parsed = DesktopOptions.Parse(args);
        if (parsed.Finish(Console.Out, Console.Error) is int done)
            return done;
        var options = parsed.Options!;
        // Before anything else: without it nothing can be shown, and the runtime's own report is a stack trace.
        if (NativeLibraryProblem() is { } broken)
        {
            Console.Error.WriteLine(broken);
            return ExitNoNativeLibrary;
        }

        // No GameProcess.Reset here: a fresh process already has the statics it would set (a test holds
        // the two to each other), and its class constructors would only hold up the window.
        // The console is for what a player should see; the log file keeps everything.
        Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        DataPaths.SetOverride(options.DataDir);
        // Held to the end of Main: a second game on this folder would overwrite this one's saves.
        using var folder = DataFolderLock.Acquire();
        if (folder.NotAFile is { } kind)
        {
            Console.Error.WriteLine($"Octoblock: the data folder {DataPaths.DataDirectory} cannot be locked: {DataFolderLock.FileName} is {kind}, not a file; remove it, or give this game its own folder with --data-dir.");
            return ExitDataInUse;
        }
        if (folder.InUse)
        {
            Console.Error.WriteLine($"Octoblock: the data folder {DataPaths.DataDirectory} is in use by another running Octoblock; close it first, or give this one its own folder with --data-dir.");
            return ExitDataInUse;
        }
        // A replay that will not play is one line and exit 4, as broken content is, with or without a display.
        Octoblock.Game.Replays.Replay? replay = null;
        if (options.Replay is { } replayPath)
        {
            try
            {
                replay = GameApp.ReadReplay(replayPath);
            }
            catch (ContentException e)
            {
                return BadContent(e);
            }
        }
        // Checked before anything opens a window: without a display the native library crashes outright.
        // A broken content file is still one line and exit 4 without a display.
        if (DesktopHost.MissingDisplay() is { } missing)
        {
            try
            {
                GameScene.LoadContent();
            }
            catch (ContentException e)
            {
                return BadContent(e);
            }
            Console.Error.WriteLine(missing);
            return ExitNoDisplay;
        }

        // A levels folder from the command line is checked before any window: a path that is no usable list is one line, exit 2.
        if (options.Editor is { Length: > 0 } levels)
        {
            try
            {
                Octoblock.Game.Editor.LevelList.Open(levels);
            }
            catch (Octoblock.Game.Editor.LevelFileException e)
            {
                Console.Error.WriteLine("--editor: " + e.Message);
                return 2;
            }
        }

        GameApp.Configure(new GameOptions
        {
            Seed = options.Seed,
            Autoplay = options.Autoplay is not null,
            AutoplayStyle = options.Autoplay ?? AutoplayStyle.Best,
            Showcase = options.Showcase,
            Dev = options.Dev,
            Level = options.Level,
            Editor = options.Editor,
            Today = options.Dev && options.Today is { } today ? () => today : null,
            TestGroup = options.TestGroup,
            RewardedVideo = options.RewardedVideo,
            Watch = replay,
        });
        try
        {
            using var host = DesktopHost.Open(options);
            return host is null ? ExitNoDisplay : host.Run();
        }
        catch (ContentException e)
        {
            return BadContent(e);
        }
        catch (DllNotFoundException e)
        {
            // A library raylib loads itself, found missing later than the check above could see.
            Console.Error.WriteLine(NativeLibraryLine(e));
            return ExitNoNativeLibrary;
        }
        catch (Exception e)
        {
            Log.Error($"Octoblock stopped on an unexpected error: {e}");
            return ExitError;
        }
    }

    static string RaylibFile => OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>One line saying why the window library cannot be loaded, or null when it loads.</summary>
    static string? NativeLibraryProblem()
    {
        try
        {
            // The same search the library's first call makes: beside the program, then the package's runtimes folder.
            NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return NativeLibraryLine(e);
        }
    }

    static string NativeLibraryLine(Exception e)
    {
        // The runtime lists every path it tried, one a line; a file that is there but does not load has the
        // loader's reason on its line (a bad file, a newer C library needed), the rest are simply absent.
        var lines = e.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var reason = lines.Length == 1 ? lines[0]
            : lines.Skip(1).FirstOrDefault(l => !l.EndsWith("No such file or directory", StringComparison.Ordinal))
              ?? $"it is not beside the program in {AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)}";
        return $"Octoblock could not load its window library {RaylibFile}: {reason.TrimEnd('.')}. Unpack the game again from its archive, keeping every file beside the program.";
    }

    static int BadContent(ContentException e)
    {
        Console.Error.WriteLine(e.Message);
        return ExitBadContent;
    }
}
