/*
 * Checks a folder of recorded games against the current rules and prints one line per file, then a
 * line of totals. Each file is read, then replayed by ReplayCheck, and ends up in one of three
 * counts, except games still in play, which are listed but not counted. A bad file doesn't stop
 * the run; the counts decide the exit code at the end.
 */
using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Replays;

namespace Octoblock.Sim;

/// <summary>
/// Replays every file of a folder headless by today's rules and says which no longer end on their
/// recorded board and score (a rule or a shape changed under them), or no longer read at all.
/// </summary>
internal static class ReplaysRun
{
    public const int ExitDiverged = 1;

    public static int Run(string folder)
    {
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        if (!Directory.Exists(folder))
        {
            // Code 2 keeps a missing folder apart from diverging (1) and unreadable (4) replays.
            Console.Error.WriteLine($"Octoblock.Sim: --replays: {folder} is not a folder.");
            return 2;
        }
        var modes = new ReplayModes();
        int good = 0, bad = 0, unread = 0;
        // Ordinal sorting gives the same order on each machine, whatever its culture or file
        // system, so two outputs can be compared line by line.
        foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            // Tested by name before reading, so an unfinished game can't be counted as unreadable
            // or diverging.
            if (name.StartsWith(ReplayShelfStore.CurrentPrefix, StringComparison.Ordinal))
            {
                Console.WriteLine("in play     " + name + ": a game not ended yet, left out");
                continue;
            }
            Replay replay;
            try
            {
                replay = ReplayFile.Read(path, modes.Find);
            }
            catch (ContentException e)
            {
                unread++;
                Console.WriteLine("unreadable  " + e.Message);
                continue;
            }
            var outcome = ReplayCheck.Run(replay, modes.Find(replay.Mode)!);
            if (outcome.Reproduces)
            {
                good++;
                Console.WriteLine($"reproduces  {name}: {replay.Placements.ToString(CultureInfo.InvariantCulture)} placements, score {outcome.Score.ToString(CultureInfo.InvariantCulture)}");
            }
            else
            {
                bad++;
                Console.WriteLine($"DIVERGES    {name}: {outcome.Problem}");
            }
        }
        Console.WriteLine($"{good.ToString(CultureInfo.InvariantCulture)} reproduce, {bad.ToString(CultureInfo.InvariantCulture)} diverge, {unread.ToString(CultureInfo.InvariantCulture)} unreadable");
        // Divergence outranks unreadable files: 1 diverging and 3 unreadable give 1, while 0 and 3
        // give 4. An empty folder gives 0.
        return bad > 0 ? ExitDiverged : unread > 0 ? 4 : 0;
    }
}
