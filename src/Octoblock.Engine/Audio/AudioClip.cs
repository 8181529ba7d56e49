namespace Octoblock.Engine;

/// <summary>Decoded sound: interleaved float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount => Samples.Length / Channels;
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The backend's loaded sound, made on first play.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => Name;
}

/// <summary>Named float parameters in decibels, like a mixer's exposed volumes.</summary>
public sealed class AudioMixer(string name)
{
    readonly Dictionary<string, float> _parameters = [];

    public string Name { get; } = name;

    /// <summary>Changes whenever a parameter does, so sources know to refresh their gain.</summary>
    public int Version { get; private set; }

    public void SetFloat(string parameter, float decibels)
    {
        if (_parameters.TryGetValue(parameter, out var old) && old == decibels)
            return;
        _parameters[parameter] = decibels;
        Version++;
    }

    public bool GetFloat(string parameter, out float decibels) => _parameters.TryGetValue(parameter, out decibels);

    public static float DecibelsToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
}

/// <summary>An output of the mixer; its volume is one of the mixer's parameters.</summary>
public sealed class AudioMixerGroup(string name, AudioMixer mixer, string volumeParameter)
{
    public string Name { get; } = name;
    public AudioMixer audioMixer { get; } = mixer;
    public string VolumeParameter { get; } = volumeParameter;

    public float Gain => audioMixer.GetFloat(VolumeParameter, out var db) ? AudioMixer.DecibelsToGain(db) : 1f;
}

/// <summary>What a host plays sound with. Voices are numbered by the backend.</summary>
public interface IAudioBackend
{
    /// <summary>False when there is no device: the game then runs silently.</summary>
    bool IsAvailable { get; }

    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);

    /// <summary>Called once per frame (streams are fed here).</summary>
    void Update();
}

/// <summary>Plays nothing; used headless and when no audio device opens.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    int _next;
    public bool IsAvailable => false;
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => ++_next;
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Stop(int voice) { }
    public void Update() { }
}
