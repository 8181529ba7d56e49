using Octoblock.Engine;

namespace Octoblock.Game.Audio;

/// <summary>
/// Plays short effects by name from the sound pack on pooled audio sources. One instance lives for the
/// whole process; copies made by later scene loads remove themselves.
/// </summary>
public sealed class SoundSystem : MixerPlayer<SoundSystem>, IMixerKeys
{
    public const string SFX_MUTE_SETTINGS_STRING = "SFXMuted";
    public const string SFX_AUDIOMIXER_STRING = "SFXVolume";

    /// <summary>Preferences key of the effects' volume slider, in percent.</summary>
    public const string SFX_LEVEL_SETTINGS_STRING = "SFXLevel";

    static string IMixerKeys.MuteKey => SFX_MUTE_SETTINGS_STRING;
    static string IMixerKeys.LevelKey => SFX_LEVEL_SETTINGS_STRING;

    static ISoundSwitch? _switch;

    internal static void ResetForNewProcess()
    {
        Instance = null;
        _switch = null;
    }

    /// <summary>The game whose sound switch silences the effects, from its start until it goes.</summary>
    public static void UseSwitch(ISoundSwitch soundSwitch) => _switch = soundSwitch;

    /// <summary>Lets go of <paramref name="soundSwitch"/> if it is the one in use.</summary>
    public static void ForgetSwitch(ISoundSwitch soundSwitch)
    {
        if (_switch == soundSwitch)
            _switch = null;
    }

    public SoundPackSO? soundPackSO;
    public Template<AudioSource>? audioSourceTemplate;
    public Dictionary<string, Queue<AudioSource>> assignedSources = [];
    public Queue<AudioSource> availableSources = new();

    public SoundSystem()
        : base(SFX_AUDIOMIXER_STRING)
    {
    }

    /// <summary>Sources ever made by the pool; steady play keeps this flat.</summary>
    public int CreatedSourceCount { get; private set; }

    protected override void OnClaimed()
    {
        availableSources = new Queue<AudioSource>();
        assignedSources = [];
        if (soundPackSO is not null)
            foreach (var g in soundPackSO.soundEffectGroups)
                assignedSources.TryAdd(g.name, new Queue<AudioSource>());
    }

    /// <summary>Plays one clip of the named group; a pitch above 0 overrides the clip's range.</summary>
    public static void Play(string soundName, float forcedPitch = 0f)
    {
        // The settings menu's sound switch silences effects only; music has its own stored switch.
        if (_switch?.IsMuted == true)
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
