namespace Octoblock.Engine;

/// <summary>
/// A voice that plays clips. Whether it is playing is tracked by the engine from clip length and
/// pitch, so the game behaves the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    struct Voice
    {
        public int Id;
        /// <summary>
        /// Seconds until Advance retires the voice; positive infinity for a looping one.
        /// </summary>
        public float Remaining;
        public float VolumeScale;
        public bool Loop;
    }

    readonly List<Voice> _voices = [];
    float _volume = 1f;
    float _pitch = 1f;
    bool _paused;
    bool _held;
    float _appliedPauseGain = -1f;
    /// <summary>
    /// Mixer versions start at 0 and count up, so -1 gets the first unforced refresh past its early
    /// return.
    /// </summary>
    int _mixerVersion = -1;
    float _appliedGain = -1f;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            RefreshGain(force: true);
        }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            var audio = GameObject.Runtime.Audio;
            foreach (var v in _voices)
                audio.SetPitch(v.Id, MathF.Abs(value));
        }
    }

    public bool isPlaying => !_paused && _voices.Count > 0;

    /// <summary>Voices currently sounding (the main clip plus one-shots).</summary>
    public int VoiceCount => _voices.Count;

    protected internal override void Start()
    {
        if (playOnAwake && clip is not null)
            Play();
    }

    /// <summary>Plays <see cref="clip"/> from the start, replacing the main voice.</summary>
    public void Play()
    {
        if (clip is null)
            return;
        // One-shots share the list with the main voice, so they are cut off here too.
        StopAllVoices();
        _paused = false;
        StartVoice(clip, 1f, loop);
    }

    /// <summary>Mixes a clip over whatever the source already plays.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        _paused = false;
        StartVoice(oneShot, volumeScale, false);
    }

    public void Pause() => Switch(ref _paused, true, _held);

    public void UnPause() => Switch(ref _paused, false, _held);

    /// <summary>The engine's pause: voices stop where they are, apart from the source's own pause.</summary>
    internal void Hold(bool held) => Switch(ref _held, held, _paused);

    // The voices sound while neither pause holds them; one pause switching changes nothing while the other holds.
    void Switch(ref bool pause, bool on, bool otherPause)
    {
        if (pause == on)
            return;
        pause = on;
        if (otherPause)
            return;
        var audio = GameObject.Runtime.Audio;
        foreach (var v in _voices)
        {
            if (on)
                audio.Pause(v.Id);
            else
                audio.Resume(v.Id);
        }
    }

    public void Stop()
    {
        _paused = false;
        StopAllVoices();
    }

    void StartVoice(AudioClip c, float volumeScale, bool looping)
    {
        var gain = CurrentGain();
        var audio = GameObject.Runtime.Audio;
        var id = audio.Play(c, gain * volumeScale, MathF.Abs(_pitch), looping);
        // A voice started during a hold begins paused, so that Hold(false) resumes it along with
        // the rest.
        if (_held)
            audio.Pause(id);
        // The 0.01 floor keeps the division finite at pitch 0. A 2 s clip lasts 1 s at pitch 2, 4
        // s at pitch -0.5 and 200 s at pitch 0.
        var p = MathF.Max(MathF.Abs(_pitch), 0.01f);
        _voices.Add(new Voice { Id = id, Remaining = looping ? float.PositiveInfinity : c.Length / p, VolumeScale = volumeScale, Loop = looping });
    }

    internal void StopAllVoices()
    {
        var audio = GameObject.Runtime.Audio;
        foreach (var v in _voices)
            audio.Stop(v.Id);
        _voices.Clear();
    }

    /// <summary>
    /// Leaves out each voice's own VolumeScale, which callers multiply in per voice. Without a
    /// mixer group that factor is 1.
    /// </summary>
    float CurrentGain() => _volume * (outputAudioMixerGroup?.Gain ?? 1f) * PauseGain;

    float PauseGain => GameObject?.Runtime.PauseGain ?? 1f;

    void RefreshGain(bool force)
    {
        var mixer = outputAudioMixerGroup?.audioMixer;
        var version = mixer?.Version ?? 0;
        var pauseGain = PauseGain;
        if (!force && version == _mixerVersion && pauseGain == _appliedPauseGain)
            return;
        _mixerVersion = version;
        _appliedPauseGain = pauseGain;
        var gain = CurrentGain();
        // The version moves for any mixer parameter, so the gain may be the same as before; the
        // backend calls are then skipped.
        if (!force && gain == _appliedGain)
            return;
        _appliedGain = gain;
        if (GameObject is null)
            return;
        var audio = GameObject.Runtime.Audio;
        foreach (var v in _voices)
            audio.SetVolume(v.Id, gain * v.VolumeScale);
    }

    internal void Advance(float dt)
    {
        // Runs before the pause check so that volume changes reach paused voices too.
        RefreshGain(force: false);
        if (_paused || _voices.Count == 0)
            return;
        // Goes backwards so that RemoveAt shifts only entries already visited.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Loop)
                continue;
            v.Remaining -= dt;
            if (v.Remaining > 0f)
            {
                // Voice is a struct, so v is a copy and the countdown is lost unless it is written
                // back.
                _voices[i] = v;
                continue;
            }
            GameObject.Runtime.Audio.Stop(v.Id);
            _voices.RemoveAt(i);
        }
    }
}
