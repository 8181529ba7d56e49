/*
 * Works the settings menu in a BoardScene through clicks and keys, and checks both the menu itself
 * and what it does to the game. ShowSettings puts the settings button on screen, and a click on
 * that button opens the menu. The tests then look at whether shapes can be grabbed, at the mute
 * and haptics states with their ticks, and at the home button. Stored values such as the best
 * score are set before ShowSettings, so that they are in place when the screen appears.
 */
using Octoblock.Engine;
using Octoblock.Game;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Screens;

/// <summary>The settings button and menu in the real scene, worked through the pointer and the keyboard.</summary>
[Collection("Static")]
public sealed class SettingsScreenTests
{
    static SettingsUI ShowSettings(BoardScene s)
    {
        var ui = s.Controller._screens!.SettingsUI;
        ui.Show();
        s.Host.Step();
        return ui;
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so a following Press of the same
    /// key counts as a new one.
    /// </summary>
    static void Press(BoardScene s, Key key)
    {
        s.Host.Runtime.Input.SetKey(key, true);
        s.Host.Step();
        s.Host.Runtime.Input.SetKey(key, false);
        s.Host.Step();
    }

    [Fact]
    public void The_open_menu_blocks_grabs_and_each_way_of_closing_it_gives_them_back()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.Sq2x2);
        var ui = ShowSettings(s);
        (string How, Action Close)[] closings =
        [
            ("small close button", () => s.Host.Click(ui._btnClose_Small!)),
            ("Escape", () => Press(s, Key.Escape)),
        ];
        // Each round opens the menu afresh, so the ways of closing are tested independently; the
        // text tells which one failed.
        foreach (var (how, close) in closings)
        {
            s.Host.Click(ui._btnOpenMenu!);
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
        // Escape works both ways: it closed the open menu in the loop and opens the closed one
        // here.
        Assert.True(ui.IsMenuOpen);
        s.Press(shape);
        s.Host.StepSeconds(0.1f);
        Assert.False(s.Grab.IsGrabbingTile);
        // The menu must stay open while the pointer is down; only the release closes it.
        Assert.True(ui.IsMenuOpen);
        s.Host.ReleaseAndStep();
        Assert.False(ui.IsMenuOpen);
        // The release that closes the menu must not hand the shape to the pointer as well.
        Assert.False(s.Grab.IsGrabbingTile);

        // Closed, the same press picks the shape up.
        s.Press(shape);
        Assert.True(s.Grab.IsGrabbingTile);
    }

    [Fact]
    public void The_switches_flip_the_settings_and_their_ticks_show_what_is_on()
    {
        using var s = new BoardScene();
        var ui = ShowSettings(s);
        s.Host.Click(ui._btnOpenMenu!);
        s.Host.StepSeconds(0.4f);
        Assert.True(ui._imgMuteTick!.ActiveSelf && ui._imgHapticsTick!.ActiveSelf && ui._imgMusicTick!.ActiveSelf);

        s.Host.Click(ui._btnSFX!);
        Assert.True(s.Controller.IsMuted);
        // A tick means the sound is on, so _imgMuteTick is the opposite of IsMuted: muting takes
        // the tick away.
        Assert.False(ui._imgMuteTick.ActiveSelf);
        s.Host.Click(ui._btnHaptics!);
        Assert.False(s.Controller.IsHapticsActive);
        Assert.False(ui._imgHapticsTick.ActiveSelf);
        s.Host.Click(ui._btnMusic!);
        Assert.True(MusicSystem.IsMuted);
        Assert.False(ui._imgMusicTick.ActiveSelf);
        // The music switch also has to reach the stored settings, where 1 means muted.
        Assert.Equal(1, PlayerPrefs.GetInt(MusicSystem.MUSIC_MUTE_SETTINGS_STRING, 0));

        foreach (var b in new[] { ui._btnSFX!, ui._btnHaptics!, ui._btnMusic! })
            s.Host.Click(b);
        // The expected values differ in sign because two of them tell what is muted and the middle
        // one what is active; together they mean everything is on again.
        Assert.Equal((false, true, false), (s.Controller.IsMuted, s.Controller.IsHapticsActive, MusicSystem.IsMuted));
        Assert.True(ui._imgMuteTick.ActiveSelf && ui._imgHapticsTick.ActiveSelf && ui._imgMusicTick.ActiveSelf);
    }

    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void The_home_button_shows_once_the_adventure_mode_is_open(int best, bool shown)
    {
        using var s = new BoardScene();
        // The rows sit on either side of the limit: 999 keeps the button hidden and 1000 shows it.
        ScoreManager.SetBestScore(best);
        var ui = ShowSettings(s);
        Assert.Equal(shown, ui._btnHome!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Home_remembers_it_was_used_once_and_reloads(int storedBefore)
    {
        using var s = new BoardScene();
        ScoreManager.SetBestScore(1500);
        // Starting from 0 or from 1, the value must end as 1, so the click sets a flag and does
        // not count uses.
        PlayerPrefs.SetInt(SceneController.Key_IsHomeClickedAfterAdventure, storedBefore);
        var ui = ShowSettings(s);
        s.Host.Click(ui._btnOpenMenu!);
        s.Host.StepSeconds(0.4f);
        s.Host.MovePointer(ui._btnHome!.GetComponent<UIRect>()!.ScreenCenter);
        s.Host.Step();
        s.Host.PressPointer();
        s.Host.Step();
        s.Host.ReleasePointer();
        // The release is handled in this one step, and the controller must be gone right after it:
        // home reloads without a delay.
        s.Host.Step();
        Assert.True(s.Controller.GameObject.IsDestroyed);
        Assert.Equal(1, PlayerPrefs.GetInt(SceneController.Key_IsHomeClickedAfterAdventure, 0));
    }
}
