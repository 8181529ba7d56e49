/*
 * Checks which finished games the shelf keeps, both in its list and as files in its folder. Each
 * test gets its own temporary data folder from the constructor, and Dispose removes it. Game makes
 * cheap classic replays that differ in start time, seed and score, and Shelf opens a store over
 * the current folder, so a second call shows what can be read back from disk. The data path is
 * static, so these tests cannot run beside others that use it.
 */
using Octoblock.Engine;
using Octoblock.Game.Replays;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Replays;

/// <summary>The shelf of kept replays: the newest fifty and each mode's best, newest first, the rest dropped from the folder.</summary>
[Collection("Static")]
public sealed class ReplayShelfTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's files.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-shelf-");

    public ReplayShelfTests() => DataPaths.SetOverride(_dir.FullName);

    public void Dispose()
    {
        // Waiting writes must finish first, while the override still points at this folder; a
        // later one could land in another folder or find this one deleted.
        SaveWriter.Drain();
        DataPaths.SetOverride(null);
        _dir.Delete(recursive: true);
    }

    static readonly DateTime Start = new(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The minute is both the seed and the start time: Game(5, 15) started at 12:05 with score 15.
    /// The score need not fit the moves, since nothing here replays them.
    /// </summary>
    static Replay Game(int minute, int score, string mode = "Classic")
    {
        var r = ReplayFileTests.Fixture();
        return new Replay
        {
            Program = r.Program,
            Rules = r.Rules,
            Mode = mode,
            Seed = minute,
            TestGroup = r.TestGroup,
            StartedUtc = Start.AddMinutes(minute),
            Events = r.Events,
            End = r.End! with { Score = score },
        };
    }

    /// <summary>
    /// The callback stands where a viewer would open the game; with no list given it does nothing.
    /// </summary>
    static ReplayShelfStore Shelf(List<KeptReplay>? watched = null) => new(new ReplayModes(), k => watched?.Add(k));

    // (games played, the minute whose score is the best, expected kept) — the best game sits at the given minute.
    public static TheoryData<int, int, int> Shelves() => new()
    {
        { 3, 1, 3 },
        { 50, 0, 50 },
        // The oldest game is the best: it stays beside the fifty newest.
        { 53, 0, 51 },
        // The best is among the newest: exactly fifty stay.
        { 53, 52, 50 },
    };

    [Theory]
    [MemberData(nameof(Shelves))]
    public void The_newest_fifty_and_the_best_stay_and_the_rest_leave_the_folder(int games, int bestAt, int kept)
    {
        var shelf = Shelf();
        // The best scores 1000 and the others 10 plus their minute, at most 62, so there is no tie
        // for the best.
        for (var m = 0; m < games; m++)
            shelf.Add(Game(m, m == bestAt ? 1000 : 10 + m));

        var list = shelf.Kept();
        // With 53 games and the best at minute 0, minutes 3 to 52 are the newest fifty, minute 0
        // stays as the best, and minutes 1 and 2 go: 51 in all.
        Assert.Equal(kept, list.Count);
        // Counted on disk too, because a game dropped from the list must also lose its file.
        Assert.Equal(kept, Directory.GetFiles(ReplayShelfStore.Folder, "*.json").Length);
        Assert.Equal(list.OrderByDescending(k => k.PlayedAtUtc), list);
        var best = Assert.Single(list, k => k.IsBest);
        Assert.Equal((1000, Start.AddMinutes(bestAt)), (best.Score, best.PlayedAtUtc));
        // The oldest of the newest fifty is still there; anything older (but the best) is gone.
        Assert.All(list, k => Assert.True(k.IsBest || k.PlayedAtUtc >= Start.AddMinutes(games - ReplayShelfStore.KeptNewest)));

        // Another process reads the same shelf back from the folder.
        Assert.Equal(list, Shelf().Kept());
    }

    [Fact]
    public void The_best_outlives_newer_games_and_watching_opens_the_kept_file()
    {
        var watched = new List<KeptReplay>();
        var shelf = Shelf(watched);
        shelf.Add(Game(0, 500));
        // Scores run from 1 to 55, below the first game's 500, so minutes 6 to 55 stay as the
        // newest fifty beside minute 0.
        for (var m = 1; m <= 55; m++)
            shelf.Add(Game(m, m));

        var list = shelf.Kept();
        Assert.Contains(list, k => k is { IsBest: true, Score: 500 });
        Assert.Equal(51, list.Count);
        Assert.Equal(Start.AddMinutes(55), shelf.LastFinished!.PlayedAtUtc);

        shelf.Watch(list[0]);
        Assert.Equal(list[0].Path, Assert.Single(watched).Path);
        Assert.Equal("Classic", list[0].Mode);
        // The fixture has two placements; its hint, tray and revive events do not count.
        Assert.Equal(2, list[0].Placements);
    }

    [Fact]
    public void The_best_daily_stays_beside_the_best_classic_game_under_fifty_newer_ones()
    {
        var shelf = Shelf();
        var d = DailyReplayTests.Fixture();
        // Copied to give the daily the earliest start and a score of 90; left among the newest
        // fifty, it would stay without being a best.
        shelf.Add(new Replay
        {
            Program = d.Program,
            Rules = d.Rules,
            Mode = d.Mode,
            Seed = 1,
            TestGroup = d.TestGroup,
            StartedUtc = Start,
            Level = d.Level,
            Events = d.Events,
            End = d.End! with { Score = 90 },
        });
        shelf.Add(Game(1, 800));
        // Minutes 11 to 60 are the newest fifty. The daily at minute 0 and the classic game at
        // minute 1 are older and stay only as the bests of their modes, which makes 52.
        for (var m = 2; m <= 60; m++)
            shelf.Add(Game(m, m));

        // A new store reads the folder, so the bests of both modes must be found from the files
        // alone.
        var list = Shelf().Kept();
        Assert.Equal(52, list.Count);
        Assert.Contains(list, k => k is { IsBest: true, Mode: "Daily", Score: 90 });
        Assert.Contains(list, k => k is { IsBest: true, Mode: "Classic", Score: 800 });
    }

    [Fact]
    public void A_game_too_long_for_a_replay_file_is_not_kept_rather_than_kept_unreadable()
    {
        var shelf = Shelf();
        var game = Game(0, 10);
        var events = new List<ReplayEvent>(game.Events);
        // The hints share the time 3000, after the fixture's last event at 2500 and level with the
        // end set below, so time does not run back and only the length is wrong.
        for (var i = 0; i < 30_000; i++)
            events.Add(new ReplayHint(3000, 0, new Octoblock.Game.Model.BoardIndex(0, 0)));
        var huge = new Replay
        {
            Program = game.Program,
            Rules = game.Rules,
            Mode = game.Mode,
            Seed = 1,
            TestGroup = 1,
            StartedUtc = game.StartedUtc,
            Events = events,
            End = game.End! with { Ms = 3000 },
        };
        // Makes sure the game really is over the limit, or the refusal below would prove nothing.
        Assert.True(ReplayFile.Serialize(huge).Length > ReplayFile.MaxBytes);

        Assert.Null(shelf.Add(huge));
        Assert.Empty(shelf.Kept());
        // The folder may never have been made, and GetFiles throws on a missing one, so Exists is
        // asked first.
        Assert.False(Directory.Exists(ReplayShelfStore.Folder) && Directory.GetFiles(ReplayShelfStore.Folder).Length > 0);
    }
}
