/*
 * Tests how sound effects and music are played, capped, muted and mixed, and whether the authored
 * sound pack loads. The first class sets process-wide state in its constructor (data folder,
 * random seed, mixer levels), and each test then builds the players it needs in a headless host
 * whose time moves only when stepped. Sounds are started through static calls, and the results are
 * read from the component's source queues, the mixer's decibels, the log and the preferences. The
 * second class reads the pack and the music list straight through the content loaders, without a
 * host.
 */
using Octoblock.Engine;
using Octoblock.Game.Audio;
using Octoblock.Game.Flow;
using Octoblock.Game.Host;
using Octoblock.Game.Services;
using Octoblock.Headless;

namespace Octoblock.Tests.Audio;

/// <summary>
/// Players, preferences, log and random numbers are static, so these tests share a collection,
/// which xUnit does not run in parallel within itself.
/// </summary>
[Collection("Static")]
public sealed class SoundSystemTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("octoblock-sound-").FullName;
    readonly HeadlessHost _host;
    readonly AudioMixer _mixer = new("Master");
    readonly AudioMixerGroup _sfx;
    readonly AudioMixerGroup _music;

    public SoundSystemTests()
    {
        GameProcess.Reset();
        DataPaths.SetOverride(_dir);
        Rng.Seed(3);
        // The levels are set before a player is built, because the tests treat -4 and -10 dB as
        // what a full slider means.
        _mixer.SetFloat(SoundSystem.SFX_AUDIOMIXER_STRING, -4f);
        _mixer.SetFloat(MusicSystem.MUSIC_AUDIOMIXER_STRING, -10f);
        _sfx = new AudioMixerGroup("SFX", _mixer, SoundSystem.SFX_AUDIOMIXER_STRING);
        _music = new AudioMixerGroup("Music", _mixer, MusicSystem.MUSIC_AUDIOMIXER_STRING);
        // Frames of 0.01 s make the timing easy to count: Step(10) is a tenth of a second.
        _host = new HeadlessHost(frameTime: 0.01f);
    }

    public void Dispose()
    {
        GameProcess.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Silent mono at 1000 samples a second, so a length in seconds maps directly to samples: 0.05
    /// s is 50.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Every clip gets the pitch range 0.9 to 1.1, which the pitch test relies on.
    /// </summary>
    static SoundEffectGroup Group(string name, int max, params (string Name, float Seconds)[] clips)
    {
        var g = new SoundEffectGroup { name = name, maximumInstances = max };
        foreach (var (n, s) in clips)
            g.SoundEffects.Add(new SoundEffect { audioClip = Clip(n, s), minPitch = 0.9f, maxPitch = 1.1f });
        return g;
    }

    /// <summary>
    /// The pack and the mixer group are assigned while the build scope is still open; returning
    /// closes it. Keep new fields inside the scope as well.
    /// </summary>
    SoundSystem MakeSoundSystem(params SoundEffectGroup[] groups)
    {
        var pack = new SoundPackSO();
        pack.soundEffectGroups.AddRange(groups);
        using (_host.Runtime.BeginBuild())
        {
            var s = new GameObject("Sound").AddComponent<SoundSystem>();
            s.soundPackSO = pack;
            s.audioMixerGroup = _sfx;
            return s;
        }
    }

    [Fact]
    public void Eleventh_quick_play_of_a_group_capped_at_ten_reuses_its_oldest_source()
    {
        var sound = MakeSoundSystem(Group("Tap", 10, ("tap", 1f)));
        // No frame is stepped between the plays, so the one-second clips are all still sounding
        // and none of the ten sources can be recycled.
        for (var i = 0; i < 10; i++)
            SoundSystem.Play("Tap");
        var queue = sound.assignedSources["Tap"];
        // Must be read before the eleventh play, which moves this source from the front of the
        // queue to the back.
        var oldest = queue.Peek();
        Assert.Equal(10, sound.CreatedSourceCount);

        SoundSystem.Play("Tap");
        Assert.Equal(10, sound.CreatedSourceCount);
        Assert.Equal(10, queue.Count);
        Assert.Same(oldest, queue.Last());
        Assert.Equal(2, oldest.VoiceCount); // the one-shot mixes over the one still sounding
    }

    /// <summary>
    /// A clip of 0.05 s lasts about 0.056 s even at the lowest pitch, well within the 0.1 s stepped
    /// after each play. The two groups alternate, so the single source has to return to the shared
    /// pool and pass from one group to the other.
    /// </summary>
    [Fact]
    public void Steady_play_recycles_finished_sources_instead_of_making_new_ones()
    {
        var sound = MakeSoundSystem(Group("Drop", 10, ("drop", 0.05f)), Group("Drag", 10, ("drag", 0.05f)));
        for (var round = 0; round < 50; round++)
        {
            SoundSystem.Play(round % 2 == 0 ? "Drop" : "Drag");
            _host.Step(10);
        }
        Assert.Equal(1, sound.CreatedSourceCount);
        Assert.Single(sound.availableSources);
    }

    /// <summary>
    /// With two clips the draws must strictly alternate; with three there is a real choice. The set
    /// also checks that avoiding repeats does not starve a clip: every one must turn up within 300
    /// draws.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_clip_never_comes_twice_in_a_row(int clipCount)
    {
        var clips = Enumerable.Range(0, clipCount).Select(i => ($"c{i}", 0.1f)).ToArray();
        var group = Group("Word", 10, clips);
        var last = group.GetEffect();
        var used = new HashSet<SoundEffect>();
        for (var i = 0; i < 300; i++)
        {
            var next = group.GetEffect();
            Assert.NotSame(last, next);
            used.Add(next!);
            last = next;
        }
        Assert.Equal(clipCount, used.Count);
    }

    [Fact]
    public void A_forced_pitch_wins_and_zero_draws_from_the_clip_range()
    {
        var sound = MakeSoundSystem(Group("LineMatch", 10, ("m", 1f)));
        // 1.4 lies outside the clip's range, so it can only have come from the argument.
        SoundSystem.Play("LineMatch", 1.4f);
        Assert.Equal(1.4f, sound.assignedSources["LineMatch"].Last().pitch);
        // Twenty more plays exceed the cap of ten, so the source that was forced to 1.4 is reused
        // on the way and must get a fresh pitch. The source just played is last in the queue.
        for (var i = 0; i < 20; i++)
        {
            SoundSystem.Play("LineMatch");
            Assert.InRange(sound.assignedSources["LineMatch"].Last().pitch, 0.9f, 1.1f);
        }
    }

    [Fact]
    public void Unknown_names_and_the_game_sound_switch_play_nothing_but_music_goes_on()
    {
        var sound = MakeSoundSystem(Group("TileDrop", 10, ("d", 1f)));
        MusicSystem music;
        using (_host.Runtime.BeginBuild())
        {
            music = new GameObject("Music").AddComponent<MusicSystem>();
            music.audioMixerGroup = _music;
            music.Musics = [new MusicInfo { tag = "Main", music = Clip("loop", 2f), volume = 0.5f, playAtStart = true }];
        }
        _host.Step();
        var controller = Runtime.Create<SceneController>("controller");
        controller.SetIsMuted(true);
        SoundSystem.Play("TileDrop");
        // Sound is switched on again before the unknown name is tried, so the mute cannot be what
        // keeps it silent. The count of 0 afterwards covers both attempts.
        controller.SetIsMuted(false);
        SoundSystem.Play("NoSuchSound");
        Assert.Equal(0, sound.CreatedSourceCount);
        // Five seconds run past the end of the two-second clip, so the music can only still be
        // playing if it loops.
        _host.StepSeconds(5f);
        Assert.True(MusicSystem.GetSource("Main")!.isPlaying);
        Assert.Equal(0.5f, MusicSystem.GetVolume("Main"));
    }

    [Fact]
    public void Later_copies_remove_themselves_and_the_first_keeps_playing_across_reloads()
    {
        var clip = Group("Combo", 10, ("c", 1f));
        // The callback is the scene's recipe and runs again on reload, which is how a second
        // SoundSystem comes to exist beside the first.
        _host.LoadScene(() =>
        {
            var pack = new SoundPackSO();
            pack.soundEffectGroups.Add(clip);
            var s = new GameObject("Sound").AddComponent<SoundSystem>();
            s.soundPackSO = pack;
            s.audioMixerGroup = _sfx;
        });
        var first = SoundSystem.Instance;
        _host.Runtime.ReloadScene();
        _host.Step(2);
        Assert.Equal(1, Log.Count(LogLevel.Warning, "SoundSystem: Multiple instances detected, destroying self."));
        // Every reload gives it: the console leaves it out.
        Assert.True(Log.Entries.Single(e => e.Message.StartsWith("SoundSystem: Multiple", StringComparison.Ordinal)).Expected);
        Assert.Same(first, SoundSystem.Instance);
        SoundSystem.Play("Combo");
        // Exactly one source shows that the surviving instance took the play and still has its
        // pack.
        Assert.Equal(1, first!.CreatedSourceCount);
    }

    [Fact]
    public void Videos_and_the_stored_switch_set_the_mixer_volume()
    {
        MakeSoundSystem(Group("x", 10, ("x", 1f)));
        _mixer.GetFloat(SoundSystem.SFX_AUDIOMIXER_STRING, out var db);
        Assert.Equal(-4f, db);

        PublisherSdk.NotifyAdStarted();
        _mixer.GetFloat(SoundSystem.SFX_AUDIOMIXER_STRING, out db);
        Assert.Equal(-80f, db);
        PublisherSdk.NotifyAdStopped();
        _mixer.GetFloat(SoundSystem.SFX_AUDIOMIXER_STRING, out db);
        Assert.Equal(-4f, db);

        SoundSystem.IsMuted = true;
        _mixer.GetFloat(SoundSystem.SFX_AUDIOMIXER_STRING, out db);
        Assert.Equal(-80f, db);
        // Drops the values held in memory, so the next read has to come from disk.
        PlayerPrefs.ResetForNewProcess();
        Assert.True(SoundSystem.IsMuted); // it was written to the preferences file
        // The end of a video must not lift the player's own mute: the level stays at -80 instead
        // of returning to -4.
        PublisherSdk.NotifyAdStopped();
        _mixer.GetFloat(SoundSystem.SFX_AUDIOMIXER_STRING, out db);
        Assert.Equal(-80f, db);
    }

    /// <summary>Both players, each with its mixer parameter and its start volume in this fixture.</summary>
    public static TheoryData<bool> Players => new() { false, true };

    /// <summary>
    /// Runs the same steps for both players; the local functions below pick the sound or the music
    /// member by the flag. The order matters, since each step starts from the level and mute state
    /// the one before left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Players))]
    public void Unmuting_and_the_end_of_a_video_return_the_mixer_to_the_sliders_level_which_is_kept(bool music)
    {
        var parameter = music ? MusicSystem.MUSIC_AUDIOMIXER_STRING : SoundSystem.SFX_AUDIOMIXER_STRING;
        var start = music ? -10f : -4f;
        if (music)
        {
            using (_host.Runtime.BeginBuild())
                new GameObject("Music").AddComponent<MusicSystem>().audioMixerGroup = _music;
        }
        else
        {
            MakeSoundSystem(Group("x", 10, ("x", 1f)));
        }
        // A missing parameter yields NaN, which equals none of the expected levels, so a wrong
        // name fails instead of passing as 0 dB.
        float Db() => _mixer.GetFloat(parameter, out var db) ? db : float.NaN;
        void SetMuted(bool m)
        {
            if (music)
                MusicSystem.IsMuted = m;
            else
                SoundSystem.IsMuted = m;
        }
        void SetLevel(float v)
        {
            if (music)
                MusicSystem.Volume = v;
            else
                SoundSystem.Volume = v;
        }
        float Level() => music ? MusicSystem.Volume : SoundSystem.Volume;

        Assert.Equal((1f, start), (Level(), Db()));
        SetLevel(0.5f);
        // The expected drop follows 40 * log10(level): 0.5 gives -12.04 dB and 0.1 gives -40 dB,
        // added to the start level. For sound effects at half that is -16.04 dB.
        Assert.Equal(start - 12.04f, Db(), 2);

        // Muted, a new level waits; unmuting returns to it.
        SetMuted(true);
        SetLevel(0.1f);
        Assert.Equal(-80f, Db());
        SetMuted(false);
        Assert.Equal(start - 40f, Db(), 2);

        // A video silences it whatever the slider does meanwhile, and its end gives the level back.
        PublisherSdk.NotifyAdStarted();
        SetLevel(0.5f);
        Assert.Equal(-80f, Db());
        PublisherSdk.NotifyAdStopped();
        Assert.Equal(start - 12.04f, Db(), 2);

        // The logarithm of 0 has no finite value, so an empty slider is expected at the same -80
        // dB floor as a mute.
        SetLevel(0f);
        Assert.Equal(-80f, Db());
        SetLevel(0.37f);
        // In whole percent in the preferences file, read again as a new process would; the mute keys keep their meaning.
        PlayerPrefs.ResetForNewProcess();
        Assert.Equal(0.37f, Level(), 4);
        Assert.Equal(37, PlayerPrefs.GetInt(music ? MusicSystem.MUSIC_LEVEL_SETTINGS_STRING : SoundSystem.SFX_LEVEL_SETTINGS_STRING));
        // The default of -1 tells a stored 0 (not muted) from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt(music ? MusicSystem.MUSIC_MUTE_SETTINGS_STRING : SoundSystem.SFX_MUTE_SETTINGS_STRING, -1));
    }

    [Fact]
    public void Music_operations_on_an_unknown_tag_log_and_do_nothing()
    {
        using (_host.Runtime.BeginBuild())
        {
            var music = new GameObject("Music").AddComponent<MusicSystem>();
            music.audioMixerGroup = _music;
            // The entry with the empty tag must be refused with one error while the valid one
            // beside it is still set up. Main does not ask to play at start, so it has a source
            // that stays silent.
            music.Musics = [new MusicInfo { tag = "", music = Clip("x", 1f) }, new MusicInfo { tag = "Main", music = Clip("y", 1f) }];
        }
        _host.Step();
        Assert.Equal(1, Log.Count(LogLevel.Error, "Info on a music is missing so it was not initialized"));
        Assert.Equal(-1f, MusicSystem.GetVolume("Nope"));
        MusicSystem.Play("Nope");
        // The count covers both calls above, the volume query and the play. The query reports an
        // unknown tag as -1.
        Assert.Equal(2, Log.Count(LogLevel.Error, "Nope could not be found in the music system"));
        Assert.False(MusicSystem.GetSource("Main")!.isPlaying);
    }
}

[Collection("Static")]
public sealed class SoundPackLoadingTests : IDisposable
{
    // The loaders log what they refuse; the log goes here, not to the player's.
    readonly ScratchDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    // Every sound the game plays by name; the pack must answer each one.
    public static readonly string[] PlayedNames =
    [
        "TileDrag", "TileDrop", "LineMatch", "Combo", "LevelIntro", "LevelOutro", "Fail", "GameOver",
        "HighScore", "NewHighScore", "HeartBeep",
        "Word_Good", "Word_Nice", "Word_Great", "Word_Impressive", "Word_Brilliant", "Word_Fantastic",
        "Word_Wonderful", "Word_Amazing", "Word_Excellent", "Word_Incredible", "Word_Spectacular",
        "Word_Magnificent", "Word_Splendid", "Word_Phenomenal", "Word_Outstanding",
    ];

    [Fact]
    public void The_authored_pack_loads_a_playable_clip_for_every_name_and_the_music_starts()
    {
        // The log is static, so it is emptied first; otherwise an error left by another test would
        // fail the last assertion.
        Log.Clear();
        var pack = SoundContent.ReadSoundPack(SoundContent.SoundPackPath);
        foreach (var name in PlayedNames)
        {
            var g = pack.Find(name);
            Assert.True(g is not null, $"no group {name}");
            Assert.NotEmpty(g!.SoundEffects);
            // The length check catches a clip that loads but is practically empty; a missing clip
            // fails here as well.
            Assert.All(g.SoundEffects, e => Assert.True(e.audioClip!.Length > 0.03f));
        }
        var musics = SoundContent.ReadMusics(SoundContent.MusicPath);
        // The tag matters as much as the clip: an entry with an empty tag is refused by the music
        // player and would never start.
        Assert.Contains(musics, m => m.playAtStart && m.music is not null && !string.IsNullOrEmpty(m.tag));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
