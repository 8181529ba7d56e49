/*
 * Plays games and levels on the headless host to their end, or through a start or the tutorial,
 * and checks what the screens show along the way. NoFitGame launches a normal game that is already
 * lost, Cover turns the screens' dims into one number, and AssertDimNeverLifts samples that number
 * from the game over until after the result card. The remaining tests follow the no-space notice,
 * the HUD's score, the pause button and gear, the score popups and the heartbeat. Tests wait for a
 * FlowState before they measure, since the values are only meaningful from that moment on.
 */
using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.UI;

namespace Octoblock.Tests.Flow;

/// <summary>
/// How one screen gives way to the next at the end of a game and between boards: frame by frame,
/// where a still picture would not show the fault.
/// </summary>
[Collection("Static")]
public sealed class ScreenPassageTests
{
    // A full board (it was restored, so nothing was cleared): no tray fits, not even a revive tray.
    static readonly string[] Full = [.. Enumerable.Repeat("########", 8)];

    /// <summary>
    /// The one 2x2 shape cannot be placed on the full board, so the game loses by itself. With
    /// tries left it goes to the revive offer, with 0 straight to the result card. The stored best
    /// of 500 stays above the scores used here, so no new best is set.
    /// </summary>
    static FlowGame NoFitGame(GameOptions? options = null, int tries = 2, int score = 0)
    {
        var g = new FlowGame();
        g.LaunchPastTutorial(options, store: () =>
        {
            FlowGame.StoreBoard(Full);
            FlowGame.StoreTray(ShapeName.Sq2x2);
            DataManager.SetInt(SceneController.Key_RemainingReviveTries, tries);
            DataManager.SetInt(ScoreManager.Key_CurrentScore, score);
            DataManager.SetInt(ScoreManager.Key_BestScore, 500);
        }, playable: false);
        return g;
    }

    /// <summary>How much of the board the screens' dims hide together, 0 (bright) to 1.</summary>
    static float Cover(SceneController sc)
    {
        var screens = sc.Screens!;
        UIView?[] views = [screens.ReviveUI, screens.FailUI, screens.HighScoreUI, screens.RewardedVideoUI, sc.Screen<Adventure_FailUI>()];
        // The share of light that gets through all dims, multiplied because they lie over each
        // other: two dims of 0.5 leave 0.25, a cover of 0.75, where adding would give 1.
        var clear = 1f;
        foreach (var view in views)
        {
            if (view is not { IsShown: true })
                continue;
            for (var i = 0; i < view.Transform.ChildCount; i++)
            {
                var child = view.Transform.GetChild(i);
                // Dims are found by name among a view's direct children, so one that is renamed or
                // nested deeper would count as no cover at all.
                if (child.GameObject.Name != "Dim" || !child.GameObject.ActiveInHierarchy || child.GameObject.GetComponent<UIImage>() is not { } dim)
                    continue;
                var a = dim.Color.A;
                // Fades act through groups, so each enabled group on the dim or above it scales
                // its alpha: 0.8 under a group at 0.5 hides 0.4.
                for (var t = child; t is not null; t = t.Parent)
                    if (t.GameObject.GetComponent<UIGroup>() is { Enabled: true } group)
                        a *= group.Alpha;
                clear *= 1f - a;
            }
        }
        return 1f - clear;
    }

    /// <summary>
    /// The ways an offer can end without a revive. Each must lead to the result card with the same
    /// unbroken dim.
    /// </summary>
    public enum Ending
    {
        CountdownRunsOut,
        VideoClosedEarly,
        VideoNotPlayed,
    }

    [Theory]
    [InlineData(Ending.CountdownRunsOut)]
    [InlineData(Ending.VideoClosedEarly)]
    [InlineData(Ending.VideoNotPlayed)]
    public void From_the_revive_card_to_the_result_card_the_dim_never_lifts_while_the_board_covers_up(Ending ending)
    {
        // Only the unplayable video needs the Fail behaviour; the countdown case never asks for a
        // video.
        using var g = NoFitGame(new GameOptions { RewardedVideo = ending == Ending.VideoNotPlayed ? RewardedVideoBehaviour.Fail : RewardedVideoBehaviour.Available });
        var screens = g.Controller.Screens!;
        var revive = screens.ReviveUI;
        g.StepUntil(() => revive.IsTimerActive, 5f);
        // The show animation's dim is full by now.
        g.StepSeconds(0.3f);
        var coverWithOffer = Cover(g.Controller);
        // Counted before the offer ends, so that exactly one more cover sound can be demanded at
        // the end.
        var intros = g.Played("LevelIntro");
        if (ending != Ending.CountdownRunsOut)
            g.Host.Click(revive.ReviveButton!);
        if (ending == Ending.VideoClosedEarly)
        {
            g.StepUntil(() => screens.RewardedVideoUI.IsPlaying);
            // Closing the video half a second in earns no revive, so the game goes on to its game
            // over.
            g.StepSeconds(0.5f);
            g.Host.Click(screens.RewardedVideoUI.CloseButton!);
        }
        g.StepUntil(() => g.Controller.FlowState == FlowState.GameOver, 6f);
        AssertDimNeverLifts(() => Cover(g.Controller), () => g.Controller.FlowState == FlowState.ResultScreen, () => g.Step(), coverWithOffer);
        Assert.False(revive.IsShown);
        Assert.True(screens.FailUI.IsShown);
        // The board's cover ran under the dim.
        Assert.Equal(intros + 1, g.Played("LevelIntro"));
    }

    /// <summary>From the game over to a little past the result card, frame by frame: the dim may only deepen.</summary>
    static void AssertDimNeverLifts(Func<float> cover, Func<bool> resultShown, Action step, float from)
    {
        var last = cover();
        // The offer's own cover is the floor, so a dim that dropped between the offer and the game
        // over fails before the first step. The 0.001 allows for float rounding.
        Assert.True(last >= from - 1e-3f, $"the dim was {from} with the offer, {last} at the game over");
        var after = 0;
        // Goes on for 30 frames with the result card up, to catch a dip while the card comes in.
        // The limit of 600 frames turns a card that never comes into a failure instead of an
        // endless loop.
        for (var frames = 0; after < 30; frames++)
        {
            Assert.True(frames < 600, "the result card never came");
            step();
            var now = cover();
            Assert.True(now >= last - 1e-3f, $"the dim lifted from {last} to {now}");
            // Each frame is compared with the one before, not with the start: from an offer at
            // 0.6, a rise to 0.8 and a fall to 0.7 still fails.
            last = now;
            if (resultShown())
                after++;
        }
    }

    [Fact]
    public void An_adventure_level_lost_under_the_revive_offer_goes_to_its_fail_card_in_one_motion()
    {
        using var s = new Board.BoardScene(mode: GameMode.Adventure);
        var c = s.Controller;
        // Tries must be left for the lost level to reach the revive offer before its fail card.
        c._remainingReviveTries = 2;
        var revive = c.Screens!.ReviveUI;
        // As the scene's set-up hooks it once a mode is chosen.
        revive.Event_ReviveTimeOver += c.OnReviveTimeOver;
        c.SetNoShapeCanFit();
        s.StepUntil(() => revive.IsTimerActive, 3f);
        s.Host.StepSeconds(0.3f);
        var withOffer = Cover(c);
        s.StepUntil(() => c.FlowState == FlowState.GameOver, 6f);
        AssertDimNeverLifts(() => Cover(c), () => c.FlowState == FlowState.ResultScreen, () => s.Host.Step(), withOffer);
        Assert.True(c.Screen<Adventure_FailUI>().IsShown);
        Assert.False(revive.IsShown);
    }

    [Fact]
    public void A_video_that_cannot_play_is_said_on_the_revive_card_until_the_result_card_takes_its_place()
    {
        using var g = NoFitGame(new GameOptions { RewardedVideo = RewardedVideoBehaviour.Fail });
        var revive = g.Controller.Screens!.ReviveUI;
        g.StepUntil(() => revive.IsTimerActive, 5f);
        Assert.Equal(ReviveUI.OfferText, revive.Part<UIText>("Subtitle").Text);
        g.Host.Click(revive.ReviveButton!);
        g.StepUntil(() => g.Controller.FlowState == FlowState.GameOver, 2f);
        // Still there, saying why, most of the way to the result card.
        g.StepSeconds(0.8f);
        Assert.Equal(FlowState.GameOver, g.Controller.FlowState);
        Assert.True(revive.IsShown);
        Assert.Equal(ReviveUI.VideoNotPlayedText, revive.Part<UIText>("Subtitle").Text);
        var card = revive.Part<UIText>("Subtitle").Transform.Parent!.GameObject.GetComponent<UIGroup>();
        // A card without a group has nothing that could fade it, so it counts as fully opaque.
        Assert.Equal(1f, card?.Alpha ?? 1f);
        Assert.Contains(Log.Entries, e => e.Message == "Revive: the video could not be played");
        // Together with the 0.8 s above, this puts the result card between 0.8 and 1.8 s after the
        // game over, which leaves time to read the message.
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen, 1f);
        g.StepSeconds(0.5f);
        Assert.False(revive.IsShown);
        // The next offer starts with its own words again.
        revive.Show();
        Assert.Equal(ReviveUI.OfferText, revive.Part<UIText>("Subtitle").Text);
    }

    /// <summary>
    /// Two tries end in the revive card, none in the result card.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void No_space_left_shows_until_the_revive_card_or_the_result_card_comes_then_yields_to_it(int tries)
    {
        using var g = NoFitGame(tries: tries);
        var hud = g.Controller.GameUI!;
        // Either state will do, because a game without tries may already be at its game over when
        // first seen.
        g.StepUntil(() => g.Controller.FlowState is FlowState.NoFit or FlowState.GameOver);
        g.StepUntil(() => hud.IsNoSpaceLeftShown, 1f);
        var card = tries > 0 ? FlowState.ReviveOffer : FlowState.ResultScreen;
        // Seen for as long as the board stands alone.
        while (g.Controller.FlowState != card)
        {
            Assert.True(hud.IsNoSpaceLeftShown, $"the notice went at {g.Controller.FlowState}, before the card came");
            g.Step();
        }
        // The notice is given its yield time to go once the card is there, plus 0.05 s of margin.
        g.StepSeconds(GameUI.NoSpaceLeftYieldTime + 0.05f);
        Assert.False(hud.IsNoSpaceLeftShown);
        // Without tries the card just checked was already the result card.
        if (tries == 0)
            return;
        // Nor does it come back under the result card.
        g.Controller.OnReviveTimeOver();
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen, 2f);
        g.StepSeconds(1f);
        Assert.False(hud.IsNoSpaceLeftShown);
    }

    static string HudScore(FlowGame g) => g.Controller.GameUI!.ScoreText().Text;

    [Fact]
    public void The_hud_keeps_the_final_score_behind_the_result_card_while_the_saved_game_is_reset()
    {
        using var g = NoFitGame(tries: 0, score: 120);
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen, 5f);
        // The reset comes 0.1 s after the card, the HUD's count would take 0.4 s.
        g.StepSeconds(1f);
        // The reset has cleared the score and its stored copy, while the HUD's text and
        // LastResultScore still hold 120. Code that needs the final score after this point cannot
        // take it from CurrentScore.
        Assert.Equal(0, ScoreManager.CurrentScore);
        Assert.Equal(0, DataManager.GetInt(ScoreManager.Key_CurrentScore));
        Assert.Equal("120", HudScore(g));
        Assert.Equal(120, g.Controller.LastResultScore);
        // The next game starts at 0.
        var old = g.Controller;
        g.Host.Click(g.Controller.Screens!.FailUI.Next());
        // The next game gets a new SceneController, and the static instance can be null or still
        // the old one for some frames, so wait for a different one that is playing.
        g.StepUntil(() => SceneController.instance is { } sc && sc != old && sc.FlowState == FlowState.Playing);
        g.StepSeconds(0.5f);
        Assert.Equal("0", HudScore(g));
    }

    [Fact]
    public void A_lost_score_level_keeps_its_score_and_bar_on_the_hud_behind_its_fail_card()
    {
        // Level 3 is a score level.
        using var s = new Adventure.AdventureFlowScene(() =>
        {
            Adventure.AdventureFlowScene.RequestAdventure();
            DataManager.SetInt(SceneController.Key_NumOfPlayedLevels, 2);
            // The index counts from 0, so 2 is level 3.
            DataManager.SetInt(LevelManager.CurrentLevelIndex, 2);
        });
        s.StepUntil(FlowState.Playing);
        Assert.True(s.Levels.IsScoreLevel);
        ScoreManager.IncreaseCurrentScore(40);
        // Long enough for the HUD's count to reach 40 before its text is recorded.
        s.Host.StepSeconds(0.6f);
        var hud = s.Controller.adventureHud!;
        // Joins the score text and the bar's text, so a single comparison covers both.
        string Shown() => hud.LevelScoreText().Text + " / " + hud.CurrentLevelScore!.currentScoreTxt!.Text;
        var before = Shown();
        Assert.Contains("40", before, StringComparison.Ordinal);
        s.Controller.SetGameOver(SceneController.GameOverReason.NoMatchAndNoRemainingRevives);
        s.StepUntil(FlowState.ResultScreen);
        s.Host.StepSeconds(1f);
        Assert.Equal(0, ScoreManager.CurrentScore);
        Assert.Equal(before, Shown());
    }

    [Fact]
    public void The_pause_button_and_the_gear_appear_together_at_game_start_and_neither_in_the_tutorial()
    {
        using var g = new FlowGame();
        var mismatches = new List<string>();
        void Watch(string where)
        {
            // There may be no scene or no screens yet right after a launch; such frames are passed
            // over.
            if (SceneController.instance is not { Screens: { } screens } sc)
                return;
            var pause = screens.GameUI.IsPauseButtonShown;
            var gear = screens.SettingsUI.IsShown;
            // If the two differ, that is a mismatch anywhere. In the tutorial, both showing is one
            // too, and as they are then equal it is enough to test the pause button.
            if (pause != gear || (sc.FlowState == FlowState.Tutorial && pause))
                mismatches.Add($"{where} {sc.FlowState} at {g.Now.ToString("0.000", CultureInfo.InvariantCulture)} s: pause {pause}, gear {gear}");
        }
        // A first start: the tutorial's first frames.
        g.Launch();
        Watch("first frame");
        // Watch sits inside the condition so that it runs at every check, not just at the end. The
        // tutorial is watched until the clock passes 1 second, to catch a button that shows up
        // late.
        g.StepUntil(() =>
        {
            Watch("tutorial start");
            return g.Controller.FlowState == FlowState.Tutorial && g.Now > 1.0;
        });
        // A start past the tutorial: the board's cover plays, then the game begins.
        DataManager.SetBool(SceneController.Key_IsTutorialDone, true);
        // Written out before the second launch, which must find the flag to skip the tutorial.
        DataManager.SaveDataInt();
        g.Launch();
        g.StepUntil(() =>
        {
            Watch("game start");
            // Waiting for the gear makes sure something appears: two buttons that both stayed
            // hidden would agree in every frame.
            return g.Controller.FlowState == FlowState.Playing && g.Controller.Screens!.SettingsUI.IsShown;
        });
        Assert.Empty(mismatches);
        Assert.True(g.Controller.GameUI!.IsPauseButtonShown);
    }

    static int VisiblePopups(FlowGame g)
    {
        // Popups are roots of the runtime, not children of the board, so they can outlive it and
        // have to be looked for there. An alpha of 0.02 or less counts as gone.
        var n = 0;
        foreach (var root in g.Host.Runtime.Roots)
            if (!root.IsDestroyed && root.GetComponent<LineMatchScore>() is { } popup && popup.PointsText!.Color.A > 0.02f)
                n++;
        return n;
    }

    [Fact]
    public void A_clears_popups_end_with_their_board_at_the_next_tutorial_step_and_at_the_first_game()
    {
        using var g = new FlowGame();
        g.Launch();
        g.StepUntil(() => g.Controller.FlowState == FlowState.Tutorial);
        var n = g.Controller.TutorialSets.Count;
        var carried = new List<string>();
        var seen = 0;
        for (var k = 0; k < n; k++)
        {
            // Taken before the drop, because the step number moves on once the drop is done.
            var step = g.Controller.CurrentTutorialStep;
            g.StepUntilPlayable();
            g.Drop(g.Tray(0), TutorialScene.Steps[step].HintIndex);
            var popups = 0;
            g.StepUntil(() =>
            {
                // Keeps the highest number seen, since the popups may be gone again by the time
                // the step changes.
                popups = Math.Max(popups, VisiblePopups(g));
                // After the last step this number equals n, and the board that follows is the
                // first game's.
                return g.Controller.CurrentTutorialStep == step + 1;
            }, 2f);
            // Summed so that the test cannot pass merely because no line was ever cleared.
            seen += popups;
            // The new board (a step's, or the first game's empty one) shows none of the last clear's popups.
            g.StepSeconds(0.3f);
            if (VisiblePopups(g) > 0)
                carried.Add("after step " + step.ToString(CultureInfo.InvariantCulture));
        }
        Assert.True(seen > 0, "no tutorial step cleared a line");
        Assert.Empty(carried);
        Assert.Equal(FlowState.Playing, g.Controller.FlowState);
    }

    [Fact]
    public void The_heartbeat_throbs_the_heart_without_making_anything_per_beat()
    {
        using var g = NoFitGame();
        var revive = g.Controller.Screens!.ReviveUI;
        g.StepUntil(() => revive.IsTimerActive, 5f);
        var heart = revive.Part<UIText>("Time").Transform.Parent!;
        var beat = revive._onHeartbeat!;
        // Calls the beat directly instead of waiting for the countdown to trigger it; the scale
        // changes with the next frame.
        beat();
        g.Step();
        Assert.True(heart.LocalScale.X > 1.05f, "the heart did not swell at the beat");
        g.StepSeconds(0.6f);
        Assert.Equal(1f, heart.LocalScale.X, 0.01f);
        // The first beat has already run, so one-time costs of a first call stay out of the count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // No frame is stepped between the beats, so only what a beat itself allocates is measured.
        for (var i = 0; i < 100; i++)
            beat();
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        // After a hundred beats in a row the next frame must still show the swell, so beats that
        // overlap do not cancel it.
        g.Step();
        Assert.True(heart.LocalScale.X > 1.05f);
    }
}
