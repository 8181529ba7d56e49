using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// What the effect and music players share: a mixer volume silenced at -80 dB by a stored mute switch
/// and while a video plays, and given back its starting value otherwise.
/// </summary>
internal sealed class MixerSwitch(string mixerParameter, string muteKey)
{
    AudioMixerGroup? _group;

    public float InitialVolume { get; set; }

    public bool StoredMute => IsStoredMuted(muteKey);

    public static bool IsStoredMuted(string muteKey) => PlayerPrefs.GetInt(muteKey, 0) == 1;

    /// <summary>Stores the switch at once and applies it to the live player's mixer, if there is one.</summary>
    public static void Store(string muteKey, bool muted, MixerSwitch? live = null)
    {
        live?.SetMuted(muted);
        PlayerPrefs.SetInt(muteKey, muted ? 1 : 0);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Makes <paramref name="self"/> the process's one player unless <paramref name="first"/> still lives in
    /// its engine, in which case the copy removes itself; the claimed player follows the mixer and the video
    /// notifications and outlives scene loads.
    /// </summary>
    public bool Claim(Component self, Component? first, AudioMixerGroup? group)
    {
        if (IsLive(first, self.GameObject.Runtime))
        {
            Log.ExpectedWarning(self.GetType().Name + ": Multiple instances detected, destroying self.");
            GameObject.Destroy(self.GameObject);
            return false;
        }
        Begin(group);
        self.GameObject.DontDestroyOnLoad();
        return true;
    }

    /// <summary>Reads the starting volume, applies the stored switch and follows the video notifications.</summary>
    public void Begin(AudioMixerGroup? group)
    {
        _group = group;
        if (group is not null && group.audioMixer.GetFloat(mixerParameter, out var db))
            InitialVolume = db;
        SetMuted(StoredMute);
        PublisherSdk.AdStarted += OnAdStarted;
        PublisherSdk.AdStopped += OnAdStopped;
    }

    public void End()
    {
        PublisherSdk.AdStarted -= OnAdStarted;
        PublisherSdk.AdStopped -= OnAdStopped;
    }

    public void SetMuted(bool value) => _group?.audioMixer.SetFloat(mixerParameter, value ? -80f : InitialVolume);

    void OnAdStarted() => SetMuted(true);

    void OnAdStopped() => SetMuted(StoredMute);

    /// <summary>Whether a first instance still lives in this engine, so a newer copy should go.</summary>
    public static bool IsLive(Component? first, Runtime runtime) =>
        first is not null && !first.GameObject.IsDestroyed && first.GameObject.Runtime == runtime;
}
