using Octoblock.Engine;

namespace Octoblock.Game.Services;

/// <summary>How the desktop's rewarded videos behave (<c>--rewarded-video</c>).</summary>
public enum RewardedVideoBehaviour
{
    /// <summary>A video is always ready; watched to the end it rewards, closed early it does not.</summary>
    Available = 0,

    /// <summary>No video is ever ready; a show that is asked for anyway fails at once.</summary>
    Unavailable = 1,

    /// <summary>Videos report ready, but every show fails to play.</summary>
    Fail = 2,
}

/// <summary>How a rewarded video ended.</summary>
public enum RewardedVideoOutcome
{
    /// <summary>Watched to the end: the reward is earned.</summary>
    Watched = 0,

    /// <summary>It played, but was closed before the end.</summary>
    Closed = 1,

    /// <summary>It never played (none ready, or it failed to start).</summary>
    NotPlayed = 2,
}

/// <summary>
/// What puts a rewarded video on the screen. The window's overlay implements it; without one the
/// publisher plays an invisible video of <see cref="TimedVideoPresenter.DefaultSeconds"/>.
/// </summary>
public interface IRewardedVideoPresenter
{
    /// <summary>
    /// Plays a video for <paramref name="placement"/> and calls <paramref name="finished"/> exactly once,
    /// on the main thread: true when it was watched to the end, false when it was closed early.
    /// </summary>
    void Present(string placement, Action<bool> finished);
}

/// <summary>A video with nothing to see: it ends by itself after a fixed time, watched to the end.</summary>
public sealed class TimedVideoPresenter(float seconds = TimedVideoPresenter.DefaultSeconds) : IRewardedVideoPresenter
{
    public const float DefaultSeconds = 3f;

    Tween? _running;

    public float Seconds { get; } = seconds;

    public void Present(string placement, Action<bool> finished)
    {
        _running?.Kill();
        // No owner: the publisher outlives the scene, and so does the video it plays.
        _running = Tweens.DelayedCall(Seconds, () =>
        {
            _running = null;
            finished(true);
        });
    }
}
