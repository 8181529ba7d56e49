/*
 * Hands out voice ids counting up from 1 and ignores all other calls; clips still end on time
 * because AudioSource does its own countdown.
 */
namespace Octoblock.Engine;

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
