/*
 * Covers the revive offer made when no shape fits: when it appears, what accepting, declining or
 * ignoring it does, and how the rewarded video's answer is handled. NoFitGame launches a full flow
 * on a filled board, so the offer or the ending comes without a move; BoardScene is used where a
 * mode, a try count or a seed is set directly. The usual path runs from ReviveOffer through
 * OnReviveRequest to Video, then through ReviveAdResult to a new tray with one try fewer, or to
 * GameOver. Declining and the countdown lead to GameOver without spending a try.
 */
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Flow;

[Collection("Static")]
public sealed class ReviveTests
{
    // A full board (it was restored, so nothing was cleared): not even a revive tray fits.
    static readonly string[] Full = [.. Enumerable.Repeat("########", 8)];

    /// <summary>
    /// Launches a classic game whose tray cannot be placed, with the given number of tries stored.
    /// It does not wait for a playable state, as none comes. The caller owns the returned game and
    /// has to dispose it.
    /// </summary>
    static FlowGame NoFitGame(GameOptions? options = null, int tries = 2)
    {
        var g = new FlowGame();
        g.LaunchPastTutorial(options, store: () =>
        {
            FlowGame.StoreBoard(Full);
            FlowGame.StoreTray(ShapeName.Sq2x2);
            DataManager.SetInt(SceneController.Key_RemainingReviveTries, tries);
        }, playable: false);
        return g;
    }

    /// <summary>
    /// Counts the events sent so far, so callers take the number before an action and compare it
    /// afterwards.
    /// </summary>
    static int LevelFails(FlowGame g) => g.Events.Count(e => e.Contains("\"kind\":\"level_fail\"", StringComparison.Ordinal));

    [Fact]
    public void A_classic_game_with_videos_watched_revives_twice_then_ends_at_the_third_no_fit()
    {
        using var g = NoFitGame();
        // (tries before, a level fail sent by the revive, the log line)
        (int Before, bool Fail)[] table = [(2, true), (1, false)];
        // Two tries go 2, 1, 0. The board stays full, so each revive tray fails to fit as well and
        // the next round's offer comes without a placement. The level fail goes out with the first
        // revive and not with the second.
        foreach (var (before, fail) in table)
        {
            g.StepUntil(() => g.Controller.FlowState == FlowState.ReviveOffer);
            Assert.Equal(before, g.Controller.RemainingReviveTries);
            var fails = LevelFails(g);
            var logged = Log.Entries.Count(e => e.Message == "Fail progress event sent.");
            // The player presses the screen's button.
            var button = g.Controller.Screens!.ReviveUI.ReviveButton!;
            // The button has to accept input and the countdown has to run before the click; a
            // click while the screen is still coming in could be lost.
            g.StepUntil(() => button.Interactable && g.Controller.Screens.ReviveUI.IsTimerActive, 3f);
            g.Host.Click(button);
            Assert.Equal(FlowState.Video, g.Controller.FlowState);
            Assert.True(PublisherSdk.IsVideoPlaying);
            g.StepUntil(() => g.Controller.FlowState != FlowState.Video);
            Assert.False(PublisherSdk.IsVideoPlaying);
            Assert.Equal(before - 1, g.Controller.RemainingReviveTries);
            Assert.Equal(before - 1, DataManager.GetInt(SceneController.Key_RemainingReviveTries));
            Assert.Equal(fails + (fail ? 1 : 0), LevelFails(g));
            Assert.Equal(logged + (fail ? 1 : 0), Log.Entries.Count(e => e.Message == "Fail progress event sent."));
            var tray = g.Controller.CurrentShapeSet!.shapes.Select(s => s.ShapeName).ToList();
            // The revive tray holds three different shapes, each taken from the controller's
            // revive templates.
            Assert.Equal(3, tray.Distinct().Count());
            Assert.All(tray, k => Assert.Contains(g.Controller.reviveShapeTemplates, t => t.ShapeName == k));
        }
        var failsBefore = g.Played("Fail");
        // Waits for either state, so that an unwanted third offer fails the next check at once
        // instead of running into the time limit.
        g.StepUntil(() => g.Controller.FlowState is FlowState.GameOver or FlowState.ReviveOffer);
        Assert.Equal(FlowState.GameOver, g.Controller.FlowState);
        Assert.True(g.Played("Fail") > failsBefore);
        Assert.Equal(2, PublisherSdk.VideoRequests);
        Assert.Equal(2, g.Events.Count(e => e.Contains("\"kind\":\"rewarded_video\",\"name\":\"Revive\"", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so that a following tap counts as a
    /// new press.
    /// </summary>
    static void Tap(FlowGame g, Key key)
    {
        g.Host.Runtime.Input.SetKey(key, true);
        g.Step();
        g.Host.Runtime.Input.SetKey(key, false);
        g.Step();
    }

    [Fact]
    public void Escape_turns_the_offer_down_at_once_and_no_menu_opens_over_the_ending()
    {
        using var g = NoFitGame();
        var screens = g.Controller.Screens!;
        g.StepUntil(() => g.Controller.FlowState == FlowState.ReviveOffer);
        g.StepUntil(() => screens.ReviveUI.IsTimerActive, 3f);
        Tap(g, Key.Escape);
        Assert.Equal(FlowState.GameOver, g.Controller.FlowState);
        // Declining must not ask for a video.
        Assert.Equal(0, PublisherSdk.VideoRequests);
        Assert.False(screens.SettingsUI.IsMenuOpen);

        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen);
        g.StepSeconds(1f);
        // Escape opens the settings elsewhere in play, so it is pressed again over the result
        // card, and half a second is given for a menu to appear.
        Tap(g, Key.Escape);
        g.StepSeconds(0.5f);
        Assert.False(screens.SettingsUI.IsMenuOpen);
        Assert.Equal(FlowState.ResultScreen, g.Controller.FlowState);
        // Enter is the result's: the next game starts.
        var old = g.Controller;
        Tap(g, Key.Enter);
        // The instance can be missing while the scene reloads, hence the pattern; comparing with
        // the old controller keeps the ended game from satisfying the wait.
        g.StepUntil(() => SceneController.instance is { } sc && sc != old && sc.FlowState == FlowState.Playing);
    }

    /// <summary>
    /// The classic game makes the offer while at least one try is left, the adventure while at
    /// least two are. With 1 left the classic game therefore still offers a revive and the
    /// adventure ends.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 2, true)]
    [InlineData(GameMode.Normal, 1, true)]
    [InlineData(GameMode.Normal, 0, false)]
    [InlineData(GameMode.Adventure, 2, true)]
    [InlineData(GameMode.Adventure, 1, false)]
    [InlineData(GameMode.Adventure, 0, false)]
    public void The_tries_left_decide_the_offer_one_fewer_in_the_adventure(GameMode mode, int tries, bool offered)
    {
        using var s = new BoardScene(mode: mode);
        s.Controller._remainingReviveTries = tries;
        s.Controller.SetNoShapeCanFit();
        // The decision does not come at once; 0.85 s is long enough for the state to have moved on
        // from NoFit.
        s.Host.StepSeconds(0.85f);
        Assert.Equal(offered ? FlowState.ReviveOffer : FlowState.GameOver, s.Controller.FlowState);
    }

    [Fact]
    public void An_adventure_revive_asks_for_its_own_placement_and_sends_no_level_fail()
    {
        using var s = new BoardScene(mode: GameMode.Adventure);
        s.Controller._remainingReviveTries = 2;
        s.Controller.SetNoShapeCanFit();
        s.StepUntil(() => s.Controller.FlowState == FlowState.ReviveOffer);
        s.Controller.OnReviveRequest();
        s.StepUntil(() => s.Controller.FlowState != FlowState.Video);
        var events = File.ReadAllLines(EventLog.FilePath);
        // The name is matched with its closing quote, so the space at its end is part of what is
        // checked.
        Assert.Contains(events, e => e.Contains("\"name\":\"AdventureAD \"", StringComparison.Ordinal));
        Assert.DoesNotContain(events, e => e.Contains("level_fail", StringComparison.Ordinal));
        // The log line is written here although no level_fail event is sent, so the line alone
        // does not prove that an event went out.
        Assert.Contains(Log.Entries, e => e.Message == "Fail progress event sent.");
        Assert.Equal(1, s.Controller.RemainingReviveTries);
    }

    [Fact]
    public void A_second_press_a_late_answer_and_an_answer_nobody_asked_for_change_nothing()
    {
        using var g = NoFitGame();
        // Unasked: nothing was requested yet.
        g.StepUntil(() => g.Controller.FlowState == FlowState.ReviveOffer);
        // An answer counts while a request is pending. This one arrives with the offer still open,
        // so it neither revives nor spends a try.
        g.Controller.ReviveAdResult(true);
        Assert.Equal(FlowState.ReviveOffer, g.Controller.FlowState);
        Assert.Equal(2, g.Controller.RemainingReviveTries);

        g.Controller.OnReviveRequest();
        // The second request comes while the first is still pending and has to be ignored: one
        // video is requested and one try is spent.
        g.Controller.OnReviveRequest();
        Assert.Equal(1, PublisherSdk.VideoRequests);
        g.StepUntil(() => g.Controller.FlowState != FlowState.Video);
        Assert.Equal(1, g.Controller.RemainingReviveTries);
        // Late: a second answer to the request already answered.
        var tray = g.Controller.CurrentShapeSet;
        g.Controller.ReviveAdResult(true);
        g.Controller.ReviveAdResult(false);
        // The same tray object shows that the late success did not deal again, and the unchanged
        // tries that it was not charged.
        Assert.Same(tray, g.Controller.CurrentShapeSet);
        Assert.Equal(1, g.Controller.RemainingReviveTries);
        // Not compared with Playing, because the new tray does not fit the full board either and
        // the flow may already have moved on.
        Assert.NotEqual(FlowState.GameOver, g.Controller.FlowState);
    }

    [Fact]
    public void An_answer_after_the_countdown_ran_out_does_not_bring_the_game_back()
    {
        using var g = NoFitGame();
        g.StepUntil(() => g.Controller.FlowState == FlowState.ReviveOffer);
        // Calls the countdown's end directly instead of waiting for it.
        g.Controller.OnReviveTimeOver();
        Assert.Equal(FlowState.GameOver, g.Controller.FlowState);
        g.Controller.ReviveAdResult(true);
        Assert.Equal(FlowState.GameOver, g.Controller.FlowState);
        Assert.Equal(2, g.Controller.RemainingReviveTries);
        // The late answer must not hold up the ending: the result screen still follows within 1.2
        // s.
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen, 1.2f);
    }

    /// <summary>
    /// An unavailable video means no offer in a normal run, while a development run still makes it
    /// and fails on the request. A video that fails is offered in a normal run too, as the failure
    /// shows after the request.
    /// </summary>
    [Theory]
    [InlineData(RewardedVideoBehaviour.Unavailable, false, false)]
    [InlineData(RewardedVideoBehaviour.Unavailable, true, true)]
    [InlineData(RewardedVideoBehaviour.Fail, false, true)]
    public void Without_a_video_the_game_ends_either_at_once_or_when_the_video_fails(RewardedVideoBehaviour video, bool dev, bool offered)
    {
        using var g = NoFitGame(new GameOptions { RewardedVideo = video, Dev = dev });
        g.StepUntil(() => g.Controller.FlowState is FlowState.ReviveOffer or FlowState.GameOver);
        Assert.Equal(offered ? FlowState.ReviveOffer : FlowState.GameOver, g.Controller.FlowState);
        if (!offered)
            return;
        g.Controller.OnReviveRequest();
        g.StepUntil(() => g.Controller.FlowState == FlowState.GameOver, 2f);
        // A failed video costs no try.
        Assert.Equal(2, g.Controller.RemainingReviveTries);
        Assert.False(PublisherSdk.IsVideoPlaying);
        // The video failed: the result screen after 1 s.
        var waited = g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen);
        Assert.InRange(waited, 0.95, 1.05);
    }

    /// <summary>
    /// Pins the order of the random draws, which decides what a seed produces: drawing a colour
    /// after each shape would give other trays from the same seed.
    /// </summary>
    [Fact]
    public void The_revive_tray_takes_its_three_templates_before_its_three_colours()
    {
        using var s = new BoardScene(seed: 5);
        var pool = s.Controller.reviveShapeTemplates;
        // Seeding right before the call discards whatever the scene's setup drew, so the replay
        // below starts from the same point.
        Rng.Seed(123);
        var shapes = s.Controller.CalculateNextShapes(true);
        // The same draws by hand: three picks from the shrinking pool, then three colours.
        Rng.Seed(123);
        // A copy, so the removals below do not shrink the controller's own pool. With n templates
        // the three draws range over n, n - 1 and n - 2 entries, which keeps a template from being
        // picked twice.
        var left = pool.ToList();
        var kinds = new List<ShapeName>();
        for (var i = 0; i < 3; i++)
        {
            var k = Rng.Gameplay.Range(0, left.Count);
            kinds.Add(left[k].ShapeName);
            left.RemoveAt(k);
        }
        var colours = Enumerable.Range(0, 3).Select(_ => Tile.GetRandomTileType()).ToList();
        Assert.Equal(kinds, shapes.Select(x => x.ShapeName));
        // The first tile stands for the whole shape's colour.
        Assert.Equal(colours, shapes.Select(x => x.IndexTilePairs[0].tile.type));
    }
}
