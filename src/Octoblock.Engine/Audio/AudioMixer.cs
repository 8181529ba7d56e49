namespace Octoblock.Engine;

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
