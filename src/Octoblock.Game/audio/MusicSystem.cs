/*
 * Builds one looping audio source per configured track and lets other code control tracks by tag
 * through static methods. Musics has to be filled before Start runs, because Start reads it once
 * to create the sources and index them in the sources dictionary. The static calls reach that
 * dictionary through the shared Instance by way of GetSource, so before Start, or with an unknown
 * tag, they only log an error.
 */
using Octoblock.Engine;

namespace Octoblock.Game.Audio;

/// <summary>Looping music tracks by tag. One instance lives for the whole process.</summary>
public sealed class MusicSystem : MixerPlayer<MusicSystem>, IMixerKeys
{
    public const string MUSIC_MUTE_SETTINGS_STRING = "MusicMuted";
    public const string MUSIC_AUDIOMIXER_STRING = "MusicVolume";

    /// <summary>Preferences key of the music's volume slider, in percent.</summary>
    public const string MUSIC_LEVEL_SETTINGS_STRING = "MusicLevel";

    static string IMixerKeys.MuteKey => MUSIC_MUTE_SETTINGS_STRING;
    static string IMixerKeys.LevelKey => MUSIC_LEVEL_SETTINGS_STRING;

    internal static void ResetForNewProcess() => Instance = null;

    public MusicInfo[] Musics = [];
    public Dictionary<string, AudioSource> sources = [];

    public MusicSystem()
        : base(MUSIC_AUDIOMIXER_STRING)
    {
    }

    // The tracks start at the first frame, once the scene around them exists.
    protected override void Start()
    {
        // A copy that is not the shared Instance creates no sources, so no track plays twice.
        if (Instance != this)
            return;
        foreach (var info in Musics)
        {
            // An incomplete entry is logged and skipped; the remaining tracks still load.
            if (info.music is null || string.IsNullOrEmpty(info.tag))
            {
                Log.Error("Info on a music is missing so it was not initialized");
                continue;
            }
            var source = new GameObject("Music " + info.tag, Transform).AddComponent<AudioSource>();
            source.volume = info.volume;
            source.clip = info.music;
            source.playOnAwake = false;
            source.loop = true;
            source.outputAudioMixerGroup = audioMixerGroup;
            if (info.playAtStart)
                source.Play();
            sources[info.tag] = source;
        }
    }

    public static AudioSource? GetSource(string name)
    {
        var self = Instance;
        if (self is null || self.GameObject.IsDestroyed)
        {
            Log.Error("Music system not initialized");
            return null;
        }
        if (self.sources.TryGetValue(name, out var source))
            return source;
        Log.Error(name + " could not be found in the music system");
        return null;
    }

    public static void Play(string name) => GetSource(name)?.Play();

    public static void Pause(string name) => GetSource(name)?.Pause();

    public static void Stop(string name) => GetSource(name)?.Stop();

    public static void UpdateVolume(string name, float newVolume)
    {
        var s = GetSource(name);
        s?.volume = newVolume;
    }

    /// <summary>
    /// Returns -1 when the track is missing, which a caller can tell apart from a track turned down
    /// to 0.
    /// </summary>
    public static float GetVolume(string name) => GetSource(name)?.volume ?? -1f;
}
