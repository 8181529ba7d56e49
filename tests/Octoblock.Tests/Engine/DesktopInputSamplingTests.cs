using System.Numerics;
using Octoblock.Desktop;
using Octoblock.Engine;
using Octoblock.Headless;

namespace Octoblock.Tests.Engine;

/// <summary>
/// The desktop's reading of one poll of the window's events, fed what the window library shows after
/// clicks and taps that began and ended inside one frame: its per-frame states show nothing then, and
/// only the button's events and the key queue still tell of them.
/// </summary>
[Collection("Static")]
public sealed class DesktopInputSamplingTests
{
    const int NativeEnter = 257;
    const int NativeTab = 258;
    static readonly (int, Key)[] Keys = [(NativeEnter, Key.Enter), (NativeTab, Key.Tab)];

    /// <summary>One poll as raylib reports it.</summary>
    sealed class Poll : IPolledInput
    {
        public readonly Queue<bool> Buttons = new();
        public readonly Queue<int> KeyQueue = new();
        public readonly HashSet<int> KeysDown = [];
        public bool CountsButtonEvents { get; set; } = true;
        public bool ButtonDown { get; set; }
        public bool ButtonPressed { get; set; }
        public bool ButtonReleased { get; set; }

        public bool TryNextButtonEvent(out bool down)
        {
            if (CountsButtonEvents && Buttons.TryDequeue(out down))
                return true;
            down = false;
            return false;
        }

        public int NextKeyPressed() => KeyQueue.TryDequeue(out var k) ? k : 0;

        public bool IsKeyDown(int nativeKey) => KeysDown.Contains(nativeKey);
    }

    // Per frame: the button's events of the poll ('P' press, 'R' release) and the state raylib ends
    // the poll in ('v' down, '^' up); keys: the queue ('E' Enter, 'T' Tab) and whether Enter is still down.
    public static TheoryData<string, string[], string, int> Polls => new()
    {
        { "a click within one frame", ["PR^"], "PR", 0 },
        { "two clicks within one frame", ["PRPR^"], "PRPR", 0 },
        { "a click, then pressed again and let go within the next", ["P v", "RPR^"], "PRPR", 0 },
        { "a tap of Enter within one frame", ["E"], "", 1 },
        { "two taps of Enter within one frame", ["EE"], "", 2 },
        { "Enter held, let go and pressed again within one frame", ["E!", "E!"], "", 2 },
        { "Tab and Enter tapped within one frame", ["TE"], "", 1 },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void A_click_or_a_tap_over_before_the_frame_ends_still_reaches_the_game(string how, string[] frames, string pointer, int enters)
    {
        var host = new HeadlessHost();
        host.LoadScene(() => { });
        var sampler = new InputSampler(Keys, NativeEnter);
        var seen = new List<char>();
        var enterDowns = 0;
        void Look()
        {
            var input = host.Runtime.Input;
            if (input.PointerPressedThisFrame)
                seen.Add('P');
            if (input.PointerReleasedThisFrame)
                seen.Add('R');
            if (input.GetKeyDown(Key.Enter))
                enterDowns++;
        }
        var wasDown = false;
        foreach (var frame in frames)
        {
            var poll = new Poll();
            foreach (var c in frame)
            {
                switch (c)
                {
                    case 'P' or 'R':
                        poll.Buttons.Enqueue(c == 'P');
                        break;
                    case 'v':
                        poll.ButtonDown = true;
                        break;
                    case 'E':
                        poll.KeyQueue.Enqueue(NativeEnter);
                        break;
                    case 'T':
                        poll.KeyQueue.Enqueue(NativeTab);
                        break;
                    case '!':
                        poll.KeysDown.Add(NativeEnter);
                        break;
                }
            }
            // raylib's own edges compare the state a poll ends in with the last one's.
            (poll.ButtonPressed, poll.ButtonReleased, wasDown) = (poll.ButtonDown && !wasDown, !poll.ButtonDown && wasDown, poll.ButtonDown);
            sampler.Sample(poll, host.Runtime.Input, new Vector2(100f, 100f), altHeld: false);
            host.Step();
            Look();
        }
        // The rest comes out over the next frames, in order.
        for (var i = 0; i < 4; i++)
        {
            sampler.Sample(new Poll { ButtonDown = false }, host.Runtime.Input, new Vector2(100f, 100f), altHeld: false);
            host.Step();
            Look();
        }
        Assert.True(pointer == new string([.. seen]), $"{how}: {new string([.. seen])}");
        Assert.True(enters == enterDowns, $"{how}: {enterDowns} Enter presses");
    }

    [Fact]
    public void Where_the_button_events_are_not_told_its_states_still_make_a_held_click_and_Alt_Enter_stays_the_windows()
    {
        var host = new HeadlessHost();
        host.LoadScene(() => { });
        var sampler = new InputSampler(Keys, NativeEnter);
        var input = host.Runtime.Input;
        sampler.Sample(new Poll { CountsButtonEvents = false, ButtonDown = true, ButtonPressed = true }, input, Vector2.Zero, altHeld: false);
        host.Step();
        Assert.True(input.PointerPressedThisFrame);
        sampler.Sample(new Poll { CountsButtonEvents = false, ButtonDown = true }, input, Vector2.Zero, altHeld: false);
        host.Step();
        Assert.True(input.PointerHeld && !input.PointerPressedThisFrame);
        sampler.Sample(new Poll { CountsButtonEvents = false, ButtonReleased = true }, input, Vector2.Zero, altHeld: false);
        host.Step();
        Assert.True(input.PointerReleasedThisFrame);

        var altEnter = new Poll();
        altEnter.KeyQueue.Enqueue(NativeEnter);
        sampler.Sample(altEnter, input, Vector2.Zero, altHeld: true);
        host.Step();
        Assert.False(input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void A_chord_tapped_within_one_frame_still_holds_its_modifier_in_that_frame()
    {
        const int nativeLeftControl = 341, nativeZ = 90;
        var host = new HeadlessHost();
        host.LoadScene(() => { });
        var sampler = new InputSampler([(nativeLeftControl, Key.LeftControl), (nativeZ, Key.Z)], NativeEnter);
        var input = host.Runtime.Input;
        // Control went down, Z was pressed, both were let go: all before the poll, as a quick chord or a script sends it.
        var poll = new Poll();
        poll.KeyQueue.Enqueue(nativeLeftControl);
        poll.KeyQueue.Enqueue(nativeZ);
        sampler.Sample(poll, input, Vector2.Zero, altHeld: false);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Z) && input.GetKey(Key.LeftControl), "Ctrl+Z within one frame lost its Ctrl");
        sampler.Sample(new Poll(), input, Vector2.Zero, altHeld: false);
        host.Step();
        Assert.False(input.GetKey(Key.LeftControl));
    }
}
