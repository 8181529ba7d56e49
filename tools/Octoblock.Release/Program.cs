/*
 * Runs one command per process, picked by the first argument, and answers the calling script
 * through its exit code: 0 for success, 1 when a check found problems, 2 for wrong usage. The
 * icons command draws the art once and hands it to IconFiles and PngWriter; the checks pass the
 * problem lists from ReleaseCheck to Report.
 */
using Octoblock.Game.Scene;
using Octoblock.Release;

// The release helper: the icon files made from the game's own icon art, and the checks a published build
// must pass before it goes to players. tools/release/make-release.sh drives it.
const string Usage = """
    usage: Octoblock.Release icons DIR          write Octoblock.ico, Octoblock.icns and Octoblock.png into DIR
           Octoblock.Release check-windows EXE VERSION  the Windows program is a GUI program with an icon and
                                                a manifest naming the game at VERSION
           Octoblock.Release check-linux DIR    the Linux build needs no glibc above the stated floor and has
                                                its desktop entry and icon
           Octoblock.Release check-mac APP      the macOS bundle has its Info.plist, program, icon and content,
                                                and its code runs on the macOS the Info.plist states
           Octoblock.Release glibc-floor        print the lowest glibc the Linux build is said to need
           (the checks also refuse symbol files and the crash-dump writer in a build)
           Octoblock.Release zip DIR ARCHIVE    pack DIR (the folder itself, by name) into a zip archive
    """;

// Handled before the argument count is tested, as it is the one command without an operand. It
// prints the same constant that check-linux compares against, so the stated floor and the enforced
// one cannot differ.
if (args is ["glibc-floor"])
{
    Console.WriteLine(ReleaseCheck.LinuxGlibcFloor);
    return 0;
}
if (args.Length != 2 && !(args.Length == 3 && args[0] is "zip" or "check-windows"))
{
    Console.Error.WriteLine(Usage);
    return 2;
}

switch (args[0])
{
    case "icons":
        var art = GameArt.WindowIcon();
        Directory.CreateDirectory(args[1]);
        File.WriteAllBytes(Path.Combine(args[1], "Octoblock.ico"), IconFiles.Ico(art));
        File.WriteAllBytes(Path.Combine(args[1], "Octoblock.icns"), IconFiles.Icns(art));
        Octoblock.Engine.PngWriter.Write(art, Path.Combine(args[1], "Octoblock.png"));
        Console.WriteLine($"Wrote Octoblock.ico, Octoblock.icns and Octoblock.png into {args[1]}");
        return 0;
    // Without a version the guard fails and the command falls through to the usage text and exit
    // code 2.
    case "check-windows" when args.Length == 3:
        return Report(args[1], ReleaseCheck.WindowsExe(args[1], args[2]));
    case "check-linux":
        return Report(args[1], ReleaseCheck.LinuxBuild(args[1]));
    case "check-mac":
        return Report(args[1], ReleaseCheck.MacBundle(args[1]));
    case "zip":
        // CreateFromDirectory refuses to overwrite an archive, so an earlier one goes first;
        // Delete does nothing when the file is absent.
        File.Delete(args[2]);
        // Keeping the base directory makes entries start with the folder's own name: packing
        // out/Game yields Game/..., so it unpacks into one folder.
        System.IO.Compression.ZipFile.CreateFromDirectory(args[1], args[2], System.IO.Compression.CompressionLevel.Optimal, includeBaseDirectory: true);
        Console.WriteLine($"Wrote {args[2]}");
        return 0;
    default:
        Console.Error.WriteLine(Usage);
        return 2;
}

// Problems go to standard error, one per line, and an empty list is what counts as a pass.
static int Report(string what, List<string> problems)
{
    foreach (var p in problems)
        Console.Error.WriteLine(p);
    if (problems.Count > 0)
        return 1;
    Console.WriteLine($"{what}: ok");
    return 0;
}
