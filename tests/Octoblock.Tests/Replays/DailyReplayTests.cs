/*
 * Plays daily levels through the real game without a window and checks that the replay kept of an
 * attempt leads to the recorded board and score. A test launches a FlowGame with a fixed today,
 * StartDaily opens the level, play goes on until the shelf's LastFinished is set, and Kept reads
 * that file back. ReplayCheck then runs it by the rules alone, and WatchToTheEnd runs it in the
 * scene. The steps share static state in ReplaySession, SceneController and Log, so their order
 * matters. Fixture builds a one-move daily without launching a game.
 */
using System.Globalization;
using System.Text;
using Octoblock.Engine;
using Octoblock.Game.Daily;
using Octoblock.Game.Flow;
using Octoblock.Game.Host;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Replays;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Tests.Flow;

namespace Octoblock.Tests.Replays;

/// <summary>
/// Daily attempts played headless by the bot through the real flow, each kept as a replay that names its
/// level and replayed by the rules to the recorded board and score; a daily closed mid-level and resumed
/// by another process; a record of a level the date does not make is refused.
/// </summary>
[Collection("Static")]
public sealed class DailyReplayTests(ITestOutputHelper output)
{
    static DateOnly D(string iso) => DateOnly.ParseExact(iso, "yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static TheoryData<string, AutoplayStyle> Attempts()
    {
        var data = new TheoryData<string, AutoplayStyle>();
        var first = D("2027-02-01");
        // Dates lie five days apart, from 2027-02-01 for i = 0 to 2027-05-27 for i = 23; even
        // steps play Best and odd ones Lose, twelve attempts each.
        for (var i = 0; i < 24; i++)
            data.Add(first.AddDays(i * 5).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), i % 2 == 0 ? AutoplayStyle.Best : AutoplayStyle.Lose);
        return data;
    }

    // The day's redraw is stored before it is asked for, so the level is ready without its trials.
    static void StartDaily(FlowGame g, DateOnly day)
    {
        g.Controller.DailyRecord.SetRedraws(day, 0);
        Assert.True(g.Controller.PlayDaily(day));
        // The new scene takes some frames to arrive, so this waits both for the daily mode and for
        // shapes that can be grabbed.
        g.StepUntil(() => SceneController.instance is { Mode: DailyMode } c && c.CanGrabShapes(), 20f);
        g.StepUntilPlayable();
    }

    /// <summary>
    /// Needs a finished game on the shelf. The replay comes from the file and not from memory, so
    /// what the callers check has been through writing and reading.
    /// </summary>
    static Replay Kept()
    {
        var kept = ReplaySession.Shelf!.LastFinished!;
        Assert.EndsWith("-daily.json", kept.Path, StringComparison.OrdinalIgnoreCase);
        return ReplayFile.Read(kept.Path, ReplaySession.Shelf.Modes.Find);
    }

    // Watches the kept game in the real scene: on the level's board with its goals, to the same end.
    static void WatchToTheEnd(FlowGame g, Replay replay)
    {
        // Read before watching and compared with a second read after the viewer is left: a watched
        // replay must not count as an attempt at that day.
        var recordBefore = g.Controller.DailyRecord.Day(DateOnly.ParseExact(replay.Level!.Date, "yyyy-MM-dd", CultureInfo.InvariantCulture));
        ReplaySession.SetSpeed(4);
        ReplaySession.Shelf!.Watch(ReplaySession.Shelf.LastFinished!);
        g.StepUntil(() => SceneController.instance is { Mode: ReplayMode, levelManager.CurrentLevelData: not null }, 20f);
        Assert.Equal(HudKind.LevelGoals, SceneController.instance!.Mode.Hud);
        // Stops at a divergence as well as at the end, so a replay gone wrong fails at the next
        // assert with its logged lines instead of using up the 3000 seconds.
        g.StepUntil(() => ReplaySession.Finished || ReplaySession.Reproduced == false, 3000f);
        Assert.True(ReplaySession.Reproduced == true, "the watched daily ended elsewhere: " + string.Join(" | ", Log.Entries.Where(e => e.Message.StartsWith(ReplaySession.DivergedLine, StringComparison.Ordinal)).Select(e => e.Message)));
        Assert.Equal(replay.Placements, ReplaySession.Placements);
        ReplaySession.ToMenu();
        // ToMenu only starts the way back; the day's record is read again once a scene with
        // another mode is in place.
        g.StepUntil(() => SceneController.instance is { Mode: not ReplayMode }, 20f);
        Assert.Equal(recordBefore, g.Controller.DailyRecord.Day(DateOnly.ParseExact(replay.Level.Date, "yyyy-MM-dd", CultureInfo.InvariantCulture)));
    }

    [Theory]
    [MemberData(nameof(Attempts))]
    public void A_bot_daily_attempt_replays_to_its_recorded_board_and_score(string date, AutoplayStyle style)
    {
        var day = D(date);
        using var g = new FlowGame();
        g.LaunchPastTutorial(new GameOptions { Autoplay = true, AutoplayStyle = style, Today = () => day });
        StartDaily(g, day);
        // The bot plays on its own from here; LastFinished turns non-null only once the ended game
        // has been kept.
        g.StepUntil(() => ReplaySession.Shelf?.LastFinished is not null, 3000f);
        var replay = Kept();
        Assert.Equal("Daily", replay.Mode);
        Assert.Equal(date, replay.Level!.Date);
        Assert.True(replay.Placements > 0);
        // The rules alone are tried first, so a fault in the record shows here with its Problem
        // before the slower watch in the scene.
        var outcome = ReplayCheck.Run(replay, ReplaySession.Shelf!.Modes.Find(replay.Mode)!);
        Assert.True(outcome.Reproduces, outcome.Problem);
        WatchToTheEnd(g, replay);
        output.WriteLine($"{date} {style}: {replay.Placements} placements, score {replay.End!.Score}");
    }

    [Fact]
    public void A_daily_closed_mid_level_and_resumed_in_another_process_still_replays_exactly()
    {
        var day = D("2027-02-01");
        using var g = new FlowGame();
        g.LaunchPastTutorial(new GameOptions { Today = () => day });
        StartDaily(g, day);
        // Uses tray slots 0 and 1, waiting after each until the board is playable again, so two
        // placements are made before the close.
        for (var i = 0; i < 2; i++)
        {
            g.PlaceAnywhere(g.Tray(i));
            g.StepUntilPlayable();
        }
        Assert.Equal(2, DataManager.GetInt(GameModes.Daily.SaveKeys.Placements!));
        // The daily's record sits beside the classic game's, never in its place.
        var current = ReplayFile.Read(ReplayShelfStore.CurrentPath("Daily"), ReplaySession.Shelf!.Modes.Find, requireEnd: false);
        // The game is still running and its record has no end yet, which is why it is read with
        // requireEnd false.
        Assert.Equal(("Daily", 2), (current.Mode, current.Placements));
        Assert.NotEqual(ReplayShelfStore.CurrentPath("Classic"), ReplayShelfStore.CurrentPath("Daily"));
        g.Close();

        // The same FlowGame is launched again on the data the first run left, this time with the
        // bot, which finishes the level begun by hand.
        g.Launch(new GameOptions { Autoplay = true, AutoplayStyle = AutoplayStyle.Lose, Today = () => day });
        g.StepUntilPlayable();
        StartDaily(g, day);
        g.StepUntil(() => ReplaySession.Shelf?.LastFinished is not null, 3000f);
        var replay = Kept();
        // A resumed game that could not be joined to its saved record would log this line, and the
        // replay would then lack the first two moves.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("no record that matches", StringComparison.Ordinal));
        // Two placements were made before the close, so a count above two shows that the replay
        // holds moves from both runs.
        Assert.True(replay.Placements > 2);
        var outcome = ReplayCheck.Run(replay, ReplaySession.Shelf!.Modes.Find(replay.Mode)!);
        Assert.True(outcome.Reproduces, outcome.Problem);
        WatchToTheEnd(g, replay);
    }

    /// <summary>A daily of one move: a red point on the first empty cell of the day's board (a cell that fills no line).</summary>
    internal static Replay Fixture()
    {
        var board = ReplayFile.LevelBoard(DailyLevels.Make(D("2027-02-01"), 0)).ToCharArray();
        // Index of the first empty cell, counted along rows of eight: 10 would be column 2, row 1,
        // as the placement below works out with at % 8 and at / 8.
        var at = Array.IndexOf(board, '.');
        // A copy, because the level must keep the board as it was at the start while the end shows
        // the red tile in place.
        var end = (char[])board.Clone();
        end[at] = Replay.CellChar(TileType.Red);
        return new Replay
        {
            Program = "1.0.0",
            Rules = ReplayRules.Hash(GameModes.Daily),
            Mode = "Daily",
            Seed = 3,
            TestGroup = 1,
            StartedUtc = new DateTime(2027, 2, 1, 8, 0, 0, DateTimeKind.Utc),
            Level = new ReplayLevel("2027-02-01", 0, new string(board), 0),
            Events =
            [
                new ReplayTray(0, ReplayTrayKind.New, [(ShapeName.OnePoint, TileType.Red)]),
                new ReplayPlacement(900, 0, new BoardIndex(at % 8, at / 8)),
            ],
            End = new ReplayEnd(1000, 1, new string(end)),
        };
    }

    [Fact]
    public void A_daily_record_of_a_level_the_date_does_not_make_is_refused_with_one_message()
    {
        // Eight rows of eight empty cells. The size and the rules hash are right, so the refusal
        // comes from comparing the board with the one made for the date.
        var empty = new string('.', 64);
        var json = "{\"format\":\"octoblock-replay\",\"version\":1,\"program\":\"1.0.0\",\"rules\":\"" + ReplayRules.Hash(GameModes.Daily)
            + "\",\"mode\":\"Daily\",\"seed\":1,\"testGroup\":1,\"started\":\"2027-02-01T00:00:00.000Z\",\"events\":[],"
            + "\"end\":{\"t\":0,\"score\":0,\"board\":\"" + empty + "\"},"
            + "\"level\":{\"date\":\"2027-02-01\",\"redraw\":0,\"board\":\"" + empty + "\",\"startScore\":0}}";
        var modes = new ReplayModes();
        var e = Assert.Throws<ContentException>(() => ReplayFile.Parse(Encoding.UTF8.GetBytes(json), "x.json", modes.Find));
        Assert.Contains("is not the daily of 2027-02-01 (redraw 0)", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }
}
