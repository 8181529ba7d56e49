/*
 * Turns play requests into numbered voices that callers steer by id. Play takes a Voice from the
 * spare stack, binds it to a one-shot alias or to a looping stream, and files it in _voices;
 * volume, pitch, pause, resume and stop then look it up there and ignore ids they don't find.
 * Update has to be called regularly: it refills the streams and retires one-shots that have run
 * out. Ended voices pass through End, which frees the alias or stream and returns the object to
 * the stack.
 */
using Octoblock.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Octoblock.Desktop;

/// <summary>
/// Plays the engine's clips through raylib. Each clip becomes one sound, played through a small pool
/// of aliases so it can overlap itself; looping voices (music) are streams fed from the clip, which
/// loop without the gap a restarted sound would leave.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    // One sub-buffer per update is all raylib takes; streams are fed in blocks of exactly this many frames.
    const int StreamFrames = 2048;
    const int MaxAliasesPerClip = 8;

    sealed class ClipSound
    {
        /// <summary>
        /// Holds the loaded samples and is never played itself; playback goes through the aliases.
        /// </summary>
        public Sound Base;
        public bool Valid;
        public readonly List<Sound> Aliases = [];
        /// <summary>
        /// Runs parallel to Aliases: the id of the voice using each alias, or 0 when it is free.
        /// Ids start at 1, so 0 can't be a voice.
        /// </summary>
        public readonly List<int> Owner = [];
    }

    sealed class Voice
    {
        public int Id;
        /// <summary>
        /// A voice in _voices has either Clip or StreamClip set, not both; which one decides
        /// whether calls go to Alias or to Stream.
        /// </summary>
        public ClipSound? Clip;
        public int Alias;
        public AudioClip? StreamClip;
        public AudioStream Stream;
        /// <summary>
        /// Next position to read in the clip, counted in single samples across the channels, not in
        /// frames.
        /// </summary>
        public int Cursor;
        public bool Paused;
    }

    readonly List<ClipSound> _clips = [];
    readonly Dictionary<int, Voice> _voices = [];
    readonly Stack<Voice> _spare = new();
    /// <summary>
    /// Filled and emptied within one Update, kept as a field so that no list is allocated each
    /// time.
    /// </summary>
    readonly List<int> _finished = [];
    float[] _scratch = new float[StreamFrames * 2];
    int _nextId;
    bool _disposed;

    RaylibAudio()
    {
    }

    public bool IsAvailable => true;

    /// <summary>Opens the default playback device, or returns null when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        InitAudioDevice();
        if (!IsAudioDeviceReady())
            return null;
        // Has to come before any stream is loaded, since a stream takes its sub-buffer size at
        // loading and Feed hands over blocks of exactly this size.
        SetAudioStreamBufferSizeDefault(StreamFrames);
        return new RaylibAudio();
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = ++_nextId;
        var voice = _spare.Count > 0 ? _spare.Pop() : new Voice();
        voice.Id = id;
        voice.Paused = false;
        voice.Clip = null;
        voice.StreamClip = null;
        // A clip that can't sound still gets an id. As it is not in _voices, later calls with it
        // do nothing. Feed also relies on this check, because it reads a sample before testing for
        // the end.
        if (clip.FrameCount == 0)
        {
            _spare.Push(voice);
            return id;
        }
        if (loop)
        {
            if (!StartStream(voice, clip))
            {
                _spare.Push(voice);
                return id;
            }
        }
        else
        {
            var sound = SoundOf(clip);
            if (!sound.Valid)
            {
                _spare.Push(voice);
                return id;
            }
            voice.Clip = sound;
            voice.Alias = FreeAlias(sound);
            sound.Owner[voice.Alias] = id;
        }
        // Filed before the volume and pitch calls, which find the voice by id. Both are set before
        // playback starts, because a reused alias still carries the values of its previous use.
        _voices[id] = voice;
        SetVolume(id, volume);
        SetPitch(id, pitch);
        if (voice.Clip is { } c)
            PlaySound(c.Aliases[voice.Alias]);
        else
            PlayAudioStream(voice.Stream);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        var gain = Math.Max(volume, 0f);
        OnVoice(v, gain, static (s, g) => SetSoundVolume(s, g), static (s, g) => SetAudioStreamVolume(s, g));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        // Zero and negative pitches are raised to 0.01, so playback still advances.
        var p = Math.Max(pitch, 0.01f);
        OnVoice(v, p, static (s, x) => SetSoundPitch(s, x), static (s, x) => SetAudioStreamPitch(s, x));
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused)
            return;
        v.Paused = true;
        OnVoice(v, 0, static (s, _) => PauseSound(s), static (s, _) => PauseAudioStream(s));
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused)
            return;
        v.Paused = false;
        OnVoice(v, 0, static (s, _) => ResumeSound(s), static (s, _) => ResumeAudioStream(s));
    }

    // A voice plays either a clip's alias or a stream; the call goes to whichever it is.
    static void OnVoice<T>(Voice v, T arg, Action<Sound, T> sound, Action<AudioStream, T> stream)
    {
        if (v.Clip is { } c)
            sound(c.Aliases[v.Alias], arg);
        else
            stream(v.Stream, arg);
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
            End(v, stop: true);
    }

    public void Update()
    {
        foreach (var (id, v) in _voices)
        {
            // raylib reports a paused sound as not playing, so without this skip a paused one-shot
            // would be retired and could not be resumed.
            if (v.Paused)
                continue;
            if (v.Clip is { } c)
            {
                if (!IsSoundPlaying(c.Aliases[v.Alias]))
                    _finished.Add(id);
            }
            else
            {
                Feed(v);
            }
        }
        // Ended after the loop, because End removes entries from the dictionary being walked.
        foreach (var id in _finished)
            End(_voices[id], stop: false);
        _finished.Clear();
    }

    ClipSound SoundOf(AudioClip clip)
    {
        if (clip.BackendData is ClipSound cached)
            return cached;
        var entry = new ClipSound();
        unsafe
        {
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    // The binding calls it a sample count; raylib reads it as frames (samples per channel).
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                // raylib copies the samples into its own buffer here, so the array needs pinning
                // only for this call.
                entry.Base = LoadSoundFromWave(wave);
            }
        }
        entry.Valid = IsSoundValid(entry.Base);
        if (!entry.Valid)
            Log.Warning($"Sound '{clip.Name}' could not be loaded; it stays silent");
        // Failed loads are cached too, so a bad clip is tried and logged once.
        clip.BackendData = entry;
        _clips.Add(entry);
        return entry;
    }

    /// <summary>An alias of the clip that is not sounding; the oldest one is cut short when all are busy.</summary>
    int FreeAlias(ClipSound sound)
    {
        for (var i = 0; i < sound.Aliases.Count; i++)
        {
            if (sound.Owner[i] == 0)
                return i;
        }
        if (sound.Aliases.Count < MaxAliasesPerClip)
        {
            // Only a valid sound may be aliased: aliasing an invalid one crashes the native library.
            sound.Aliases.Add(LoadSoundAlias(sound.Base));
            sound.Owner.Add(0);
            return sound.Aliases.Count - 1;
        }
        var oldest = 0;
        for (var i = 1; i < sound.Owner.Count; i++)
        {
            // Ids only count up, so the smallest owner started first: with owners 12, 9 and 15 the
            // alias of voice 9 is taken.
            if (sound.Owner[i] < sound.Owner[oldest])
                oldest = i;
        }
        End(_voices[sound.Owner[oldest]], stop: true);
        return oldest;
    }

    bool StartStream(Voice voice, AudioClip clip)
    {
        var stream = LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        if (!IsAudioStreamValid(stream))
        {
            Log.Warning($"Sound '{clip.Name}' could not be streamed; it stays silent");
            return false;
        }
        voice.Stream = stream;
        voice.StreamClip = clip;
        voice.Cursor = 0;
        // Both sub-buffers start empty: fill them before playing.
        Feed(voice);
        return true;
    }

    unsafe void Feed(Voice v)
    {
        var clip = v.StreamClip!;
        var channels = clip.Channels;
        var need = StreamFrames * channels;
        if (_scratch.Length < need)
            _scratch = new float[need];
        // At most two passes, one for each sub-buffer. A stereo clip of 3000 frames has 6000
        // samples and each pass takes 4096: the first leaves the cursor at 4096, the second wraps
        // and leaves it at 2192.
        for (var pass = 0; pass < 2 && IsAudioStreamProcessed(v.Stream); pass++)
        {
            var samples = clip.Samples;
            var total = clip.FrameCount * channels;
            var cursor = v.Cursor;
            for (var i = 0; i < need; i++)
            {
                _scratch[i] = samples[cursor];
                if (++cursor >= total)
                    cursor = 0;
            }
            v.Cursor = cursor;
            fixed (float* p = _scratch)
                UpdateAudioStream(v.Stream, p, StreamFrames);
        }
    }

    void End(Voice v, bool stop)
    {
        if (v.Clip is { } c)
        {
            if (stop)
                StopSound(c.Aliases[v.Alias]);
            // Frees the alias only while this voice still owns it.
            if (c.Owner[v.Alias] == v.Id)
                c.Owner[v.Alias] = 0;
        }
        else if (v.StreamClip is not null)
        {
            StopAudioStream(v.Stream);
            UnloadAudioStream(v.Stream);
        }
        _voices.Remove(v.Id);
        v.Clip = null;
        v.StreamClip = null;
        _spare.Push(v);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var v in _voices.Values)
        {
            if (v.StreamClip is not null)
                UnloadAudioStream(v.Stream);
        }
        _voices.Clear();
        foreach (var c in _clips)
        {
            // Aliases share the base sound's sample data, so they go before it, and the device
            // closes last.
            foreach (var alias in c.Aliases)
                UnloadSoundAlias(alias);
            if (c.Valid)
                UnloadSound(c.Base);
        }
        _clips.Clear();
        CloseAudioDevice();
    }
}
