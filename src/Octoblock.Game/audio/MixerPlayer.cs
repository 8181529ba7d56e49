using Octoblock.Engine;

namespace Octoblock.Game.Audio;

/// <summary>
/// A player that lives once per process on its own mixer group: the first one claims the place and
/// outlives scene loads, a copy made by a later load removes itself, and the group follows the stored
/// mute switch and the video notifications.
/// </summary>
public abstract class MixerPlayer : Component
{
    public AudioMixerGroup? audioMixerGroup;
    private protected readonly MixerSwitch Mixer;

    private protected MixerPlayer(string mixerParameter, string muteKey, string levelKey) => Mixer = new MixerSwitch(mixerParameter, muteKey, levelKey);

    /// <summary>The mixer volume read at start, in decibels.</summary>
    public float initialVolume
    {
        get => Mixer.InitialVolume;
        set => Mixer.InitialVolume = value;
    }

    /// <summary>The player that holds the place; each kind keeps its own in a static of its type.</summary>
    private protected abstract MixerPlayer? Live { get; set; }

    protected sealed override void Awake()
    {
        if (!Mixer.Claim(this, Live, audioMixerGroup))
            return;
        Live = this;
        OnClaimed();
    }

    /// <summary>Set-up of the one player that stays; copies never get here.</summary>
    protected virtual void OnClaimed()
    {
    }

    protected sealed override void OnDestroy()
    {
        if (Live != this)
            return;
        Mixer.End();
        Live = null;
    }

    public void SetAudioMixerMuted(bool value) => Mixer.SetMuted(value);
}

/// <summary>The keys a kind of player keeps its switch under in the preferences.</summary>
public interface IMixerKeys
{
    static abstract string MuteKey { get; }
    static abstract string LevelKey { get; }
}

/// <summary>A mixer player whose one live instance and stored switch are statics of its own kind.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "Read through the kind's own name (MusicSystem.IsMuted), never through the generic base")]
public abstract class MixerPlayer<TSelf> : MixerPlayer
    where TSelf : MixerPlayer<TSelf>, IMixerKeys
{
    private protected MixerPlayer(string mixerParameter)
        : base(mixerParameter, TSelf.MuteKey, TSelf.LevelKey)
    {
    }

    public static TSelf? Instance { get; private protected set; }

    private protected sealed override MixerPlayer? Live
    {
        get => Instance;
        set => Instance = (TSelf?)value;
    }

    public static bool IsMuted
    {
        get => MixerSwitch.IsStoredMuted(TSelf.MuteKey);
        set => MixerSwitch.Store(TSelf.MuteKey, value, Instance?.Mixer);
    }

    /// <summary>The volume slider, 0 to 1: the level unmuting returns the mixer to. Stored at once.</summary>
    public static float Volume
    {
        get => MixerSwitch.StoredLevel(TSelf.LevelKey);
        set => MixerSwitch.StoreLevel(TSelf.LevelKey, value, Instance?.Mixer);
    }
}
