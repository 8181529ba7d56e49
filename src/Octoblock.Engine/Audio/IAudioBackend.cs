namespace Octoblock.Engine;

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
