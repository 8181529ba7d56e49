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
