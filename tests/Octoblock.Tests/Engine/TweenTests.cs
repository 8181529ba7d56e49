/*
 * Checks the easing curves, tweens, delayed calls and component routines against a headless host
 * with a chosen frame time. A test starts its work through the static Tweens class or
 * StartRoutine, then steps the host, so results can be tied to exact frame numbers. The host has
 * to be built first, since tweens and objects are created without naming it.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Headless;

namespace Octoblock.Tests.Engine;

[Collection("Static")]
public sealed class TweenTests
{
    /// <summary>
    /// OutQuad at a half is 1 - 0.5^2 = 0.75 and OutQuart 1 - 0.5^4 = 0.9375. The Back eases leave
    /// the 0 to 1 range on the way but still meet their ends.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InBack, 0f, 0f)]
    public void Eases_have_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void Delayed_call_fires_once_when_its_real_time_has_passed()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var fired = new List<int>();
        Tweens.DelayedCall(0.25f, () => fired.Add(host.Runtime.FrameCount));
        // Two frames make 0.2 s, short of 0.25; the third reaches 0.3 and fires the call.
        host.Step(2);
        Assert.Empty(fired);
        host.Step();
        Assert.Equal([3], fired);
        host.Step(5);
        Assert.Single(fired);
    }

    // A host's loading (the clock moved, no frame ran) is no frame's time once the host resets the frame clock.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void Time_that_passed_before_the_frame_clock_was_reset_reaches_no_frame(bool reset, int firesAt)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var fired = new List<int>();
        Tweens.DelayedCall(0.25f, () => fired.Add(host.Runtime.FrameCount));
        // Without a reset the first frame takes this gap, cut to Time.MaximumDeltaTime, and that
        // alone is enough to fire the call in frame 1.
        host.Clock.Advance(2.0);
        if (reset)
            host.Runtime.ResetFrameClock();
        host.Step(4);
        Assert.Equal([firesAt], fired);
        Assert.Equal(reset ? 0.4 : Time.MaximumDeltaTime + 0.3, host.Runtime.EngineTime, 5);
    }

    [Fact]
    public void Move_follows_its_ease_and_lands_exactly_then_completes()
    {
        var host = new HeadlessHost(frameTime: 0.03f);
        var go = new GameObject("m");
        var completed = false;
        Tweens.Move(go.Transform, new Vector3(10, 0, 0), 0.12f, Ease.OutQuart).OnComplete(() => completed = true);
        // Two frames of 0.03 s are half of 0.12 s, where OutQuart gives 0.9375 and so x = 9.375.
        host.Step(2);
        Assert.Equal(10f * Eases.Evaluate(Ease.OutQuart, 0.5f), go.Transform.Position.X, 3);
        Assert.False(completed);
        host.Step(2);
        // No tolerance here: the end must be the target itself, not a sum of steps close to it.
        Assert.Equal(10f, go.Transform.Position.X);
        Assert.True(completed);
    }

    [Fact]
    public void Killed_tweens_and_tweens_of_destroyed_objects_never_run_again()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a");
        var calls = 0;
        Tweens.DelayedCall(0.1f, () => calls++, a);
        // Adding 10 rather than 1 lets a failing total tell which of the two calls ran.
        var t = Tweens.DelayedCall(0.1f, () => calls += 10);
        t.Kill();
        var target = new GameObject("b");
        Tweens.Scale(target.Transform, new Vector3(5), 0.5f);
        GameObject.Destroy(a);
        GameObject.Destroy(target);
        host.StepSeconds(1f);
        Assert.Equal(0, calls);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Complete_all_finishes_chains_started_by_completions()
    {
        _ = new HeadlessHost();
        var go = new GameObject("c");
        // The move does not exist until the delayed call completes, so CompleteAll must also
        // finish tweens added while it runs. The host is never stepped.
        Tweens.DelayedCall(5f, () => Tweens.Move(go.Transform, new Vector3(1, 2, 3), 2f));
        Tweens.CompleteAll();
        FrameTests.AssertClose(new Vector3(1, 2, 3), go.Transform.Position);
    }

    [Fact]
    public void Routines_wait_seconds_and_frames_and_stop_with_their_owner()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("r");
        var marks = new List<int>();
        var probe = go.AddComponent<Marker>();
        probe.StartRoutine(Body());
        // The body runs to its first wait at frame 0; 0.3 s is three frames, and two more bring
        // the mark at 5.
        host.Step(3);
        Assert.Equal([0, 3], marks);
        host.Step(2);
        Assert.Equal([0, 3, 5], marks);
        GameObject.Destroy(go);
        // Twenty frames would outlast the one-second wait, so the missing fourth mark shows that
        // the routine ended with its owner.
        host.Step(20);
        Assert.Equal([0, 3, 5], marks);

        IEnumerator<Wait> Body()
        {
            marks.Add(host.Runtime.FrameCount);
            yield return Wait.ForSeconds(0.3f);
            marks.Add(host.Runtime.FrameCount);
            yield return Wait.ForFrames(2);
            marks.Add(host.Runtime.FrameCount);
            yield return Wait.ForSeconds(1f);
            marks.Add(host.Runtime.FrameCount);
        }
    }

    sealed class Marker : Component;
}
