/*
 * Works the settings button, the card and its sub-pages through a BoardScene whose host is stepped
 * frame by frame, then checks the controller, the music and sound systems and the stored
 * preferences. ShowSettings and OpenMenu bring a test to its starting point, Press sends a key
 * stroke, and FakeWindow and FakeMotor give the host abilities that the menu reacts to. Those
 * fakes are set before the menu opens, and pointer tests let the card spring open before they
 * press on it. Preferences and the music state belong to the process, so the class runs in the
 * "Static" collection.
 */
using Octoblock.Engine;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Services;
using Octoblock.Game.UI;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Screens;

/// <summary>The settings button and menu in the real scene, worked through the pointer and the keyboard.</summary>
[Collection("Static")]
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Leaves the menu itself closed: only the settings button is up after the one step, and the
    /// caller opens the card by click or by Escape.
    /// </summary>
    static SettingsUI ShowSettings(BoardScene s)
    {
        var ui = s.Controller.Screens!.SettingsUI;
        ui.Show();
        s.Host.Step();
        return ui;
    }

    /// <summary>
    /// Holds the key over one frame and lets go over the next, so two calls in a row with the same
    /// key count as two strokes. Each call therefore moves the scene on by two frames.
    /// </summary>
    static void Press(BoardScene s, Key key)
    {
        s.Host.Runtime.Input.SetKey(key, true);
        s.Host.Step();
        s.Host.Runtime.Input.SetKey(key, false);
        s.Host.Step();
    }

    /// <summary>
    /// Runs the two closings in one scene, so the second also proves that the menu opens again
    /// after the first. The third way, letting go beside the card, needs its press and release
    /// checked apart and follows the loop. The text in how names the failing case.
    /// </summary>
    [Fact]
    public void The_open_menu_blocks_grabs_and_each_way_of_closing_it_gives_them_back()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.Sq2x2);
        var ui = ShowSettings(s);
        (string How, Action Close)[] closings =
        [
            ("small close button", () => s.Host.Click(ui.Part<UIButton>("CloseSmall"))),
            ("Escape", () => Press(s, Key.Escape)),
        ];
        foreach (var (how, close) in closings)
        {
            s.Host.Click(ui.Part<UIButton>("OpenMenu"));
            Assert.True(ui.IsMenuOpen, how);
            Assert.False(s.Controller.CanGrabShapes(), how);
            // The card springs open before it is pressed.
            s.Host.StepSeconds(0.4f);
            close();
            Assert.False(ui.IsMenuOpen, how);
            Assert.True(s.Controller.CanGrabShapes(), how);
        }

        // A press on a shape under the open menu lands on the dim around the card: no grab, and
        // letting go there closes the menu.
        Press(s, Key.Escape);
        // Escape opened the menu here, while in the loop it closed it: the key does the one or the
        // other depending on whether the menu is up.
        Assert.True(ui.IsMenuOpen);
        s.Press(shape);
        s.Host.StepSeconds(0.1f);
        Assert.False(s.Grab.IsGrabbingTile);
        // Still open while the pointer is held down, so it is the release that closes the menu and
        // not the press.
        Assert.True(ui.IsMenuOpen);
        s.Host.ReleaseAndStep();
        Assert.False(ui.IsMenuOpen);
        // The release that closes the menu must not pass through to the shape lying under it.
        Assert.False(s.Grab.IsGrabbingTile);

        // Closed, the same press picks the shape up.
        s.Press(shape);
        Assert.True(s.Grab.IsGrabbingTile);
    }

    /// <summary>A host window whose fullscreen the test can switch as F11 would.</summary>
    sealed class FakeWindow : IHostWindow
    {
        /// <summary>
        /// Can be set from outside without going through SetFullscreen, which is how a test plays a
        /// switch the menu did not ask for.
        /// </summary>
        public bool IsFullscreen { get; set; }
        /// <summary>
        /// Rises only in SetFullscreen, so it tells the menu's own requests from a change made
        /// straight on IsFullscreen.
        /// </summary>
        public int Asked;

        public void SetFullscreen(bool fullscreen)
        {
            IsFullscreen = fullscreen;
            Asked++;
        }
    }

    /// <summary>
    /// Keeps the buzzes in the order they came instead of moving anything. Its presence as the
    /// runtime's Vibrator is also what makes the menu offer the Haptics switch.
    /// </summary>
    sealed class FakeMotor : IVibrator
    {
        public readonly List<(float Strength, float Seconds)> Buzzes = [];

        public void Vibrate(float strength, float seconds) => Buzzes.Add((strength, seconds));
    }

    /// <summary>
    /// Goes through a real click on the button and then waits 0.4 seconds, so that the card has
    /// sprung open and later clicks find its controls in place. Set Vibrator and Window before
    /// calling it when a test needs those rows.
    /// </summary>
    static SettingsUI OpenMenu(BoardScene s)
    {
        var ui = ShowSettings(s);
        s.Host.Click(ui.Part<UIButton>("OpenMenu"));
        s.Host.StepSeconds(0.4f);
        return ui;
    }

    /// <summary>
    /// Asks for the whole chain of parents, so a button that is active itself but sits in a hidden
    /// row counts as not shown.
    /// </summary>
    static bool Shown(UIButton b) => b.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Mind the polarity: sound and music are kept as muted flags, haptics as an active flag.
    /// Switching all three off therefore gives true, false, true, while each tick goes dark in the
    /// same way.
    /// </summary>
    [Fact]
    public void The_switches_flip_the_settings_and_their_ticks_show_what_is_on()
    {
        using var s = new BoardScene();
        // Without a vibrator the Haptics button is not offered, and the click on it further down
        // would have nothing to press.
        s.Host.Runtime.Vibrator = new FakeMotor();
        var ui = OpenMenu(s);
        Assert.True(ui.Tick("Sound").ActiveSelf && ui.Tick("Haptics").ActiveSelf && ui.Tick("Music").ActiveSelf);

        s.Host.Click(ui.Part<UIButton>("Sound"));
        Assert.True(s.Controller.IsMuted);
        Assert.False(ui.Tick("Sound").ActiveSelf);
        s.Host.Click(ui.Part<UIButton>("Haptics"));
        Assert.False(s.Controller.IsHapticsActive);
        Assert.False(ui.Tick("Haptics").ActiveSelf);
        s.Host.Click(ui.Part<UIButton>("Music"));
        Assert.True(MusicSystem.IsMuted);
        Assert.False(ui.Tick("Music").ActiveSelf);
        // The fallback is 0, so a 1 can only come from the mute having been written to the
        // preferences.
        Assert.Equal(1, PlayerPrefs.GetInt(MusicSystem.MUSIC_MUTE_SETTINGS_STRING, 0));

        foreach (var b in new[] { ui.Part<UIButton>("Sound"), ui.Part<UIButton>("Haptics"), ui.Part<UIButton>("Music") })
            s.Host.Click(b);
        // Everything on again reads as not muted, haptics active, music not muted.
        Assert.Equal((false, true, false), (s.Controller.IsMuted, s.Controller.IsHapticsActive, MusicSystem.IsMuted));
        Assert.True(ui.Tick("Sound").ActiveSelf && ui.Tick("Haptics").ActiveSelf && ui.Tick("Music").ActiveSelf);
    }

    /// <summary>
    /// Runs with neither ability and with each one alone, so a button tied to the wrong ability
    /// fails in at least one case.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Vibration_and_fullscreen_are_offered_only_where_the_host_can_do_them(bool motor, bool window)
    {
        using var s = new BoardScene();
        var buzzer = motor ? new FakeMotor() : null;
        s.Host.Runtime.Vibrator = buzzer;
        s.Host.Runtime.Window = window ? new FakeWindow() : null;
        var ui = OpenMenu(s);
        Assert.Equal((motor, window), (Shown(ui.Part<UIButton>("Haptics")), Shown(ui.Part<UIButton>("Fullscreen"))));
        // The keys skip what is not there.
        Assert.Equal(motor, s.Controller.Screens!.SettingsUI.Part<UIFocusScope>("Card").Controls().Contains(ui.Part<UIButton>("Haptics")));

        // Where something vibrates, the switch is real: a clear buzzes while it is on, and not once it is off.
        s.Controller.PlayHaptics(HapticsType.LineMatch);
        // From here on haptics are off, so the combo call that follows must not reach the motor.
        s.Controller.SetIsHapticsActive(false);
        s.Controller.PlayHaptics(HapticsType.LineMatchCombo);
        // One entry is expected, with the strength and length of the line match feedback; a second
        // would be the combo played while switched off.
        if (buzzer is not null)
            Assert.Equal([(s.Controller.FeedBack_LineMatch.Strength, s.Controller.FeedBack_LineMatch.Seconds)], buzzer.Buzzes);
        // Holds in the cases without a motor too: the feedback counts as played whether or not the
        // host can vibrate.
        Assert.Equal(1, s.Controller.FeedBack_LineMatch.PlayCount);
    }

    [Fact]
    public void The_fullscreen_switch_works_the_hosts_window_and_follows_it_when_F11_switches_it()
    {
        using var s = new BoardScene();
        var window = new FakeWindow();
        s.Host.Runtime.Window = window;
        var ui = OpenMenu(s);
        Assert.False(ui.Tick("Fullscreen").ActiveSelf);
        s.Host.Click(ui.Part<UIButton>("Fullscreen"));
        // One click makes exactly one request, and the tick already agrees with the window after
        // it.
        Assert.Equal((true, 1, true), (window.IsFullscreen, window.Asked, ui.Tick("Fullscreen").ActiveSelf));

        // Changed behind the menu's back, without a call to SetFullscreen. The tick must go out
        // after a single step, so it has to follow the window and not the last click.
        window.IsFullscreen = false;
        s.Host.Step();
        Assert.False(ui.Tick("Fullscreen").ActiveSelf);
    }

    /// <summary>
    /// Follows one level from input to slider, to sound system, to stored number and back to the
    /// slider. The order matters, because the key strokes rely on the focus the pointer press left
    /// behind.
    /// </summary>
    [Fact]
    public void The_volume_sliders_set_the_levels_by_pointer_and_keys_and_a_new_start_shows_them()
    {
        using var s = new BoardScene();
        var ui = OpenMenu(s);
        Assert.Equal((1f, 1f), (ui.Slider("SoundVolume").Value, ui.Slider("MusicVolume").Value));
        var r = ui.Slider("SoundVolume").GetComponent<UIRect>()!.ScreenRect;
        // A quarter of the way along the slider stands for the value 0.25: with a left edge at 200
        // and a width of 80 the press would land at 220.
        s.Host.MovePointer(new System.Numerics.Vector2(r.X + r.Width * 0.25f, r.Center.Y));
        s.Host.Step();
        s.Host.PressPointer();
        s.Host.Step();
        s.Host.ReleaseAndStep();
        Assert.Equal(0.25f, SoundSystem.Volume, 2);
        Assert.True(ui.IsMenuOpen, "A press on a slider is no press off the card.");

        // Keys: the press left the focus on the sound slider; the first arrow only shows it, then down
        // past the music switch to its slider and two steps left.
        foreach (var k in new[] { Key.Down, Key.Down, Key.Down, Key.Left, Key.Left })
            Press(s, k);
        Assert.Equal(ui.Slider("MusicVolume"), ui.Part<UIFocusScope>("Card").Focused);
        // Two strokes to the left take the level from 1 to 0.8, so one stroke is worth 0.1.
        Assert.Equal(0.8f, MusicSystem.Volume, 2);

        // Kept in the preferences file, as a new process reads it; the menu shows what the store holds.
        PlayerPrefs.ResetForNewProcess();
        // Levels are stored as whole percents: 0.25 becomes 25 and 0.8 becomes 80.
        Assert.Equal((25, 80), (PlayerPrefs.GetInt(SoundSystem.SFX_LEVEL_SETTINGS_STRING), PlayerPrefs.GetInt(MusicSystem.MUSIC_LEVEL_SETTINGS_STRING)));
        ui.CloseMenu();
        // Written past the sliders while the menu is closed, so what they show after reopening can
        // only come from the store: 60 reads as 0.6 and 10 as 0.1.
        PlayerPrefs.SetInt(SoundSystem.SFX_LEVEL_SETTINGS_STRING, 60);
        PlayerPrefs.SetInt(MusicSystem.MUSIC_LEVEL_SETTINGS_STRING, 10);
        s.Host.Click(ui.Part<UIButton>("OpenMenu"));
        Assert.Equal((0.6f, 0.1f), (ui.Slider("SoundVolume").Value, ui.Slider("MusicVolume").Value));
    }

    /// <summary>
    /// These texts are also the switch labels in the test below. The third has no case of its own
    /// and runs as the default, as would any new entry added without one.
    /// </summary>
    public static TheoryData<string> WaysToSayNo => new() { "NO button", "Escape", "Enter on the first answer" };

    [Theory]
    [MemberData(nameof(WaysToSayNo))]
    public void Restart_asks_first_and_a_no_goes_back_with_the_game_untouched(string how)
    {
        using var s = new BoardScene();
        s.GiveShape(ShapeName.Sq2x2);
        var ui = OpenMenu(s);
        s.Host.Click(ui.Part<UIButton>("Restart"));
        s.Host.StepSeconds(0.4f);
        // The question has taken the card's place as the open page, while the controller still
        // lives: the click on Restart alone restarts nothing.
        Assert.Equal(ui.Part<UIFocusScope>("Confirm"), ui.OpenPage);
        Assert.True(s.Host.Renderer.DrewUIText(SettingsUI.ConfirmClassic));
        Assert.False(s.Controller.GameObject.IsDestroyed);
        switch (how)
        {
            case "NO button":
                s.Host.Click(ui.Part<UIButton>("No"));
                break;
            case "Escape":
                Press(s, Key.Escape);
                break;
            default:
                // After pointer use the first Enter only brings the focus into view, and the
                // second presses No, where it starts. Had the first already answered, the second
                // would press Restart on the card and the question would be open again.
                Press(s, Key.Enter);
                Press(s, Key.Enter);
                break;
        }
        s.Host.StepSeconds(0.4f);
        Assert.Equal(ui.Part<UIFocusScope>("Card"), ui.OpenPage);
        Assert.False(s.Controller.GameObject.IsDestroyed);
        // The retry flag is what a real restart leaves in the store, so it must still be unset
        // after a no.
        Assert.False(DataManager.GetBool(SceneController.Key_IsRetryGame, false));
        // The focus returns to the button that asked the question, so a keyboard player carries on
        // from the same row.
        Assert.Equal(ui.Part<UIButton>("Restart"), ui.Part<UIFocusScope>("Card").Focused);
    }

    [Fact]
    public void A_yes_restarts_as_the_restart_button_always_did()
    {
        using var s = new BoardScene();
        var ui = OpenMenu(s);
        s.Host.Click(ui.Part<UIButton>("Restart"));
        s.Host.StepSeconds(0.4f);
        s.Host.Click(ui.Part<UIButton>("Yes"));
        // A restart shows in two places, the destroyed controller object and the stored retry
        // flag, the same two that a no must leave alone.
        Assert.True(s.Controller.GameObject.IsDestroyed);
        Assert.True(DataManager.GetBool(SceneController.Key_IsRetryGame, false));
    }

    /// <summary>
    /// Starts from ShowSettings and not OpenMenu, which would click. Opened by key, the card shows
    /// its focus at once, so the first Enter already flips the sound switch. The walk down stops at
    /// Restart and not after a fixed number of strokes, as the rows depend on what the host can do.
    /// </summary>
    [Fact]
    public void The_keys_alone_open_the_menu_flip_a_switch_restart_after_a_yes()
    {
        using var s = new BoardScene();
        var ui = ShowSettings(s);
        Press(s, Key.Escape);
        Assert.True(ui.IsMenuOpen);
        s.Host.Step();
        Assert.Equal(ui.Part<UIButton>("Sound"), ui.Part<UIFocusScope>("Card").Focused);
        Assert.True(ui.Part<UIButton>("Sound").IsFocusShown);
        Press(s, Key.Enter);
        Assert.True(s.Controller.IsMuted);

        // Down the card to RESTART (the rows this host has: no vibration, no fullscreen), and a yes.
        while (ui.Part<UIFocusScope>("Card").Focused != ui.Part<UIButton>("Restart"))
            Press(s, Key.Down);
        Press(s, Key.Space);
        Assert.Equal(ui.Part<UIFocusScope>("Confirm"), ui.OpenPage);
        s.Host.Step();
        // The focus starts on No, so an Enter at this point would decline; Left has to move it to
        // Yes first.
        Assert.Equal(ui.Part<UIButton>("No"), ui.Part<UIFocusScope>("Confirm").Focused);
        Press(s, Key.Left);
        Assert.Equal(ui.Part<UIButton>("Yes"), ui.Part<UIFocusScope>("Confirm").Focused);
        Press(s, Key.Enter);
        Assert.True(s.Controller.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_controls_page_lists_the_bindings_and_goes_back_by_button_or_Escape()
    {
        using var s = new BoardScene();
        var ui = OpenMenu(s);
        // Both ways back run in one scene, so the page is also opened a second time after having
        // been left.
        foreach (var back in new Action[] { () => s.Host.Click(ui.Part<UIButton>("Back")), () => Press(s, Key.Escape) })
        {
            s.Host.Click(ui.Part<UIButton>("Controls"));
            s.Host.StepSeconds(0.4f);
            Assert.Equal(ui.Part<UIFocusScope>("Controls"), ui.OpenPage);
            foreach (var shown in new[] { "Move left", "Drop / press", "Next shape", "Shape 3", "Enter", "Space", "Esc", "Tab", "D-pad left", "RB", "Start" })
                Assert.True(s.Host.Renderer.DrewUIText(shown), shown);
            back();
            // Escape goes back one level at a time: from this page to the card, and only from the
            // card out of the menu.
            Assert.Equal(ui.Part<UIFocusScope>("Card"), ui.OpenPage);
        }
        Press(s, Key.Escape);
        Assert.False(ui.IsMenuOpen);
    }

    [Fact]
    public void Quit_asks_the_host_to_close()
    {
        using var s = new BoardScene();
        var ui = OpenMenu(s);
        // Checked before the click, so that the request found afterwards is known to come from the
        // button.
        Assert.False(s.Host.Runtime.IsQuitRequested);
        s.Host.Click(ui.Part<UIButton>("Quit"));
        Assert.True(s.Host.Runtime.IsQuitRequested);
    }

    /// <summary>
    /// The two scores sit on either side of the limit: 999 keeps the button hidden and exactly 1000
    /// is enough.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void The_home_button_shows_once_the_adventure_mode_is_open(int best, bool shown)
    {
        using var s = new BoardScene();
        ScoreManager.SetBestScore(best);
        var ui = ShowSettings(s);
        // Reads the button's own flag, because the menu is not opened here and its parents should
        // not decide the result.
        Assert.Equal(shown, ui.Part<UIButton>("Home").GameObject.ActiveSelf);
    }

    /// <summary>
    /// The stored value must end as 1 from either start, so Home sets it and neither counts up nor
    /// toggles.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Home_remembers_it_was_used_once_and_reloads(int storedBefore)
    {
        using var s = new BoardScene();
        // Above the 1000 the Home button needs, as otherwise there would be nothing to press.
        ScoreManager.SetBestScore(1500);
        PlayerPrefs.SetInt(SceneController.Key_IsHomeClickedAfterAdventure, storedBefore);
        var ui = ShowSettings(s);
        s.Host.Click(ui.Part<UIButton>("OpenMenu"));
        s.Host.StepSeconds(0.4f);
        s.Host.MovePointer(ui.Part<UIButton>("Home").GetComponent<UIRect>()!.ScreenCenter);
        s.Host.Step();
        s.Host.PressPointer();
        s.Host.Step();
        s.Host.ReleasePointer();
        s.Host.Step();
        Assert.True(s.Controller.GameObject.IsDestroyed);
        Assert.Equal(1, PlayerPrefs.GetInt(SceneController.Key_IsHomeClickedAfterAdventure, 0));
    }
}
