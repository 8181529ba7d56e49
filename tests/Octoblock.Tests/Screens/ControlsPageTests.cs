/*
 * Drives the settings' controls page with simulated pointer, key and pad input on a live board
 * scene. The nested Page fixture walks from the settings button to the open controls page and
 * gives the tests its cells, labels and bindings. A test clicks a cell, which puts the page into
 * listening, sends the next input, and then checks the cell's label, the page's message and the
 * stored preference together. Preferences and the log are reached through static classes, so they
 * are shared state within a test. The last test skips the page and loads stored strings straight
 * into a new set of bindings.
 */
using Octoblock.Engine;
using Octoblock.Game.Model;
using Octoblock.Game.Services;
using Octoblock.Game.UI;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Screens;

/// <summary>Rebinding on the settings' controls page in the real scene: by the pointer, the keys or the pad; cancelling; conflicts; the preferences.</summary>
[Collection("Static")]
public sealed class ControlsPageTests
{
    /// <summary>
    /// Owns a board scene with the controls page already open; disposing it disposes the scene.
    /// </summary>
    sealed class Page : IDisposable
    {
        public readonly BoardScene S = new();
        public readonly SettingsUI Ui;
        public readonly ControlsPage Controls;

        public Page()
        {
            // The same way a player takes: show the settings, open the menu, click the Controls
            // button. The waits between give each view time to come up before the next input, and
            // the closing assertion makes a failed walk show here and not as a puzzling failure in
            // a test.
            Ui = S.Controller.Screens!.SettingsUI;
            Ui.Show();
            S.Host.Step();
            Ui.OpenMenu();
            S.Host.StepSeconds(0.4f);
            S.Host.Click(Ui.Part<UIButton>("Controls"));
            S.Host.StepSeconds(0.4f);
            // The name Controls is used for a button, for this component and for a focus scope;
            // the type argument decides which one is found.
            Controls = Ui.Part<ControlsPage>("Controls");
            Assert.Equal(ControlsScope, Ui.OpenPage);
        }

        public UIFocusScope ControlsScope => Ui.Part<UIFocusScope>("Controls");

        public InputBindings Bindings => S.Host.Runtime.Input.Bindings;

        /// <summary>
        /// Single throws on no match as well as on two, so a lookup also checks that the page has
        /// exactly one cell for this action and slot.
        /// </summary>
        public ControlsPage.Cell Cell(InputAction action, int slot) => Controls.Cells.Single(c => c.Action == action && c.Slot == slot);

        public string Label(InputAction action, int slot) => Cell(action, slot).Label.Text;

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void A_clicked_key_waits_for_the_new_one_which_then_works_in_play_and_is_kept()
    {
        using var p = new Page();
        p.S.Host.Click(p.Cell(InputAction.Confirm, 0).Button);
        Assert.True(p.Controls.IsListening);
        Assert.Equal(ControlsPage.Waiting, p.Label(InputAction.Confirm, 0));
        Assert.Equal("Press a key for Drop / press (Esc cancels)", p.Controls.Message);
        p.S.Host.TapKey(Key.K);
        Assert.False(p.Controls.IsListening);
        Assert.Equal("K", p.Label(InputAction.Confirm, 0));
        Assert.Equal("Drop / press: K", p.Controls.Message);
        // The stored form is the two keys with a comma between, then a bar and the pad button.
        // Only the clicked slot changed: Enter became K, while Space and A stayed.
        Assert.Equal("K,Space|A", PlayerPrefs.GetString(ControlBindings.PrefKey(InputAction.Confirm)));
        // The page is still up: the K did nothing else.
        Assert.Equal(p.ControlsScope, p.Ui.OpenPage);

        // Read back by a new set of bindings, as the next start would.
        var next = new InputBindings();
        // The lookup answers null for an action that has no stored preference, so it goes through
        // HasKey before it reads the string.
        next.Load(a => PlayerPrefs.HasKey(ControlBindings.PrefKey(a)) ? PlayerPrefs.GetString(ControlBindings.PrefKey(a)) : null);
        Assert.Equal("K,Space|A", next.Describe(InputAction.Confirm));

        // In play K drops, Enter no longer does.
        p.S.Host.TapKey(Key.Escape);
        // Two Escapes are needed: the one before left the controls page for the settings card,
        // this one closes the menu and gives the keys back to play.
        p.S.Host.TapKey(Key.Escape);
        Assert.False(p.Ui.IsMenuOpen);
        var shape = p.S.GiveShape(ShapeName.OnePoint);
        p.S.Host.TapKey(Key.Digit1);
        // The old key is tried first, while the shape is held. It must still be held afterwards,
        // because K would absorb it and leave nothing to test Enter on.
        p.S.Host.TapKey(Key.Enter);
        Assert.True(p.S.Grab.IsKeyHeld);
        p.S.Host.TapKey(Key.K);
        p.S.Settle();
        Assert.True(shape.IsAbsorbed);
    }

    [Fact]
    public void Escape_a_click_or_the_pads_Back_cancels_and_Escape_then_goes_back_as_before()
    {
        using var p = new Page();
        // The three ways to cancel run one after another on the same page, so each also shows that
        // the one before left the cell ready to be clicked again. The screen click lands in a
        // corner, away from the cells.
        foreach (var cancel in new Action[] { () => p.S.Host.TapKey(Key.Escape), () => p.S.Host.ClickScreen(new(4f, 1916f)), () => p.S.Host.TapPad(PadButton.B) })
        {
            p.S.Host.Click(p.Cell(InputAction.Pause, 0).Button);
            Assert.True(p.Controls.IsListening);
            cancel();
            Assert.False(p.Controls.IsListening);
            Assert.Equal(ControlsPage.CancelMessage, p.Controls.Message);
            Assert.Equal("P", p.Label(InputAction.Pause, 0));
            Assert.Equal(p.ControlsScope, p.Ui.OpenPage);
            Assert.True(p.Ui.IsMenuOpen);
        }
        // Checked after all three rounds: a cancelled rebind neither changes a binding nor writes
        // a preference.
        Assert.True(p.Bindings.IsDefault);
        Assert.False(PlayerPrefs.HasKey(ControlBindings.PrefKey(InputAction.Pause)));
        // With nothing awaited, Escape is navigation again and goes one page back, to the settings
        // card, not out of the menu.
        p.S.Host.TapKey(Key.Escape);
        Assert.Equal(p.Ui.Part<UIFocusScope>("Card"), p.Ui.OpenPage);
    }

    [Fact]
    public void A_key_that_is_another_actions_swaps_with_it_and_one_that_is_kept_is_refused_with_the_reason()
    {
        using var p = new Page();
        // Down already belongs to Move down, so the two actions trade keys: Up gets Down and Down
        // gets Up. Neither is left without a key and no key serves both.
        p.S.Host.Click(p.Cell(InputAction.Up, 0).Button);
        p.S.Host.TapKey(Key.Down);
        Assert.Equal("Move up: Down, swapped with Move down", p.Controls.Message);
        Assert.Equal("Down", p.Label(InputAction.Up, 0));
        Assert.Equal("Up", p.Label(InputAction.Down, 0));

        p.S.Host.Click(p.Cell(InputAction.PreviousShape, 0).Button);
        // A refused key is not written to the slot: the label reads the dash of an empty slot, and
        // the message carries the reason.
        p.S.Host.TapKey(Key.F11);
        Assert.Equal("F11 is the fullscreen key", p.Controls.Message);
        Assert.Equal("-", p.Label(InputAction.PreviousShape, 0));

        // Back's Escape is not a button at all.
        Assert.False(p.Cell(InputAction.Back, 0).Button.Interactable);

        p.S.Host.Click(p.Ui.Part<UIButton>("Reset"));
        Assert.Equal(ControlsPage.ResetMessage, p.Controls.Message);
        Assert.True(p.Bindings.IsDefault);
        Assert.Equal("Up", p.Label(InputAction.Up, 0));
        // Reset leaves no preference behind for any action, rather than storing the defaults as
        // text.
        Assert.DoesNotContain(Enum.GetValues<InputAction>(), a => PlayerPrefs.HasKey(ControlBindings.PrefKey(a)));
    }

    [Fact]
    public void The_pad_alone_rebinds_a_pad_button_and_the_new_one_pauses()
    {
        using var p = new Page();
        var focus = p.ControlsScope;
        // Down the rows to Pause, right to its pad cell, A: waits for a button.
        p.S.Host.TapPad(PadButton.DPadDown);
        // The loop ends only when the focus stands on Pause's first key cell, so that cell has to
        // stay reachable by pressing down.
        while (focus.Focused != p.Cell(InputAction.Pause, 0).Button)
            p.S.Host.TapPad(PadButton.DPadDown);
        // Two steps to the right: from the first key's cell over the second key's to the pad's.
        p.S.Host.TapPad(PadButton.DPadRight);
        p.S.Host.TapPad(PadButton.DPadRight);
        Assert.Same(p.Cell(InputAction.Pause, ControlsPage.PadSlot).Button, focus.Focused);
        p.S.Host.TapPad(PadButton.A);
        Assert.Equal("Press a pad button for Pause (Esc cancels)", p.Controls.Message);
        // A key does nothing while a button is awaited; the stick is no button.
        p.S.Host.TapKey(Key.K);
        // The stick is pushed for two frames and then let go, so neither the push nor the return
        // may be taken for a button.
        p.S.Host.Pad.Stick(0f, 1f);
        p.S.Host.Step(2);
        p.S.Host.Pad.Stick(0f, 0f);
        Assert.True(p.Controls.IsListening);
        p.S.Host.TapPad(PadButton.Y);
        Assert.Equal("Y", p.Label(InputAction.Pause, ControlsPage.PadSlot));
        // Only the part after the bar changed. P stays the first key, and None stands for the
        // empty second slot.
        Assert.Equal("P,None|Y", PlayerPrefs.GetString(ControlBindings.PrefKey(InputAction.Pause)));

        // B backs out to the settings and closes them; Y pauses.
        p.S.Host.TapPad(PadButton.B);
        p.S.Host.TapPad(PadButton.B);
        Assert.False(p.Ui.IsMenuOpen);
        // Start is tapped first and the game must run on; the pause that follows can then only
        // come from Y.
        p.S.Host.TapPad(PadButton.Start);
        Assert.False(p.S.Host.Runtime.IsPaused);
        p.S.Host.TapPad(PadButton.Y);
        Assert.True(p.S.Host.Runtime.IsPausedByPlayer);
    }

    [Fact]
    public void A_stored_binding_that_cannot_be_used_falls_back_to_its_defaults_when_the_game_starts()
    {
        using var s = new BoardScene();
        // Three stored values: one with a key name that does not exist, one of the wrong type (a
        // number), and a good one that must get through untouched, so that a bad entry does not
        // spoil its neighbours.
        PlayerPrefs.SetString(ControlBindings.PrefKey(InputAction.Confirm), "Enter,Nope|A");
        PlayerPrefs.SetInt(ControlBindings.PrefKey(InputAction.Back), 7);
        PlayerPrefs.SetString(ControlBindings.PrefKey(InputAction.Up), "I,W|DPadUp");
        var bindings = new InputBindings();
        // The length of the log before loading; skipping that many entries later leaves just what
        // the load itself said.
        var warnings = Log.Entries.Count;
        ControlBindings.LoadOnce(bindings);
        Assert.Equal("Enter,Space|A", bindings.Describe(InputAction.Confirm));
        Assert.Equal("Escape,None|B", bindings.Describe(InputAction.Back));
        Assert.Equal("I,W|DPadUp", bindings.Describe(InputAction.Up));
        var said = Log.Entries.Skip(warnings).Select(e => e.Message).ToList();
        Assert.Contains(said, m => m.Contains("binding of Confirm", StringComparison.Ordinal));
        Assert.Contains(said, m => m.Contains("binding of Back", StringComparison.Ordinal));
        Assert.DoesNotContain(said, m => m.Contains("binding of Up", StringComparison.Ordinal));
    }
}
