/*
 * Checks that PublisherSdk answers each rewarded-video request once, using a presenter that only
 * holds its callback and never finishes by itself. Each request collects its answers in its own
 * list, so a missing answer shows as an empty list and a double one as a second entry.
 * PublisherSdk keeps its state statically, so the class joins the "Static" collection, whose tests
 * do not run in parallel.
 */
using Octoblock.Game.Services;
using Octoblock.Headless;

namespace Octoblock.Tests.Flow;

[Collection("Static")]
public sealed class RewardedVideoTests : IDisposable
{
    sealed class HeldPresenter : IRewardedVideoPresenter
    {
        public Action<bool>? Finished;

        public void Present(string placement, Action<bool> finished) => Finished = finished;
    }

    readonly ScratchDataFolder _dir = new();
    readonly HeadlessHost _host = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Each_request_gets_exactly_one_answer_even_when_the_overlay_goes_or_answers_twice()
    {
        var presenter = new HeldPresenter();
        PublisherSdk.SetVideoPresenter(presenter);
        var first = new List<bool>();
        var second = new List<bool>();
        PublisherSdk.ShowRewardedVideo("Revive", first.Add);
        Assert.True(PublisherSdk.IsVideoPlaying);
        // A second request while one plays is refused, from a later frame.
        PublisherSdk.ShowRewardedVideo("Revive", second.Add);
        Assert.Empty(second);
        // The refusal arrives only after FailedVideoDelay, so the step goes 0.1 s past it.
        _host.StepSeconds(PublisherSdk.FailedVideoDelay + 0.1f);
        Assert.Equal([false], second);
        Assert.Empty(first);
        // The overlay leaves mid-video: the request is answered, unwatched, and the sound returns.
        PublisherSdk.RemoveVideoPresenter(presenter);
        Assert.Equal([false], first);
        Assert.False(PublisherSdk.IsVideoPlaying);
        // Late calls through the kept callback, one of them a reward, must not add to the false
        // already given.
        presenter.Finished!(true);
        presenter.Finished!(false);
        _host.StepSeconds(1f);
        Assert.Equal([false], first);
        Assert.Equal([false], second);
    }
}
