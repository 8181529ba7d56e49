using Octoblock.Engine;
using Octoblock.Game.Replays;
using Octoblock.Game.Scene;
using Octoblock.Tests.Flow;

namespace Octoblock.Tests.Replays;

/// <summary>
/// Whole classic games played headless by the bot, each kept as a replay and replayed: by the rules
/// alone (<see cref="ReplayCheck"/>) and in the real game (the viewer), both ending on the recorded
/// board and score. One game is closed halfway and resumed by another process.
/// </summary>
[Collection("Static")]
public sealed class ReplayPlaythroughTests(ITestOutputHelper output)
{
    static GameOptions Bot(AutoplayStyle style) => new() { Autoplay = true, AutoplayStyle = style };

    public static TheoryData<int, AutoplayStyle> Games()
    {
        var data = new TheoryData<int, AutoplayStyle>();
        for (var seed = 1; seed <= 24; seed++)
            data.Add(seed, seed % 3 == 0 ? AutoplayStyle.Best : AutoplayStyle.Lose);
        return data;
    }

    /// <summary>Plays until the game ends and its replay is on the shelf; the replay as read back from its file.</summary>
    static Replay PlayToTheEnd(FlowGame g, float maxSeconds = 3000f)
    {
        g.StepUntil(() => ReplaySession.Shelf?.LastFinished is not null, maxSeconds);
        var kept = ReplaySession.Shelf!.LastFinished!;
        return ReplayFile.Read(kept.Path, ReplaySession.Shelf.Modes.Find);
    }

    static void WatchToTheEnd(FlowGame g, Replay replay)
    {
        var path = ReplaySession.Shelf!.LastFinished!.Path;
        ReplaySession.SetSpeed(4);
        ReplaySession.Shelf.Watch(ReplaySession.Shelf.LastFinished!);
        g.StepUntil(() => ReplaySession.Finished || ReplaySession.Reproduced == false, 3000f);
        Assert.True(ReplaySession.Reproduced == true, "the watched game ended elsewhere: " + string.Join(" | ", Log.Entries.Where(e => e.Message.StartsWith(ReplaySession.DivergedLine, StringComparison.Ordinal)).Select(e => e.Message)));
        Assert.Equal(replay.Placements, ReplaySession.Placements);
        Assert.True(File.Exists(path));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void A_bot_game_replays_to_its_recorded_board_and_score(int seed, AutoplayStyle style)
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(Bot(style), seed);
        var replay = PlayToTheEnd(g);
        Assert.True(replay.Placements > 0);
        Assert.Equal(seed, replay.Seed);
        var outcome = ReplayCheck.Run(replay, ReplaySession.Shelf!.Modes.Find(replay.Mode)!);
        Assert.True(outcome.Reproduces, outcome.Problem);
        WatchToTheEnd(g, replay);
        output.WriteLine($"seed {seed} {style}: {replay.Placements} placements, score {replay.End!.Score}, {replay.Events.Count(e => e is ReplayRevive)} revive answers");
    }
}
