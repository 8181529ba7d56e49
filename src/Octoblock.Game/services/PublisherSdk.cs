using System.Globalization;
using Octoblock.Engine;

namespace Octoblock.Game.Services;

/// <summary>
/// Stand-in for the phone publisher's services on the desktop: the A/B test group, analytics events
/// (lines in the event log) and rewarded videos with their ad-started and ad-stopped notifications.
/// Lives for the whole process; everything it reports arrives on the main thread, from a frame.
/// </summary>
public static class PublisherSdk
{
    /// <summary>Preference under which the drawn test group is kept.</summary>
    public const string Key_TestGroup = "publisher.testGroup";

    /// <summary>How long after the first scene load the test group arrives, as a network answer would.</summary>
    public const float TestGroupDelay = 0.3f;

    /// <summary>How long a video that cannot play takes to say so.</summary>
    public const float FailedVideoDelay = 0.5f;

    static int? _forcedTestGroup;
    static int? _drawSeed;
    static bool _testGroupRequested;
    static int _deliveredTestGroup = -1;
    static IRewardedVideoPresenter? _presenter;
    static readonly TimedVideoPresenter FallbackPresenter = new();
    static VideoRequest? _video;

    public static event Action? AdStarted;
    public static event Action? AdStopped;

    /// <summary>The test group, once it has been delivered.</summary>
    public static event Action<int>? OnActiveTestTargetGroupFound;

    public static bool IsVideoPlaying { get; private set; }

    public static RewardedVideoBehaviour VideoBehaviour { get; set; } = RewardedVideoBehaviour.Available;

    /// <summary>The group delivered in this process, or -1.</summary>
    public static int DeliveredTestGroup => _deliveredTestGroup;

    /// <summary>Videos asked for in this process (tests and the log read it).</summary>
    public static int VideoRequests { get; private set; }

    /// <summary>Called once by the game before the first scene: the command line's choices.</summary>
    /// <param name="seed">The run's seed: a seeded run draws the same group every time, so it can be repeated.</param>
    public static void Configure(int? forcedTestGroup, RewardedVideoBehaviour videoBehaviour, int? seed = null)
    {
        _forcedTestGroup = forcedTestGroup;
        _drawSeed = seed;
        VideoBehaviour = videoBehaviour;
    }

    // --- A/B test group ---

    /// <summary>
    /// Asks for the test group. The first call of a process draws it (or reads the one drawn at the
    /// first launch) and delivers it <see cref="TestGroupDelay"/> later; later calls do nothing.
    /// </summary>
    public static void RequestTestGroup()
    {
        if (_testGroupRequested)
            return;
        _testGroupRequested = true;
        var group = _forcedTestGroup ?? LoadOrDrawTestGroup();
        // No owner: a reload before the answer must not lose it.
        Tweens.DelayedCall(TestGroupDelay, () =>
        {
            _deliveredTestGroup = group;
            OnActiveTestTargetGroupFound?.Invoke(group);
        });
    }

    static int LoadOrDrawTestGroup()
    {
        var stored = PlayerPrefs.GetInt(Key_TestGroup, 0);
        if (stored is >= 1 and <= 3)
            return stored;
        // The publisher's own draw, apart from the game's seeded streams.
        var group = (_drawSeed is int seed ? new Random(seed) : Random.Shared).Next(1, 4);
        PlayerPrefs.SetInt(Key_TestGroup, group);
        PlayerPrefs.Save();
        Log.Info("Publisher: test group " + group.ToString(CultureInfo.InvariantCulture) + " drawn");
        return group;
    }

    // --- analytics ---

    public static void TrackEvent(string name) => EventLog.Write("event", name);

    public static void TrackEventCount(string name, int count) => EventLog.Write("event_count", name, ("count", count));

    public static void TrackLevelStart(int number, string text1, string text2) => TrackLevel("level_start", number, text1, text2);

    public static void TrackLevelComplete(int number, string text1, string text2) => TrackLevel("level_complete", number, text1, text2);

    public static void TrackLevelFail(int number, string text1, string text2) => TrackLevel("level_fail", number, text1, text2);

    static void TrackLevel(string kind, int number, string text1, string text2) =>
        EventLog.Write(kind, number.ToString(CultureInfo.InvariantCulture), ("number", number), ("text1", text1), ("text2", text2));

    // --- rewarded video ---

    /// <summary>The window's overlay registers itself here; without one an invisible timed video plays.</summary>
    public static void SetVideoPresenter(IRewardedVideoPresenter presenter) => _presenter = presenter;

    /// <summary>
    /// The overlay leaves (its scene is gone). A video it was showing ends unwatched, so the request
    /// still gets its one result and the sound comes back.
    /// </summary>
    public static void RemoveVideoPresenter(IRewardedVideoPresenter presenter)
    {
        if (_presenter != presenter)
            return;
        _presenter = null;
        if (_video is { Presenter: var p } v && p == presenter)
            Finish(v, false);
    }

    public static bool IsRewardedVideoAvailable() => VideoBehaviour != RewardedVideoBehaviour.Unavailable;

    /// <summary>Shows a video; <paramref name="result"/> is called exactly once, on the main thread.</summary>
    public static void ShowRewardedVideo(string placement, Action<bool> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        ShowRewardedVideoWithOutcome(placement, outcome => result(outcome == RewardedVideoOutcome.Watched));
    }

    /// <summary>Shows a video and says how it ended: watched, closed early, or never played.</summary>
    public static void ShowRewardedVideoWithOutcome(string placement, Action<RewardedVideoOutcome> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        VideoRequests++;
        Log.Info($"Publisher: rewarded video \"{placement}\" asked for");
        EventLog.Write("rewarded_video", placement, ("behaviour", VideoBehaviour.ToString()));
        if (VideoBehaviour != RewardedVideoBehaviour.Available || _video is not null)
        {
            // Nothing plays: the answer still comes from a later frame, as from a real network.
            var refused = new VideoRequest(placement, result, null);
            Tweens.DelayedCall(VideoBehaviour == RewardedVideoBehaviour.Unavailable ? 0f : FailedVideoDelay, () => Deliver(refused, RewardedVideoOutcome.NotPlayed));
            return;
        }
        var presenter = _presenter ?? FallbackPresenter;
        var request = new VideoRequest(placement, result, presenter);
        _video = request;
        NotifyAdStarted();
        presenter.Present(placement, watched => Finish(request, watched));
    }

    static void Finish(VideoRequest request, bool watched)
    {
        if (_video != request)
            return;
        _video = null;
        NotifyAdStopped();
        Deliver(request, watched ? RewardedVideoOutcome.Watched : RewardedVideoOutcome.Closed);
    }

    static void Deliver(VideoRequest request, RewardedVideoOutcome outcome)
    {
        if (request.Answered)
            return;
        request.Answered = true;
        var said = outcome switch
        {
            RewardedVideoOutcome.Watched => "watched",
            RewardedVideoOutcome.Closed => "not watched",
            _ => "not played",
        };
        Log.Info($"Publisher: rewarded video \"{request.Placement}\" {said}");
        request.Result(outcome);
    }

    public static void NotifyAdStarted()
    {
        IsVideoPlaying = true;
        AdStarted?.Invoke();
    }

    public static void NotifyAdStopped()
    {
        IsVideoPlaying = false;
        AdStopped?.Invoke();
    }

    /// <summary>Forgets listeners and state; a new process starts clean.</summary>
    public static void ResetForNewProcess()
    {
        AdStarted = null;
        AdStopped = null;
        OnActiveTestTargetGroupFound = null;
        IsVideoPlaying = false;
        VideoBehaviour = RewardedVideoBehaviour.Available;
        VideoRequests = 0;
        _forcedTestGroup = null;
        _drawSeed = null;
        _testGroupRequested = false;
        _deliveredTestGroup = -1;
        _presenter = null;
        _video = null;
    }

    sealed class VideoRequest(string placement, Action<RewardedVideoOutcome> result, IRewardedVideoPresenter? presenter)
    {
        public string Placement { get; } = placement;
        public Action<RewardedVideoOutcome> Result { get; } = result;
        public IRewardedVideoPresenter? Presenter { get; } = presenter;
        public bool Answered { get; set; }
    }
}
