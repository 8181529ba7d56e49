/*
 * Plays rewarded videos through PublisherSdk in a stepped BoardScene and watches the overlay that
 * shows them. ShowRewardedVideo takes a callback, and each test gathers its answers in a list, so
 * that a missing or a repeated one shows. The tests step well past the answer before they count.
 */
using Octoblock.Engine;
using Octoblock.Game.Model;
using Octoblock.Game.Services;
using Octoblock.Game.UI;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Screens;

/// <summary>The rewarded-video overlay as the publisher stand-in uses it: one answer per video, success only when watched to the end.</summary>
[Collection("Static")]
public sealed class VideoOverlayTests
{
    [Fact]
    public void A_video_watched_to_the_end_succeeds_once_after_its_countdown()
    {
        using var s = new BoardScene();
        var overlay = s.Controller.Screens!.RewardedVideoUI;
        var results = new List<(bool Watched, double At)>();
        var start = s.Now;
        PublisherSdk.ShowRewardedVideo("Revive", w => results.Add((w, s.Now - start)));
        s.Host.Step();
        Assert.True(overlay.IsShown);
        Assert.True(PublisherSdk.IsVideoPlaying);
        Assert.Equal("3", overlay.Part<UIText>("Seconds").Text);
        s.Host.StepSeconds(RewardedVideoUI.DefaultDuration / 2f);
        Assert.Equal("2", overlay.Part<UIText>("Seconds").Text);
        // Halfway through the video the bar is half full, give or take 0.05 for the frames
        // stepped.
        Assert.InRange(overlay.Part<UIImage>("Fill").FillAmount, 0.45f, 0.55f);
        s.Host.StepSeconds(5f);
        var (watched, at) = Assert.Single(results);
        Assert.True(watched);
        // The answer waits for the reward card as well as the video, so both times are added; the
        // margins allow for frame length.
        Assert.InRange(at, RewardedVideoUI.DefaultDuration + RewardedVideoUI.RewardCardTime - 0.05, RewardedVideoUI.DefaultDuration + RewardedVideoUI.RewardCardTime + 0.1);
        Assert.False(overlay.IsShown);
        Assert.False(PublisherSdk.IsVideoPlaying);
    }

    [Fact]
    public void Closing_the_video_early_fails_once_and_a_press_on_it_reaches_nothing_below()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.Sq2x2);
        var overlay = s.Controller.Screens!.RewardedVideoUI;
        var results = new List<bool>();
        PublisherSdk.ShowRewardedVideo("Revive", results.Add);
        s.Host.StepSeconds(0.5f);
        s.Press(shape);
        s.Host.StepSeconds(0.1f);
        Assert.False(s.Grab.IsGrabbingTile);
        s.Host.ReleaseAndStep();

        s.Host.Click(overlay.CloseButton!);
        // The wait gives a second answer time to arrive, so the single false proves that closing
        // settled the matter.
        s.Host.StepSeconds(6f);
        Assert.Equal([false], results);
        Assert.False(overlay.IsShown);
    }

    [Fact]
    public void A_reload_during_a_video_still_answers_it_unwatched()
    {
        using var s = new BoardScene();
        var results = new List<bool>();
        PublisherSdk.ShowRewardedVideo("Revive", results.Add);
        s.Host.StepSeconds(1f);
        // Comes one second in, with the countdown still running, so the reload itself must answer
        // the waiting callback.
        s.Controller.RestartGameScene();
        s.Host.StepSeconds(6f);
        Assert.Equal([false], results);
    }
}
