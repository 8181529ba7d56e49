/*
 * Holds decoded sound with its channel count and sample rate, both checked on construction so that
 * the frame and length divisions cannot divide by zero.
 */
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
    /// <summary>
    /// A frame is one sample per channel: 88200 stereo samples are 44100 frames, which last 1
    /// second at 44100 Hz.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The backend's loaded sound, made on first play.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => Name;
}
