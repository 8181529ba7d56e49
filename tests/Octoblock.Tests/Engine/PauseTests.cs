/*
 * Drives a headless host frame by frame to check what a pause freezes and what resuming picks up
 * again. The host is paused by losing focus or through the runtime's player pause, and it keeps
 * stepping meanwhile. Results are read from a probe component, from closures set by routines and
 * tweens, and from a fake audio backend that records its calls. The engine is reached through
 * statics such as Time, Input and Tweens, so the tests share the "Static" collection, which xUnit
 * does not run in parallel within itself. Each test creates its host before any object or tween.
 */
using Octoblock.Engine;
using Octoblock.Headless;

namespace Octoblock.Tests.Engine;

/// <summary>Focus loss and the player's pause stop the game's time; resuming goes on where it stood.</summary>
[Collection("Static")]
public sealed class PauseTests
{
    /// <summary>
    /// Sums the delta time of the updates it receives, so Elapsed is game time and stops growing
    /// when updates stop or the delta is zero.
    /// </summary>
    sealed class Clocked : Component
    {
        public float Elapsed;
        public int ReleasesSeen;
        protected internal override void Update()
        {
            Elapsed += Time.deltaTime;
            if (Input.GetMouseButtonUp(0))
                ReleasesSeen++;
        }
    }

    /// <summary>A backend that keeps each voice's last volume and whether it is paused.</summary>
    sealed class VoiceBoard : IAudioBackend
    {
        /// <summary>
        /// Keyed by the handle Play returned: 1 for the first sound, 2 for the second. Voices stay
        /// listed after Stop so a test can still inspect them, and a call with an unknown handle
        /// throws.
        /// </summary>
        public readonly Dictionary<int, (float Volume, bool Paused, bool Stopped)> Voices = [];
        int _next;
        public bool IsAvailable => true;

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            Voices[++_next] = (volume, false, false);
            return _next;
        }

        public void SetVolume(int voice, float volume) => Voices[voice] = Voices[voice] with { Volume = volume };
        public void SetPitch(int voice, float pitch) { }
        public void Pause(int voice) => Voices[voice] = Voices[voice] with { Paused = true };
        public void Resume(int voice) => Voices[voice] = Voices[voice] with { Paused = false };
        public void Stop(int voice) => Voices[voice] = Voices[voice] with { Stopped = true };
        public void Update() { }
    }

    /// <summary>
    /// Lets one test body cover both ways of pausing; a string other than "focus" takes the
    /// player's route.
    /// </summary>
    static void Pause(HeadlessHost host, string how, bool paused)
    {
        if (how == "focus")
            host.SetFocused(!paused);
        else
            host.Runtime.SetPausedByPlayer(paused);
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("player")]
    public void Game_time_routines_tweens_and_delayed_calls_stand_still_while_paused_and_resume_where_they_stood(string how)
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var clocked = Runtime.Create<Clocked>("clocked");
        var routineDone = false;
        var callDone = false;
        var tweened = 0f;
        clocked.StartRoutine(WaitThenSet());
        Tweens.DelayedCall(1f, () => callDone = true);
        Tweens.Value(0f, 1f, 1f, v => tweened = v);

        // Ten frames of 0.05 s put the one-second routine, call and tween exactly halfway.
        host.StepSeconds(0.5f);
        Pause(host, how, true);
        Assert.True(host.Runtime.IsPaused);
        var engineTime = Time.time;
        // Far longer than the half second still due, so a timer that ignored the pause would
        // certainly have fired.
        host.StepSeconds(5f);

        Assert.Equal(0.5f, clocked.Elapsed, 3);
        Assert.Equal(engineTime, Time.time);
        Assert.Equal(0.5f, tweened, 3);
        Assert.False(routineDone);
        Assert.False(callDone);

        Pause(host, how, false);
        // 0.5 + 0.4 = 0.9 s of game time, just short of the one second the waits need.
        host.StepSeconds(0.4f);
        Assert.False(routineDone || callDone, "Resumed further than where it stood.");
        // Total 1.05 s: past the deadline, and equal to the sum the clocked component must show.
        host.StepSeconds(0.15f);
        Assert.True(routineDone && callDone);
        Assert.Equal(1f, tweened, 3);
        Assert.Equal(1.05f, clocked.Elapsed, 3);

        IEnumerator<Wait> WaitThenSet()
        {
            yield return Wait.ForSeconds(1f);
            routineDone = true;
        }
    }

    [Fact]
    public void Focus_and_the_players_pause_are_separate_and_either_keeps_the_game_paused()
    {
        var host = new HeadlessHost();
        var changes = 0;
        host.Runtime.PauseChanged += () => changes++;

        host.Runtime.SetPausedByPlayer(true);
        // Focus goes and returns while the player's pause holds, so the combined state does not
        // move. Only the first pause and the final resume count as changes, hence 2.
        host.SetFocused(false);
        host.SetFocused(true);
        Assert.True(host.Runtime.IsPaused, "Getting the focus back must not lift the player's own pause.");
        host.Runtime.SetPausedByPlayer(false);
        Assert.False(host.Runtime.IsPaused);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Sound_fades_down_then_holds_while_paused_and_comes_back_on_resume()
    {
        var audio = new VoiceBoard();
        var host = new HeadlessHost(frameTime: 0.05f, audio: audio);
        var source = Runtime.Create<AudioSource>("music");
        // 4410 samples at 44100 Hz last 0.1 s, so the music survives only by looping; the effect
        // below has 44100 samples and lasts 1 s.
        source.clip = new AudioClip("loop", new float[4410], 1, 44100);
        source.loop = true;
        source.Play();
        var effect = new AudioClip("effect", new float[44100], 1, 44100);
        source.PlayOneShot(effect);
        host.StepSeconds(0.3f);

        host.SetFocused(false);
        host.StepSeconds(0.2f);
        // Voice 1 is the music because it was played first; the one-shot effect is voice 2.
        var music = audio.Voices[1];
        Assert.InRange(music.Volume, 0.3f, 0.7f);
        Assert.False(music.Paused, "Still fading: nothing is held yet.");
        // 0.45 s after the focus loss the fade is over: both voices must be silent as well as
        // held.
        host.StepSeconds(0.25f);
        Assert.All(audio.Voices.Values, v => Assert.True(v.Paused && v.Volume == 0f, v.ToString()));
        host.StepSeconds(10f);
        Assert.False(audio.Voices[2].Stopped, "A held effect must not run out while paused.");

        host.SetFocused(true);
        // One frame is enough to lift the hold; the volume needs the following 0.3 s to climb back
        // to 1.
        host.Step();
        Assert.All(audio.Voices.Values, v => Assert.False(v.Paused));
        host.StepSeconds(0.3f);
        Assert.Equal(1f, audio.Voices[1].Volume, 3);
        // The effect had 1 s; 0.3 s played before the pause and about 0.2 s during the fade.
        host.StepSeconds(0.35f);
        Assert.True(audio.Voices[2].Stopped, "The effect should have ended after its remaining time.");
        Assert.False(audio.Voices[1].Stopped);
    }

    [Fact]
    public void A_button_let_go_while_paused_is_seen_as_released_when_the_game_resumes()
    {
        var host = new HeadlessHost();
        var clocked = Runtime.Create<Clocked>("clocked");
        host.PressPointer();
        host.Step();
        host.SetFocused(false);
        host.Step();
        host.ReleasePointer();
        host.Step(3);
        // The release came while paused, when the component gets no chance to see it.
        Assert.Equal(0, clocked.ReleasesSeen);

        host.SetFocused(true);
        // Three frames, yet one release: the kept edge is delivered once and not repeated on later
        // frames.
        host.Step(3);
        Assert.Equal(1, clocked.ReleasesSeen);
    }
}
