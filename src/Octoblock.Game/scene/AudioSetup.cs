using Octoblock.Engine;
using Octoblock.Game.Audio;

namespace Octoblock.Game.Scene;

/// <summary>Authors the mixer and the two sound players; each scene load asks, the first instances stay.</summary>
public static class AudioSetup
{
    static AudioMixer? _mixer;

    /// <summary>The game's mixer, with the exposed effect and music volumes in decibels.</summary>
    public static AudioMixer Mixer
    {
        get
        {
            if (_mixer is null)
            {
                _mixer = new AudioMixer("Master");
                _mixer.SetFloat(SoundSystem.SFX_AUDIOMIXER_STRING, 0f);
                _mixer.SetFloat(MusicSystem.MUSIC_AUDIOMIXER_STRING, -3f);
            }
            return _mixer;
        }
    }

    public static void ResetForNewProcess() => _mixer = null;

    public static void Build()
    {
        var sfx = new AudioMixerGroup("SFX", Mixer, SoundSystem.SFX_AUDIOMIXER_STRING);
        var music = new AudioMixerGroup("Music", Mixer, MusicSystem.MUSIC_AUDIOMIXER_STRING);
        using (Runtime.Current!.BeginBuild())
        {
            var sound = new GameObject("SoundSystem").AddComponent<SoundSystem>();
            sound.soundPackSO = SoundContent.LoadSoundPack();
            sound.audioMixerGroup = sfx;
            var player = new GameObject("MusicSystem").AddComponent<MusicSystem>();
            player.audioMixerGroup = music;
            player.Musics = SoundContent.LoadMusics();
        }
    }
}
