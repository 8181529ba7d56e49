using Octoblock.Engine;
using Octoblock.Game;

namespace Octoblock.Desktop;

internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitError = 1;
    public const int ExitUsage = CommandLine.ExitUsage;
    public const int ExitNoDisplay = 3;
    public const int ExitBadContent = 4;
    public const int ExitDataInUse = 5;

    static int Main(string[] args)
    {
        var parsed = DesktopOptions.Parse(args);
        if (parsed.Finish(Console.Out, Console.Error) is int done)
            return done;
        var options = parsed.Options!;

        GameProcess.Reset();
        // The console is for what a player should see; the log file keeps everything.
        Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        DataPaths.SetOverride(options.DataDir);
        // Held to the end of Main: a second game on this folder would overwrite this one's saves.
        using var folder = DataFolderLock.Acquire();
        if (folder.InUse)
        {
            Console.Error.WriteLine($"Octoblock: the data folder {DataPaths.DataDirectory} is in use by another running Octoblock; close it first, or give this one its own folder with --data-dir.");
            return ExitDataInUse;
        }
        // Authored files are read on a worker while the window opens; a broken one is one line and exit 4,
        // with or without a display.
        var content = Task.Run(GameScene.LoadContent);

        // Checked before anything opens a window: without a display the native library crashes outright.
        if (DesktopHost.MissingDisplay() is { } missing)
        {
            try
            {
                content.GetAwaiter().GetResult();
            }
            catch (ContentException e)
            {
                return BadContent(e);
            }
            Console.Error.WriteLine(missing);
            return ExitNoDisplay;
        }

        GameApp.Configure(new GameOptions
        {
            Seed = options.Seed,
            Autoplay = options.Autoplay,
            Showcase = options.Showcase,
            Dev = options.Dev,
            Level = options.Level,
            TestGroup = options.TestGroup,
            RewardedVideo = options.RewardedVideo,
        });
        try
        {
            using var host = DesktopHost.Open(options, content);
            return host is null ? ExitNoDisplay : host.Run();
        }
        catch (ContentException e)
        {
            return BadContent(e);
        }
        catch (Exception e)
        {
            Log.Error($"Octoblock stopped on an unexpected error: {e}");
            return ExitError;
        }
    }

    static int BadContent(ContentException e)
    {
        Console.Error.WriteLine(e.Message);
        return ExitBadContent;
    }
}
