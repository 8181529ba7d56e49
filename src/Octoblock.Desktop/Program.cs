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

        // No GameProcess.Reset here: a fresh process already has the statics it would set (a test holds
        // the two to each other), and its class constructors would only hold up the window.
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

        GameApp.Configure(new GameOptions
        {
            Seed = options.Seed,
            Autoplay = options.Autoplay is not null,
            AutoplayStyle = options.Autoplay ?? AutoplayStyle.Best,
            Showcase = options.Showcase,
            Dev = options.Dev,
            Level = options.Level,
            TestGroup = options.TestGroup,
            RewardedVideo = options.RewardedVideo,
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
