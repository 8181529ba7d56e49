using Octoblock.Engine;
using Octoblock.Game.Services;

namespace Octoblock.Game.Audio;

/// <summary>
/// What the effect and music players share: a mixer volume silenced at -80 dB by a stored mute switch
/// and while a video plays, and otherwise given back its starting value turned down by the stored
/// level of the settings' slider.
/// </summary>
internal sealed class MixerSwitch(string mixerParameter, string muteKey, string levelKey)
{
    /// <summary>The level kept in the preferences, in percent; a full slider leaves the starting volume as it was.</summary>
    public const int FullLevel = 100;

    AudioMixerGroup? _group;
    bool _videoPlaying;

    public float InitialVolume { get; set; }

    /// <summary>The stored slider level, 0 to 1.</summary>
    public static float StoredLevel(string levelKey) => Math.Clamp(PlayerPrefs.GetInt(levelKey, FullLevel), 0, FullLevel) / (float)FullLevel;

    /// <summary>Stores the slider level at once (in whole percent) and applies it to the live player's mixer unless it is silenced.</summary>
    public static void StoreLevel(string levelKey, float level, MixerSwitch? live = null)
    {
        var percent = (int)MathF.Round(Math.Clamp(float.IsNaN(level) ? 0f : level, 0f, 1f) * FullLevel);
        if (PlayerPrefs.GetInt(levelKey, FullLevel) != percent || !PlayerPrefs.HasKey(levelKey))
        {
            PlayerPrefs.SetInt(levelKey, percent);
            PlayerPrefs.Save();
        }
        live?.Apply();
    }

    /// <summary>
    /// The decibels a level leaves of the starting volume. The ear hears loudness about as the square
    /// of a slider's travel, so half way is a quarter of the gain (-12 dB); nothing is silence.
    /// </summary>
    public static float LevelToDecibels(float initialDecibels, float level) =>
        level <= 0f ? -80f : MathF.Max(-80f, initialDecibels + 40f * MathF.Log10(MathF.Min(level, 1f)));

    /// <summary>What unmuting returns the mixer to.</summary>
    public float UnmutedVolume => LevelToDecibels(InitialVolume, StoredLevel(levelKey));

    public bool StoredMute => IsStoredMuted(muteKey);

    public static bool IsStoredMuted(string muteKey) => PlayerPrefs.GetInt(muteKey, 0) == 1;

    /// <summary>Stores the switch at once and applies it to the live player's mixer, if there is one.</summary>
    public static void Store(string muteKey, bool muted, MixerSwitch? live = null)
    {
        PlayerPrefs.SetInt(muteKey, muted ? 1 : 0);
        PlayerPrefs.Save();
        live?.Apply();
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

    public void SetMuted(bool value) => _group?.audioMixer.SetFloat(mixerParameter, value ? -80f : UnmutedVolume);

    /// <summary>Silent while muted or while a video plays, else at the slider's level.</summary>
    void Apply() => SetMuted(_videoPlaying || StoredMute);

    void OnAdStarted()
    {
        _videoPlaying = true;
        Apply();
    }

    void OnAdStopped()
    {
        _videoPlaying = false;
        Apply();
    }

    /// <summary>Whether a first instance still lives in this engine, so a newer copy should go.</summary>
    public static bool IsLive(Component? first, Runtime runtime) =>
        first is not null && !first.GameObject.IsDestroyed && first.GameObject.Runtime == runtime;
}
