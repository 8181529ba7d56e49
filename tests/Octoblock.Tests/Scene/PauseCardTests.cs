/*
 * Plays the pause card through a real board scene: keys, clicks and focus changes go in through
 * the host, and the runtime's pause flags, the card and the drawn hint are read back. Two kinds of
 * pause are told apart, the player's own, which a click or key ends, and one for lost focus, which
 * ends when the focus returns. Input only counts once the host has stepped, so each press and
 * release is followed by a step. The last test uses a full game flow instead, to see when the
 * pause button may appear.
 */
using Octoblock.Engine;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.UI;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Scene;

/// <summary>The pause card in the real scene: P pauses and resumes, focus loss pauses and shows it too; its buttons and keys.</summary>
[Collection("Static")]
public sealed class PauseCardTests
{
    static void Press(BoardScene scene, Key key)
    {
        // Key down and key up each get a step of their own, so the game sees both, and a second
        // press of the same key counts as a new one. A call therefore moves the scene on by two
        // steps.
        scene.Host.Runtime.Input.SetKey(key, true);
        scene.Host.Step();
        scene.Host.Runtime.Input.SetKey(key, false);
        scene.Host.Step();
    }

    static PauseCard Card(BoardScene scene) => scene.Host.Runtime.FindObjectOfType<PauseCard>() ?? throw new InvalidOperationException("no pause card");

    static string? Hint(BoardScene scene)
    {
        // Reads the hint from what the renderer drew, not from the card's state, so null means
        // that neither text reached the screen.
        var r = scene.Host.Renderer;
        return r.DrewUIText(PauseCard.PlayerHint) ? PauseCard.PlayerHint : r.DrewUIText(PauseCard.FocusHint) ? PauseCard.FocusHint : null;
    }

    [Fact]
    public void P_pauses_with_the_card_shown_and_P_again_plays_on()
    {
        using var scene = new BoardScene();
        Assert.False(Card(scene).IsShown);

        Press(scene, Key.P);
        // The card and its hint are read only after 0.3 s of steps, whereas the pause flag is read
        // straight after the key in other tests here.
        scene.Host.StepSeconds(0.3f);
        Assert.True(scene.Host.Runtime.IsPausedByPlayer);
        Assert.True(Card(scene).IsShown);
        Assert.Equal(PauseCard.PlayerHint, Hint(scene));

        Press(scene, Key.P);
        scene.Host.StepSeconds(0.3f);
        Assert.False(scene.Host.Runtime.IsPaused);
        Assert.False(Card(scene).IsShown);
        Assert.Null(Hint(scene));
    }

    [Fact]
    public void A_click_ends_the_players_pause_but_not_a_pause_for_lost_focus()
    {
        using var scene = new BoardScene();
        scene.Host.SetFocused(false);
        scene.Host.StepSeconds(0.3f);
        Assert.True(Card(scene).IsShown);
        Assert.Equal(PauseCard.FocusHint, Hint(scene));
        // A whole click, press and release, goes by without the focus, so neither half of it may
        // resume the game.
        scene.Host.PressPointer();
        scene.Host.Step();
        scene.Host.ReleasePointer();
        scene.Host.Step();
        Assert.True(scene.Host.Runtime.IsPaused, "Without the focus, a click cannot resume.");

        // Nothing is pressed between here and the check: the returning focus alone must take the
        // card away.
        scene.Host.SetFocused(true);
        scene.Host.StepSeconds(0.3f);
        Assert.False(Card(scene).IsShown);

        Press(scene, Key.P);
        Assert.True(scene.Host.Runtime.IsPaused);
        scene.Host.PressPointer();
        scene.Host.Step();
        scene.Host.ReleasePointer();
        scene.Host.Step();
        Assert.False(scene.Host.Runtime.IsPaused);
    }

    [Fact]
    public void The_HUD_pause_button_pauses_and_the_next_click_plays_on_without_grabbing_what_is_under_it()
    {
        using var scene = new BoardScene();
        var shape = scene.GiveShape(ShapeName.Sq2x2);
        var button = scene.Controller.Screens!.GameUI.Part<UIButton>("Pause");
        // The button has to be on screen before it can be clicked, so its screen is shown and the
        // button switched on by hand, then one step is run.
        scene.Controller.Screens.GameUI.Show();
        scene.Controller.Screens.GameUI.SetPauseButtonShown(true);
        scene.Host.Step();
        scene.Host.Click(button);
        scene.Host.StepSeconds(0.3f);
        Assert.True(scene.Host.Runtime.IsPausedByPlayer);
        Assert.True(Card(scene).IsShown);

        // A click on the tray's shape: the game plays on, and the shape stays where it lies.
        scene.Host.MovePointerToWorld(shape.Transform.Position);
        scene.Host.PressPointer();
        scene.Host.Step();
        // Checked before the release: the press itself resumes the game. That same press must not
        // also pick up the shape under the pointer.
        Assert.False(scene.Host.Runtime.IsPaused);
        scene.Host.ReleasePointer();
        scene.Host.Step();
        Assert.False(scene.Grab.IsGrabbingTile);
        scene.Host.StepSeconds(0.3f);
        Assert.False(Card(scene).IsShown);
    }

    /// <summary>
    /// Each row names a way to leave the card and says whether the settings menu must be open
    /// afterwards. The name also selects the case in the test's switch, so a new row needs its own
    /// case or it runs the default, Down and Enter.
    /// </summary>
    public static TheoryData<string, bool> Ways => new()
    {
        { "Resume clicked", false },
        { "Enter on the first button", false },
        { "Escape", false },
        { "Settings clicked", true },
        { "Down and Enter", true },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_card_plays_on_by_Resume_or_with_the_settings_open_by_mouse_or_keys(string how, bool settingsOpen)
    {
        using var scene = new BoardScene();
        var settings = scene.Controller.Screens!.SettingsUI;
        // The card's Settings button can be used only while the settings screen is up, so without
        // this call the check on Interactable below would fail.
        settings.Show();
        Press(scene, Key.P);
        scene.Host.StepSeconds(0.3f);
        var card = Card(scene);
        Assert.True(card.Part<UIButton>("Settings").Interactable);
        switch (how)
        {
            case "Resume clicked":
                scene.Host.Click(card.Part<UIButton>("Resume"));
                break;
            case "Settings clicked":
                scene.Host.Click(card.Part<UIButton>("Settings"));
                break;
            case "Enter on the first button":
                Press(scene, Key.Enter);
                break;
            case "Escape":
                Press(scene, Key.Escape);
                break;
            default:
                // Enter alone acts on Resume, the first button; Down moves on to Settings first,
                // so this must end with the menu open.
                Press(scene, Key.Down);
                Press(scene, Key.Enter);
                break;
        }
        // The game must run again at once, by whichever way; the card itself gets another 0.3 s to
        // go.
        Assert.False(scene.Host.Runtime.IsPaused, how);
        Assert.Equal(settingsOpen, settings.IsMenuOpen);
        // Matters most for Escape, which on the card means play on and not quit.
        Assert.False(scene.Host.Runtime.IsQuitRequested);
        scene.Host.StepSeconds(0.3f);
        Assert.False(card.IsShown);
    }

    [Fact]
    public void Quit_on_the_card_asks_the_host_to_close_and_Settings_waits_while_the_menu_may_not_open()
    {
        using var scene = new BoardScene();
        Press(scene, Key.P);
        scene.Host.StepSeconds(0.3f);
        var card = Card(scene);
        // The settings screen is not up (as through the tutorial): its button is there but does nothing.
        Assert.False(card.Part<UIButton>("Settings").Interactable);
        // With the button usable this click would end the pause, as the theory above shows; here
        // the pause must hold.
        scene.Host.Click(card.Part<UIButton>("Settings"));
        Assert.True(scene.Host.Runtime.IsPaused);
        // A press on the card itself, off its buttons, is no click to play on.
        scene.Host.ClickScreen(card.Part<UIText>("Hint").GetComponent<UIRect>()!.ScreenCenter);
        Assert.True(scene.Host.Runtime.IsPaused);

        scene.Host.Click(card.Part<UIButton>("Quit"));
        Assert.True(scene.Host.Runtime.IsQuitRequested);
    }

    [Fact]
    public void The_pause_button_stays_away_through_the_tutorial_like_the_gear()
    {
        using var g = new Octoblock.Tests.Flow.FlowGame();
        g.Launch();
        g.StepUntil(() => g.Controller.FlowState == FlowState.Tutorial);
        g.StepSeconds(0.5f);
        var pause = g.Controller.Screens!.GameUI.Part<UIButton>("Pause");
        // ActiveInHierarchy is also false when a parent is switched off, so this holds whether the
        // button or the screen around it is hidden.
        Assert.False(pause.GameObject.ActiveInHierarchy);
        Assert.False(g.Controller.Screens.SettingsUI.Part<UIButton>("OpenMenu").GameObject.ActiveInHierarchy);

        g.LaunchPastTutorial();
        // The button is looked up again, because the variable above was found during the first
        // launch.
        Assert.True(g.Controller.Screens!.GameUI.Part<UIButton>("Pause").GameObject.ActiveInHierarchy);
        Assert.True(g.Controller.Screens.SettingsUI.Part<UIButton>("OpenMenu").GameObject.ActiveInHierarchy);
    }
}
