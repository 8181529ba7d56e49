/*
 * Runs the engine's input layer on a headless host with a scripted pad in place of hardware. A
 * test changes the pad, steps the host one frame and reads the outcome from host.Runtime.Input or
 * host.Runtime.Vibrator; the change is taken in by the step, so that order matters. A table of
 * stick positions covers the dead zone, and the other tests cover connection, rumble, the last
 * input used, claimed actions and rebinding.
 */
using Octoblock.Engine;
using Octoblock.Headless;

namespace Octoblock.Tests.Engine;

/// <summary>The pad as the input layer reads it: the stick's dead zone and hysteresis, taking a pad up and losing it, rumble, the last input.</summary>
[Collection("Static")]
public sealed class GamepadTests : IDisposable
{
    // Taking a pad up and losing it is logged.
    readonly ScratchDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Plays the part of a vibrator the host brought itself; the test compares it by reference
    /// only.
    /// </summary>
    sealed class Buzzer : IVibrator
    {
        public int Buzzes;

        public void Vibrate(float strength, float seconds) => Buzzes++;
    }

    /// <summary>
    /// The empty scene and the first step are done here, so a test's own first step is not the
    /// host's first frame.
    /// </summary>
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.LoadScene(() => { });
        host.Step();
        return host;
    }

    // One stick position a frame; what came out is each frame's new presses of the stick's directions.
    public static TheoryData<string, (float X, float Y)[], string> Traces => new()
    {
        { "a resting stick that drifts", [(0.2f, 0.1f), (-0.22f, 0.05f), (0.24f, -0.1f), (0.1f, 0.2f), (-0.15f, -0.18f)], "" },
        { "just under the threshold", [(0.45f, 0f), (0.49f, 0f), (0.3f, 0.3f)], "" },
        { "pushed right and held", [(0f, 0f), (0.8f, 0f), (0.9f, 0f), (0.7f, 0f)], "1 Right" },
        { "wobbling near the threshold stays one push", [(0.6f, 0f), (0.4f, 0f), (0.55f, 0f), (0.38f, 0f), (0.6f, 0f)], "0 Right" },
        { "let go and pushed again", [(0.6f, 0f), (0.3f, 0f), (0.6f, 0f)], "0 Right, 2 Right" },
        { "up is negative y", [(0f, -0.9f), (0f, 0.9f)], "0 Up, 1 Down" },
        { "right with a tilt stays right", [(0.9f, -0.4f), (0.85f, -0.5f), (0.8f, -0.55f)], "0 Right" },
        { "a true diagonal is both", [(-0.7f, -0.7f)], "0 Left+Up" },
        { "flipped through the middle in a frame", [(0.8f, 0f), (-0.8f, 0f)], "0 Right, 1 Left" },
        { "a broken reading is rest", [(float.NaN, 0f), (float.PositiveInfinity, float.NaN)], "" },
    };

    /// <summary>
    /// A direction is pressed at a higher reading than the one that lets it go. In the wobbling row
    /// 0.6 presses Right in frame 0, and 0.4 and 0.38 keep it held, so the later 0.6 is no new
    /// press. In the row after it 0.3 does let go, so 0.6 in frame 2 presses again. The rows put
    /// the press above 0.49 and no higher than 0.6, and the release between 0.3 and 0.38.
    /// </summary>
    [Theory]
    [MemberData(nameof(Traces))]
    public void The_stick_has_a_dead_zone_and_hysteresis(string how, (float X, float Y)[] trace, string expected)
    {
        var host = Host();
        var pad = host.PlugPad();
        var input = host.Runtime.Input;
        var presses = new List<string>();
        for (var i = 0; i < trace.Length; i++)
        {
            pad.Stick(trace[i].X, trace[i].Y);
            host.Step();
            // Only new presses are listed, so a held direction adds nothing. The array's order
            // fixes the text: both axes at -0.7 in frame 0 give "0 Left+Up".
            var now = new[] { (PadButton.StickLeft, "Left"), (PadButton.StickRight, "Right"), (PadButton.StickUp, "Up"), (PadButton.StickDown, "Down") }
                .Where(d => input.WasPadPressed(d.Item1)).Select(d => d.Item2).ToArray();
            if (now.Length > 0)
                presses.Add($"{i} {string.Join('+', now)}");
        }
        Assert.True(expected == string.Join(", ", presses), $"{how}: {string.Join(", ", presses)}");
    }

    [Fact]
    public void A_pad_plugged_in_later_is_taken_up_and_losing_it_lets_go_of_its_buttons_and_says_so_once()
    {
        var host = Host();
        var pad = new ScriptedPad { Plugged = false, PadName = "Test pad" };
        host.Runtime.Gamepads = pad;
        var input = host.Runtime.Input;
        // Held before the pad is plugged in: the button must not act yet, but must count as a
        // fresh press in the frame the pad appears.
        pad.Set(PadButton.A, true);
        host.Step();
        Assert.False(input.PadConnected);
        Assert.False(input.GetAction(InputAction.Confirm));

        pad.Plugged = true;
        host.Step();
        Assert.True(input.PadConnected);
        Assert.Equal("Test pad", input.PadName);
        Assert.True(input.GetActionDown(InputAction.Confirm));
        Assert.True(input.LastInputWasPad);
        host.Step();
        Assert.True(input.GetAction(InputAction.Confirm));
        Assert.False(input.GetActionDown(InputAction.Confirm));

        // A stays set on the scripted pad, so it is the loss itself that must release Confirm. The
        // lost flag lasts one frame, and the second step checks that it is not raised again.
        pad.Plugged = false;
        host.Step();
        Assert.True(input.PadLostThisFrame);
        Assert.False(input.PadConnected);
        Assert.False(input.GetAction(InputAction.Confirm));
        host.Step();
        Assert.False(input.PadLostThisFrame);

        // Back again, still held: a fresh press.
        pad.Plugged = true;
        host.Step();
        Assert.True(input.GetActionDown(InputAction.Confirm));
    }

    [Fact]
    public void A_pad_that_rumbles_is_the_vibrator_while_it_is_there_and_never_replaces_the_hosts_own()
    {
        var host = Host();
        var pad = host.PlugPad(new ScriptedPad { Rumbles = true });
        host.Step();
        Assert.NotNull(host.Runtime.Vibrator);
        // A strength of 2 reaches the pad as 1, so it is capped on the way, while the 0.1 seconds
        // pass unchanged.
        host.Runtime.Vibrator!.Vibrate(2f, 0.1f);
        Assert.Equal([(1f, 0.1f)], pad.Buzzes);
        pad.Plugged = false;
        host.Step();
        // The lent vibrator is taken back with the pad, so nothing goes on buzzing through one
        // that is gone.
        Assert.Null(host.Runtime.Vibrator);

        var own = new Buzzer();
        // With the host's own vibrator in place, neither plugging the pad in nor losing it may
        // touch the property; clearing it on loss would take away something the pad never lent.
        host.Runtime.Vibrator = own;
        pad.Plugged = true;
        host.Step();
        Assert.Same(own, host.Runtime.Vibrator);
        pad.Plugged = false;
        host.Step();
        Assert.Same(own, host.Runtime.Vibrator);

        // One that cannot rumble lends nothing.
        host.Runtime.Vibrator = null;
        host.PlugPad(new ScriptedPad());
        host.Step();
        Assert.Null(host.Runtime.Vibrator);
    }

    [Fact]
    public void The_last_press_decides_between_the_pad_and_the_keys_and_a_resting_stick_changes_nothing()
    {
        var host = Host();
        var pad = host.PlugPad();
        var input = host.Runtime.Input;
        host.Step();
        Assert.False(input.LastInputWasPad);
        host.TapPad(PadButton.RightShoulder);
        Assert.True(input.LastInputWasPad);
        host.TapKey(Key.Tab);
        Assert.False(input.LastInputWasPad);
        // Both axes stay inside the dead zone for three frames, so drift cannot take the last
        // input back from the keyboard.
        pad.Stick(0.2f, -0.2f);
        host.Step(3);
        Assert.False(input.LastInputWasPad);
        // A push past the threshold counts like a button press, and a pointer press below counts
        // against the pad as a key does.
        pad.Stick(0f, 0.9f);
        host.Step();
        Assert.True(input.LastInputWasPad);
        host.PressPointer();
        host.Step();
        Assert.False(input.LastInputWasPad);
    }

    [Fact]
    public void A_claimed_action_hides_its_pad_button_from_the_others_as_it_does_its_keys()
    {
        var host = Host();
        host.PlugPad();
        var input = host.Runtime.Input;
        input.ClaimAction(InputAction.Back, true);
        host.Pad.Set(PadButton.B, true);
        host.Step();
        // The claim stands both before the step that brings the press in and when the press is
        // read. Ordinary readers then see nothing, and the claimant sees the press until it uses
        // it up, all within one frame.
        input.ClaimAction(InputAction.Back, true);
        Assert.False(input.GetActionDown(InputAction.Back));
        Assert.True(input.GetClaimedActionDown(InputAction.Back));
        input.UseAction(InputAction.Back);
        Assert.False(input.GetClaimedActionDown(InputAction.Back));
    }

    [Fact]
    public void A_rebinding_lets_go_of_the_claims_made_on_the_keys_bound_before()
    {
        var host = Host();
        var input = host.Runtime.Input;
        input.ClaimAction(InputAction.Confirm, true);
        host.Step();
        // The claim was made on the action but lands on its key: Enter is Confirm's first default
        // key, and it is still claimed after a step.
        Assert.True(input.IsKeyClaimed(Key.Enter));
        input.Bindings.BindKey(InputAction.Confirm, 0, Key.K);
        host.Step();
        // Enter no longer belongs to Confirm, so a claim left on it would block a key that the
        // action cannot release any more.
        Assert.False(input.IsKeyClaimed(Key.Enter));
        host.TapKey(Key.Enter);
        Assert.False(input.IsActionClaimed(InputAction.Confirm));
    }
}
