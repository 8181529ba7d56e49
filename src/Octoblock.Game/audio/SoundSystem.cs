using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// Plays short effects by name from the sound pack on pooled audio sources. One instance lives for the
/// whole process; copies made by later scene loads remove themselves.
/// </summary>
public sealed class SoundSystem : Component
{
    public const string SFX_MUTE_SETTINGS_STRING = "SFXMuted";
    public const string SFX_AUDIOMIXER_STRING = "SFXVolume";

    /// <summary>Preferences key of the effects' volume slider, in percent.</summary>
    public const string SFX_LEVEL_SETTINGS_STRING = "SFXLevel";

    public static SoundSystem? Instance { get; private set; }

    internal static void ResetForNewProcess() => Instance = null;

    public SoundPackSO? soundPackSO;
    public Template<AudioSource>? audioSourceTemplate;
    public AudioMixerGroup? audioMixerGroup;
    public Dictionary<string, Queue<AudioSource>> assignedSources = [];
    public Queue<AudioSource> availableSources = new();
    readonly MixerSwitch _mixer = new(SFX_AUDIOMIXER_STRING, SFX_MUTE_SETTINGS_STRING, SFX_LEVEL_SETTINGS_STRING);

    /// <summary>The mixer volume read at start, in decibels.</summary>
    public float initialVolume
    {
        get => _mixer.InitialVolume;
        set => _mixer.InitialVolume = value;
    }

    /// <summary>Sources ever made by the pool; steady play keeps this flat.</summary>
    public int CreatedSourceCount { get; private set; }

    public static bool IsMuted
    {
        get => MixerSwitch.IsStoredMuted(SFX_MUTE_SETTINGS_STRING);
        set => MixerSwitch.Store(SFX_MUTE_SETTINGS_STRING, value, Instance?._mixer);
    }

    /// <summary>The volume slider, 0 to 1: the level unmuting returns the mixer to. Stored at once.</summary>
    public static float Volume
    {
        get => MixerSwitch.StoredLevel(SFX_LEVEL_SETTINGS_STRING);
        set => MixerSwitch.StoreLevel(SFX_LEVEL_SETTINGS_STRING, value, Instance?._mixer);
    }

    protected override void Awake()
    {
        if (!_mixer.Claim(this, Instance, audioMixerGroup))
            return;
        Instance = this;
        availableSources = new Queue<AudioSource>();
        assignedSources = [];
        if (soundPackSO is not null)
            foreach (var g in soundPackSO.soundEffectGroups)
                assignedSources.TryAdd(g.name, new Queue<AudioSource>());
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
            return;
        _mixer.End();
        Instance = null;
    }

    public void SetAudioMixerMuted(bool value) => _mixer.SetMuted(value);

    /// <summary>Plays one clip of the named group; a pitch above 0 overrides the clip's range.</summary>
    public static void Play(string soundName, float forcedPitch = 0f)
    {
        // The settings menu's sound switch silences effects only; music has its own stored switch.
        if (SceneController.instance?.IsMuted == true)
            return;
        var self = Instance;
        if (self is null || self.GameObject.IsDestroyed || self.soundPackSO is null)
            return;
        var group = self.soundPackSO.Find(soundName);
        if (group is null)
            return;
        var effect = group.GetEffect();
        if (effect?.audioClip is null)
            return;
        if (!self.assignedSources.TryGetValue(group.name, out var queue))
        {
            queue = new Queue<AudioSource>();
            self.assignedSources[group.name] = queue;
        }
        var source = queue.Count < group.maximumInstances ? self.GetFreeAudioSource() : queue.Dequeue();
        queue.Enqueue(source);
        source.pitch = forcedPitch > 0f ? forcedPitch : Rng.Cosmetic.Range(effect.minPitch, effect.maxPitch);
        source.PlayOneShot(effect.audioClip, effect.volumeScale);
    }

    public AudioSource GetFreeAudioSource()
    {
        if (availableSources.Count > 0)
            return availableSources.Dequeue();
        CreatedSourceCount++;
        AudioSource source;
        if (audioSourceTemplate is not null)
        {
            source = audioSourceTemplate.Instantiate(Transform, Transform.Position);
        }
        else
        {
            source = new GameObject("SFX Source", Transform).AddComponent<AudioSource>();
        }
        source.outputAudioMixerGroup = audioMixerGroup;
        return source;
    }

    protected override void Update()
    {
        foreach (var queue in assignedSources.Values)
        {
            while (queue.Count > 0 && !queue.Peek().isPlaying)
                availableSources.Enqueue(queue.Dequeue());
        }
    }
}
