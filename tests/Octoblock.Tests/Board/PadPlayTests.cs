/*
 * Drives the game from a scripted gamepad and reads back what the player would see: the cell of
 * the held shape, the shape in hand, the pause state and the drawn texts. Each test builds its own
 * BoardScene, puts one or more shapes in the tray, plugs a pad into the host and then alternates
 * input with simulated time. Input only counts once the host has stepped, so a change to the pad
 * is followed by a step or a timed run before anything is asserted. Expected cells are counted
 * from (3, 3), where a lone 1x1 starts when picked up without the pointer.
 */
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.UI;
using Octoblock.Headless;

namespace Octoblock.Tests.Board;

/// <summary>Playing with a scripted pad through the input layer: the stick and d-pad move as the arrows do, the buttons pick, drop, put back and pause.</summary>
[Collection("Static")]
public sealed class PadPlayTests
{
    /// <summary>
    /// Throws when the scene has no card, so a missing card fails under its own message and not as
    /// a null reference in an assertion.
    /// </summary>
    static PauseCard Card(BoardScene s) => s.Host.Runtime.FindObjectOfType<PauseCard>() ?? throw new InvalidOperationException("no pause card");

    // The stick held at (x, y) for so many seconds, one segment after another; from a 1x1 at (3, 3).
    // Steps come at the push, then at 0.25 s and every 1/16 s after it, as for a held arrow.
    public static TheoryData<string, (float X, float Y, float Seconds)[], int, int> Traces => new()
    {
        { "a flick right is one step", [(0.8f, 0f, 0.1f), (0f, 0f, 0.3f)], 4, 3 },
        { "held right runs after the delay", [(0.8f, 0f, 0.34f), (0f, 0f, 0.3f)], 6, 3 },
        { "a resting stick that drifts stays put", [(0.2f, -0.2f, 0.5f), (-0.24f, 0.1f, 0.5f), (0.3f, 0f, 0.5f)], 3, 3 },
        { "eased back but not let go, it keeps running", [(0.7f, 0f, 0.2f), (0.4f, 0f, 0.15f), (0f, 0f, 0.2f)], 6, 3 },
        { "let go between two flicks, two steps", [(0.7f, 0f, 0.1f), (0.3f, 0f, 0.1f), (0.7f, 0f, 0.1f), (0f, 0f, 0.2f)], 5, 3 },
        { "up is up the board", [(0f, -0.9f, 0.1f), (0f, 0f, 0.2f)], 3, 4 },
        { "a diagonal moves both ways", [(-0.7f, 0.7f, 0.1f), (0f, 0f, 0.2f)], 2, 2 },
        { "right with a tilt goes right only", [(0.85f, -0.5f, 0.1f), (0f, 0f, 0.2f)], 4, 3 },
        { "held down stops at the edge", [(0f, 1f, 2f), (0f, 0f, 0.2f)], 3, 0 },
    };

    /// <summary>
    /// The traces fix the stick's thresholds from outside: 0.3 does not start a move, 0.4 keeps a
    /// running one alive, and falling to 0.3 lets go, so the next push steps at once. Stick y is
    /// positive downwards while board y grows upwards, hence -0.9 ends at y = 4. Held for 0.34 s,
    /// the steps fall at 0, 0.25 and 0.3125 s, which takes x from 3 to 6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Traces))]
    public void The_stick_moves_the_shape_cell_by_cell_with_the_arrows_repeat(string how, (float X, float Y, float Seconds)[] trace, int x, int y)
    {
        using var s = new BoardScene();
        s.GiveShape(ShapeName.OnePoint);
        var pad = s.Host.PlugPad();
        s.Host.TapPad(PadButton.RightShoulder);
        Assert.True(s.Grab.IsKeyHeld, how);
        // The traces' end cells are counted from here, so a different start would make them all
        // meaningless.
        Assert.Equal(new BoardIndex(3, 3), s.Grab.KeyCell);
        // Nothing is reset between segments, so hold time carries over: 0.2 s at 0.7 and then 0.15
        // s at 0.4 make one hold of 0.35 s, which is three steps.
        foreach (var (sx, sy, seconds) in trace)
        {
            pad.Stick(sx, sy);
            s.Host.StepSeconds(seconds);
        }
        Assert.True(new BoardIndex(x, y) == s.Grab.KeyCell, $"{how}: at {s.Grab.KeyCell.x}, {s.Grab.KeyCell.y}");
    }

    /// <summary>
    /// The 0.2 s hold ends before the 0.25 s repeat delay and gives one step; 0.34 s gives three,
    /// from y = 3 to 6.
    /// </summary>
    public static TheoryData<string, PadButton, float, int, int> DPadHolds => new()
    {
        { "a tap is one step", PadButton.DPadLeft, 0.2f, 2, 3 },
        { "held, it runs", PadButton.DPadUp, 0.34f, 3, 6 },
    };

    [Theory]
    [MemberData(nameof(DPadHolds))]
    public void The_d_pad_moves_as_the_arrows_do(string how, PadButton button, float seconds, int x, int y)
    {
        using var s = new BoardScene();
        s.GiveShape(ShapeName.OnePoint);
        var pad = s.Host.PlugPad();
        s.Host.TapPad(PadButton.RightShoulder);
        pad.Set(button, true);
        s.Host.StepSeconds(seconds);
        pad.Set(button, false);
        // Runs on past the release, so a button that still counted as held would move the shape
        // further and fail the check.
        s.Host.StepSeconds(0.3f);
        Assert.True(new BoardIndex(x, y) == s.Grab.KeyCell, $"{how}: at {s.Grab.KeyCell.x}, {s.Grab.KeyCell.y}");
    }

    [Fact]
    public void The_shoulders_cycle_the_trays_slots_both_ways_A_drops_and_B_puts_back()
    {
        using var s = new BoardScene();
        var shapes = s.GiveTray((ShapeName.OnePoint, TileType.Red), (ShapeName.Sq2x2, TileType.Blue), (ShapeName.Line2_H, TileType.Green));
        s.Host.PlugPad();
        // Gives null unless the shape is held by key or button, so the checks below also fail if
        // the hold itself was lost.
        Shape? Held() => s.Grab.IsKeyHeld ? s.Grab.CurrentGrabbingShape : null;

        // With nothing in hand, LB starts from the last slot and RB from the first.
        s.Host.TapPad(PadButton.LeftShoulder);
        Assert.Same(shapes[2], Held());
        s.Host.TapPad(PadButton.LeftShoulder);
        Assert.Same(shapes[1], Held());
        s.Host.TapPad(PadButton.RightShoulder);
        Assert.Same(shapes[2], Held());
        // Right from the last slot wraps round to the first.
        s.Host.TapPad(PadButton.RightShoulder);
        Assert.Same(shapes[0], Held());

        // B: back to its slot; A: down on the board, and the next RB skips the empty slot.
        s.Host.TapPad(PadButton.B);
        Assert.False(s.Grab.IsGrabbingTile);
        // After a put-back the cycle starts afresh: RB takes slot 0 again and does not go on to
        // slot 1.
        s.Host.TapPad(PadButton.RightShoulder);
        Assert.Same(shapes[0], Held());
        // One step left of the start cell (3, 3), which is why (2, 3) must be occupied after the
        // drop.
        s.Host.TapPad(PadButton.DPadLeft);
        s.Host.TapPad(PadButton.A);
        s.Settle();
        Assert.True(shapes[0].IsAbsorbed);
        Assert.True(s.Occupied(2, 3));
        s.Host.TapPad(PadButton.LeftShoulder);
        Assert.Same(shapes[2], Held());
        s.Host.TapPad(PadButton.LeftShoulder);
        Assert.Same(shapes[1], Held());
        // Slot 0 is now empty, so left from slot 1 passes over it and wraps to slot 2.
        s.Host.TapPad(PadButton.LeftShoulder);
        Assert.Same(shapes[2], Held());
    }

    [Fact]
    public void Start_pauses_with_the_card_and_Start_or_B_plays_on()
    {
        using var s = new BoardScene();
        s.Host.PlugPad();
        // Both rounds share one scene, so the second also shows that the game can be paused again
        // after being resumed with Start.
        foreach (var resume in new[] { PadButton.Start, PadButton.B })
        {
            s.Host.TapPad(PadButton.Start);
            s.Host.StepSeconds(0.3f);
            Assert.True(s.Host.Runtime.IsPausedByPlayer, resume.ToString());
            Assert.True(Card(s).IsShown);
            s.Host.TapPad(resume);
            s.Host.StepSeconds(0.3f);
            // Checks IsPaused, not just the player's own pause, so no other reason for a pause may
            // remain either.
            Assert.False(s.Host.Runtime.IsPaused, resume.ToString());
            Assert.False(Card(s).IsShown);
        }
    }

    [Fact]
    public void Unplugging_the_pad_in_use_pauses_with_the_card_and_does_not_undo_a_pause()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.OnePoint);
        var pad = s.Host.PlugPad();
        s.Host.TapPad(PadButton.RightShoulder);
        // Set holds the button down, unlike a tap, so the pad goes away in the middle of a press.
        pad.Set(PadButton.DPadRight, true);
        s.Host.Step();
        pad.Plugged = false;
        s.Host.Step();
        Assert.True(s.Host.Runtime.IsPausedByPlayer);
        s.Host.StepSeconds(0.3f);
        Assert.True(Card(s).IsShown);
        Assert.True(s.Host.Renderer.DrewUIText("The pad is gone: press P or click to play on"));
        // The d-pad held as it went does not run on once play goes on.
        s.Host.TapKey(Key.P);
        var at = s.Grab.KeyCell;
        // Longer than the 0.25 s repeat delay, so a press that had survived the unplugging would
        // show as a move.
        s.Host.StepSeconds(0.5f);
        Assert.Equal(at, s.Grab.KeyCell);
        Assert.Same(shape, s.Grab.CurrentGrabbingShape);

        // Plugged in and out while already paused: still paused, not toggled back, and the card says
        // only that the game is paused.
        pad.Plugged = true;
        s.Host.Step();
        s.Host.TapKey(Key.P);
        Assert.True(s.Host.Runtime.IsPausedByPlayer);
        s.Host.StepSeconds(0.3f);
        Assert.True(s.Host.Renderer.DrewUIText(PauseCard.PlayerHint));
        pad.Plugged = false;
        // If unplugging toggled the pause instead of setting it, play would be running again here.
        s.Host.Step(2);
        Assert.True(s.Host.Runtime.IsPausedByPlayer);
    }

    [Fact]
    public void A_pad_plugged_in_during_play_is_taken_up()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.OnePoint);
        // The shape is picked up with the keyboard, and the pad that arrives later steers and
        // drops that same hold.
        s.Host.TapKey(Key.Digit1);
        var pad = new ScriptedPad { Plugged = false };
        // Handed over while still unplugged, so that the runtime sees the pad go from absent to
        // present during play.
        s.Host.Runtime.Gamepads = pad;
        s.Host.Step(3);
        Assert.False(s.Host.Runtime.Input.PadConnected);
        pad.Plugged = true;
        s.Host.Step();
        Assert.True(s.Host.Runtime.Input.PadConnected);
        s.Host.TapPad(PadButton.DPadDown);
        Assert.Equal(new BoardIndex(3, 2), s.Grab.KeyCell);
        s.Host.TapPad(PadButton.A);
        s.Settle();
        Assert.True(shape.IsAbsorbed);
    }

    [Fact]
    public void The_hint_line_and_the_pause_card_name_what_was_pressed_last_as_it_is_bound()
    {
        using var s = new BoardScene();
        s.GiveShape(ShapeName.OnePoint);
        var r = s.Host.Renderer;
        // Compares the whole text, so a single wrong label in the hint is enough to fail.
        bool HintShows(string text) => r.Texts.ToArray().Any(t => t.Text == text);
        s.Host.Step();
        Assert.True(HintShows(KeyHint.Text));

        s.Host.PlugPad();
        s.Host.TapPad(PadButton.RightShoulder);
        Assert.True(HintShows(KeyHint.PadText));
        s.Host.TapPad(PadButton.B);
        s.Host.TapPad(PadButton.Start);
        s.Host.StepSeconds(0.3f);
        Assert.True(r.DrewUIText("Press Start to play on"));
        // One key press does two things: it resumes play and turns the hint back to its keyboard
        // wording.
        s.Host.TapKey(Key.P);
        s.Host.StepSeconds(0.3f);
        Assert.True(HintShows(KeyHint.Text));

        // Rebound, the labels follow.
        var bindings = s.Host.Runtime.Input.Bindings;
        // Keyboard and pad are rebound together, but only the keyboard labels can be checked at
        // first, as a key was the last thing pressed; the X for the pad shows up in the final
        // check.
        bindings.BindKey(InputAction.Confirm, 0, Key.K);
        bindings.BindKey(InputAction.Pause, 0, Key.O);
        bindings.BindPad(InputAction.Confirm, PadButton.X);
        s.Host.Step();
        Assert.True(HintShows("Tab or 1 2 3 pick   arrows move   K drop   Esc back"));
        s.Host.TapKey(Key.O);
        s.Host.StepSeconds(0.3f);
        Assert.True(r.DrewUIText("Press O or click to play on"));
        // Y leaves the game paused and only makes the pad the last device used, which changes the
        // card's wording from O to Start.
        s.Host.TapPad(PadButton.Y);
        s.Host.Step();
        Assert.True(r.DrewUIText("Press Start to play on"));
        s.Host.TapPad(PadButton.Start);
        s.Host.StepSeconds(0.3f);
        Assert.True(HintShows("LB RB pick   stick or d-pad move   X drop   B back"));
    }

    [Fact]
    public void A_pad_that_rumbles_brings_the_vibration_switch_and_the_switch_drives_it()
    {
        using var s = new BoardScene();
        var pad = s.Host.PlugPad(new ScriptedPad { Rumbles = true });
        s.Host.Step();
        var ui = s.Controller.Screens!.SettingsUI;
        ui.Show();
        s.Host.Step();
        ui.OpenMenu();
        Assert.True(ui.Part<UIButton>("Haptics").GameObject.ActiveSelf);
        ui.CloseMenu();

        var shape = s.GiveShape(ShapeName.OnePoint);
        s.Host.TapPad(PadButton.RightShoulder);
        // Shows that a pick-up does buzz with the switch as it starts out; without this, the empty
        // list at the end of the second round would prove nothing.
        Assert.NotEmpty(pad.Buzzes);
        s.Host.TapPad(PadButton.B);
        ui.OpenMenu();
        ui.OnHapticsBtnClick();
        ui.CloseMenu();
        s.Host.Step();
        // Cleared after the switch is flipped, so only buzzes from the pick-up and drop that
        // follow are counted.
        pad.Buzzes.Clear();
        s.Host.TapPad(PadButton.RightShoulder);
        s.Host.TapPad(PadButton.A);
        s.Settle();
        Assert.True(shape.IsAbsorbed);
        Assert.Empty(pad.Buzzes);

        // Without a pad that rumbles there is nothing to switch.
        pad.Plugged = false;
        s.Host.Step();
        // Unplugging the pad in use pauses the game, so the pause is lifted before the menu is
        // opened again.
        s.Host.Runtime.SetPausedByPlayer(false);
        s.Host.Step();
        ui.OpenMenu();
        Assert.False(ui.Part<UIButton>("Haptics").GameObject.ActiveSelf);
    }
}
