/*
 * Opens each card that can stand over the board in a scene of its own and works it by keys or pad,
 * against one table of expectations. A row of Cards says how to open the card, the order of its
 * controls and how to tell that Escape did its job; the theories take a row by name and run the
 * same steps on it. Opening goes through Settle, which waits for the card, parks the pointer and
 * logs button clicks in Up.Clicks, while Up.Notes takes what the game itself reports. Two further
 * tests cover the d-pad on the settings card and the keys when no card is up.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Services;
using Octoblock.Game.UI;
using Octoblock.Headless;
using Octoblock.Tests.Adventure;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Screens;

/// <summary>
/// Every card that stands over the board, worked with the keys alone in the real scene: it is the top
/// of the screen stack, Tab walks its buttons, Enter presses the focused one, and Escape does what
/// docs/ui.md says for it. With no card up the keys stay play's.
/// </summary>
[Collection("Static")]
public sealed class ScreenKeysTests
{
    /// <summary>A card brought up in a scene of its own, the clicks of its buttons logged by name.</summary>
    sealed class Up : IDisposable
    {
        /// <summary>
        /// Held as IDisposable because a card may live in a board scene or in an adventure flow
        /// scene. Up owns it, so disposing Up ends the scene.
        /// </summary>
        public required IDisposable Scene { get; init; }
        public required HeadlessHost Host { get; init; }
        /// <summary>
        /// Filled in by Settle; nothing may read it before.
        /// </summary>
        public UIFocusScope Scope { get; set; } = null!;
        public readonly List<string> Clicks = [];
        /// <summary>
        /// What a card reported through events or callbacks, as opposed to the buttons pressed on
        /// it.
        /// </summary>
        public readonly List<string> Notes = [];

        public void Tap(Key key) => Host.TapKey(key);

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Open builds a new scene on every call. TabOrder holds the controls' object names in focus
    /// order. EscapeDoes is just the wording for a failure; EscapeDid is the check itself, run
    /// right after the key.
    /// </summary>
    sealed record Card(string Name, Func<Up> Open, string[] TabOrder, string EscapeDoes, Func<Up, bool> EscapeDid);

    /// <summary>
    /// Runs watch before open, so that a listener is in place before the card is shown and can miss
    /// nothing.
    /// </summary>
    static Up OnBoard(Func<BoardScene, Up, UIFocusScope?> open, Action<Up>? watch = null)
    {
        var s = new BoardScene();
        var up = new Up { Scene = s, Host = s.Host };
        watch?.Invoke(up);
        return Settle(up, open(s, up));
    }

    static Up Settle(Up up, UIFocusScope? scope)
    {
        // A card without a scope cannot be walked, so it fails here, at opening, and not later as
        // a null focus.
        up.Scope = scope ?? throw new InvalidOperationException("no scope");
        // The card springs in before a key is pressed; the pointer rests where it covers no control.
        up.Host.StepSeconds(0.8f);
        up.Host.MovePointer(new Vector2(4f, 1916f));
        up.Host.Step();
        // The listeners go on the controls present now, after the card has settled. Sliders are
        // passed over, having no click to log, though they still count in the tab order.
        foreach (var c in up.Scope.Controls())
        {
            if (c is UIButton b)
            {
                var name = b.GameObject.Name;
                b.OnClick += () => up.Clicks.Add(name);
            }
        }
        return up;
    }

    /// <summary>
    /// The mode selection is reached by starting the flow, the map by clicking on from there. The
    /// click waits until the selection has settled, as Settle itself runs only once, on the view
    /// that is returned.
    /// </summary>
    static Up Adventure(bool map)
    {
        var s = new AdventureFlowScene(() => AdventureFlowScene.OpenModeSelection());
        s.StepUntil(FlowState.ChoosingMode);
        UIBaseView view = s.Controller.Screen<ModeSelectionUI>();
        if (map)
        {
            s.Host.StepSeconds(0.8f);
            s.Host.Click(s.Controller.Screen<ModeSelectionUI>().adventureModeButton!);
            view = s.Controller.Screen<SagaMapUI>();
        }
        return Settle(new Up { Scene = s, Host = s.Host }, view.Scope);
    }

    static UIFocusScope? Result(ResultScreen screen)
    {
        screen.Show();
        return screen.Scope;
    }

    /// <summary>A game was kept, so the card offers to watch it.</summary>
    sealed class KeptGame : IReplayControls
    {
        public bool IsWatching => false;
        public bool Finished => false;
        public bool? Reproduced => null;
        public bool Paused => false;
        public int Speed => 1;
        public (int Played, int Total) Progress => (0, 0);
        /// <summary>
        /// The one answer that matters here. The rest reports an idle player and its commands do
        /// nothing, so pressing the watch button logs a click without starting a replay.
        /// </summary>
        public bool HasLastGame => true;
        public string? TakeNotice() => null;
        public void WatchLastGame() { }
        public void TogglePause() { }
        public void StepOne() { }
        public void SetSpeed(int speed) { }
        public void Restart() { }
        public void ToMenu() { }
    }

    // The daily open and the game just played kept: both buttons under the card are up.
    static UIFocusScope? ResultWithAll(ResultScreen screen)
    {
        // Both conditions are set before Result shows the card, so they already hold when it
        // opens.
        DataManager.SetBool(SceneController.Key_IsTutorialDone, true);
        screen._replays = new KeptGame();
        return Result(screen);
    }

    /// <summary>
    /// Returns with the menu just opened; the caller waits for it to come to rest, through Settle
    /// or by stepping.
    /// </summary>
    static SettingsUI Menu(BoardScene s)
    {
        var ui = s.Controller.Screens!.SettingsUI;
        ui.Show();
        s.Host.Step();
        ui.OpenMenu();
        return ui;
    }

    /// <summary>
    /// Goes through the static scene controller, because Up knows its scene only as something to
    /// dispose.
    /// </summary>
    static SettingsUI Settings(Up up) => SceneController.instance!.Screens!.SettingsUI;

    /// <summary>
    /// Waits a second first: a result screen's next button takes up to 0.7 seconds to reload the
    /// scene, so an Escape that had pressed it would show by then. The card must still be active
    /// and on top, with the settings closed and the scene alive.
    /// </summary>
    static bool StillUp(Up up)
    {
        up.Host.StepSeconds(1f);
        return up.Scope.IsActiveAndEnabled && up.Host.Runtime.Screens.Top == up.Scope && !Settings(up).IsMenuOpen
            && SceneController.instance is { GameObject.IsDestroyed: false };
    }

    /// <summary>
    /// The scenes are built inside the lambdas, so the table itself costs nothing until a test
    /// opens a card. Names must be unique, since Named looks them up with Single, and a name
    /// containing "game kept" also enters the row into ResultCards.
    /// </summary>
    static readonly Card[] Cards =
    [
        new("game over", () => OnBoard((s, _) =>
        {
            s.Controller.Screens!.FailUI.Init(10, 100);
            return Result(s.Controller.Screens.FailUI);
        }), ["NextButton"], "nothing", StillUp),
        new("new best", () => OnBoard((s, _) =>
        {
            s.Controller.Screens!.HighScoreUI.Init(100);
            return Result(s.Controller.Screens.HighScoreUI);
        }), ["NextButton"], "nothing", StillUp),
        new("level failed", () => OnBoard((s, _) => Result(s.Controller.Screen<Adventure_FailUI>())), ["Retry"], "nothing", StillUp),
        new("level completed", () => OnBoard((s, _) => Result(s.Controller.Screen<LevelCompletedUI>())), ["Next"], "nothing", StillUp),
        new("game over, daily open, game kept", () => OnBoard((s, _) =>
        {
            s.Controller.Screens!.FailUI.Init(10, 100);
            return ResultWithAll(s.Controller.Screens.FailUI);
        }), ["NextButton", "Daily", "WatchReplay"], "nothing", StillUp),
        new("new best, daily open, game kept", () => OnBoard((s, _) =>
        {
            s.Controller.Screens!.HighScoreUI.Init(100);
            return ResultWithAll(s.Controller.Screens.HighScoreUI);
        }), ["NextButton", "Daily", "WatchReplay"], "nothing", StillUp),
        new("daily failed, game kept", () => OnBoard((s, _) => ResultWithAll(s.Controller.Screen<Adventure_FailUI>())), ["Retry", "Daily", "WatchReplay"], "nothing", StillUp),
        new("daily won, game kept", () => OnBoard((s, _) => ResultWithAll(s.Controller.Screen<LevelCompletedUI>())), ["Next", "Daily", "WatchReplay"], "nothing", StillUp),
        new("revive offer", () => OnBoard((s, _) =>
        {
            // The count is four seconds and a test spends about one before its key, so a time-out
            // noted right after Escape comes from the key and not from the clock.
            var revive = s.Controller.Screens!.ReviveUI;
            revive.Init(4f);
            revive.Show();
            return revive.Scope;
        }, up => SceneController.instance!.Screens!.ReviveUI.Event_ReviveTimeOver += () => up.Notes.Add("time over")),
            ["ReviveButton"], "turns the offer down at once", up => up.Notes.SequenceEqual(["time over"])),
        new("video", () => OnBoard((s, up) =>
        {
            // The callback tells whether the video was watched to the end; an early close must
            // report false, once.
            PublisherSdk.ShowRewardedVideo("Revive", w => up.Notes.Add(w ? "watched" : "closed"));
            return s.Controller.Screens!.RewardedVideoUI.Scope;
        }), ["Close"], "closes it early, unwatched", up => up.Notes.SequenceEqual(["closed"]) && !up.Scope.IsActiveAndEnabled),
        new("settings", () => OnBoard((s, _) => Menu(s).OpenPage), ["Sound", "Slider", "Music", "Slider", "Restart", "Controls", "Quit", "Stats", "CloseSmall"], "closes the menu", up => !Settings(up).IsMenuOpen),
        new("controls page", () => OnBoard((s, _) =>
        {
            var ui = Menu(s);
            ui.ShowControls();
            return ui.OpenPage;
        }), ControlsPageOrder(), "back to the settings", up => Settings(up) is { IsMenuOpen: true } ui && ui.OpenPage == ui.Part<UIFocusScope>("Card")),
        new("restart question", () => OnBoard((s, _) =>
        {
            var ui = Menu(s);
            ui.AskRestart();
            return ui.OpenPage;
        }), ["Yes", "No"], "back to the settings", up => Settings(up) is { IsMenuOpen: true } ui && ui.OpenPage == ui.Part<UIFocusScope>("Card")),
        new("pause", () => OnBoard((s, _) =>
        {
            // Opened by the real pause key. The card is looked up in the runtime and its scope is
            // the one on its panel.
            s.Host.TapKey(Key.P);
            return s.Host.Runtime.FindObjectOfType<PauseCard>()!.Part<UIFocusScope>("Panel");
        }), ["Resume", "Quit"], "plays on", up => !up.Host.Runtime.IsPaused),
        new("mode selection", () => Adventure(map: false), ["Classic", "Adventure", "Daily", "Stats"], "nothing",
            up => { up.Host.StepSeconds(1f); return SceneController.instance!.FlowState == FlowState.ChoosingMode && up.Host.Runtime.Screens.Top == up.Scope; }),
        new("map", () => Adventure(map: true), ["Start", "Back"], "back to the mode selection",
            up => SceneController.instance is { } c && c.Screen<ModeSelectionUI>().IsShown && !c.Screen<SagaMapUI>().IsShown),
    ];

    // Row by row each action's two keys and its pad button (Back's Escape stays and takes no focus), then the foot.
    static string[] ControlsPageOrder() =>
    [
        .. Enum.GetValues<InputAction>().Where(a => a != InputAction.Count)
            .SelectMany(a => new[] { $"{a} key0", $"{a} key1", $"{a} pad" }.Where(n => n != "Back key0")),
        "Reset", "Back",
    ];

    /// <summary>
    /// The theories carry names, which read well in a test report; the scene and the checks come
    /// from looking the row up again.
    /// </summary>
    public static TheoryData<string> Names => new(Cards.Select(c => c.Name));

    static Card Named(string name) => Cards.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Names))]
    public void Tab_walks_the_cards_buttons_round_and_Enter_presses_the_focused_one(string name)
    {
        var card = Named(name);
        using var up = card.Open();
        Assert.Equal(up.Scope, up.Host.Runtime.Screens.Top);
        var order = card.TabOrder;
        var names = up.Scope.Controls().Select(c => c.GameObject.Name).ToArray();
        // Compares the whole list, so a control that was added, dropped or moved fails here before
        // the walk begins.
        Assert.Equal(order, names);

        // The first Tab shows where the focus stands (the card's default); each next one moves it on,
        // round the end.
        up.Tap(Key.Tab);
        // The walk may start anywhere in the order, and the steps are counted from there. A
        // focused control that the table does not list gives -1 and fails below.
        var start = Array.IndexOf(order, up.Scope.Focused!.GameObject.Name);
        Assert.True(start >= 0, name);
        Assert.True(up.Scope.Focused.IsFocusShown, name);
        // As many Tabs as there are controls make one full round: three buttons from 0 give 1, 2,
        // 0. On a card with a single button the focus must stay where it is.
        for (var i = 1; i <= order.Length; i++)
        {
            up.Tap(Key.Tab);
            Assert.True(up.Scope.Focused!.IsFocusShown, name);
            Assert.Equal(order[(start + i) % order.Length], up.Scope.Focused.GameObject.Name);
        }
        var focused = up.Scope.Focused!.GameObject.Name;
        up.Tap(Key.Enter);
        // The log holds the one press and nothing else, so it also proves that no Tab on the way
        // pressed a button.
        Assert.Equal([focused], up.Clicks);
    }

    public static TheoryData<string> ResultCards => new(Cards.Where(c => c.Name.Contains("game kept", StringComparison.Ordinal)).Select(c => c.Name));

    [Theory]
    [MemberData(nameof(ResultCards))]
    public void A_result_card_opens_on_its_own_button_so_Enter_and_Space_press_it_at_once(string name)
    {
        var card = Named(name);
        // A new scene for each key, because a press uses the card up.
        foreach (var key in new[] { Key.Enter, Key.Space })
        {
            using var up = card.Open();
            // The focus must be on the card's first button before any key is pressed; the table
            // lists that button first for these cards.
            Assert.Equal(card.TabOrder[0], up.Scope.Focused?.GameObject.Name);
            up.Tap(key);
            Assert.Equal([card.TabOrder[0]], up.Clicks);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Escape_does_what_the_table_says_for_each_card(string name)
    {
        var card = Named(name);
        using var up = card.Open();
        up.Tap(Key.Escape);
        Assert.True(card.EscapeDid(up), $"Escape on the {name}: {card.EscapeDoes}");
        // Escape has to act by itself and not by way of a button, even where it does the same as
        // one.
        Assert.Empty(up.Clicks);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_pad_alone_walks_every_card_RB_and_LB_round_A_presses_and_B_does_what_Escape_does(string name)
    {
        var card = Named(name);
        var order = card.TabOrder;
        // The walk ends by pressing a button, so B gets a new scene further down.
        using (var up = card.Open())
        {
            // The pad is plugged in with the card already up, so the focus has to answer to a pad
            // that arrives late.
            up.Host.PlugPad();
            up.Host.TapPad(PadButton.RightShoulder);
            var start = Array.IndexOf(order, up.Scope.Focused!.GameObject.Name);
            Assert.True(start >= 0, name);
            Assert.True(up.Scope.Focused.IsFocusShown, name);
            for (var i = 1; i <= order.Length; i++)
            {
                up.Host.TapPad(PadButton.RightShoulder);
                Assert.Equal(order[(start + i) % order.Length], up.Scope.Focused!.GameObject.Name);
            }
            up.Host.TapPad(PadButton.LeftShoulder);
            // After a full round the focus is back at start, and LB goes one before it. Adding the
            // length keeps the remainder from going negative: from 0 of three, (0 + 3 - 1) % 3 is
            // 2.
            Assert.Equal(order[(start + order.Length - 1) % order.Length], up.Scope.Focused!.GameObject.Name);
            var focused = up.Scope.Focused!.GameObject.Name;
            up.Host.TapPad(PadButton.A);
            Assert.Equal([focused], up.Clicks);
        }
        using (var up = card.Open())
        {
            up.Host.PlugPad();
            up.Host.TapPad(PadButton.B);
            // The table's check for Escape is used as it stands, which is what holds the two ways
            // of backing out together.
            Assert.True(card.EscapeDid(up), $"B on the {name}: {card.EscapeDoes}");
            Assert.Empty(up.Clicks);
        }
    }

    [Fact]
    public void The_d_pad_moves_between_the_buttons_of_a_card_as_the_arrows_do()
    {
        using var s = new BoardScene();
        var ui = Menu(s);
        s.Host.StepSeconds(0.8f);
        s.Host.PlugPad();
        var page = ui.Part<UIFocusScope>("Card");
        // The first press just shows the focus on its default control; moving begins with the next
        // one.
        s.Host.TapPad(PadButton.DPadDown);
        Assert.Same(ui.Part<UIButton>("Sound"), page.Focused);
        var walked = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            s.Host.TapPad(PadButton.DPadDown);
            walked.Add(page.Focused!.GameObject.Name);
        }
        Assert.Equal(["Slider", "Music", "Slider", "Restart", "Controls"], walked);
        // Quit stands beside Controls, and up from either leads to Restart, so the focus gets back
        // to the single column above.
        s.Host.TapPad(PadButton.DPadRight);
        Assert.Same(ui.Part<UIButton>("Quit"), page.Focused);
        s.Host.TapPad(PadButton.DPadUp);
        Assert.Same(ui.Part<UIButton>("Restart"), page.Focused);
        // On a slider, left and right change it.
        s.Host.TapPad(PadButton.DPadUp);
        // Both sliders have the object name Slider, so this one is found through its parent row.
        var music = ui.Child("MusicVolume").GetComponentInChildren<UISlider>()!;
        var before = music.Value;
        s.Host.TapPad(PadButton.DPadLeft);
        Assert.True(music.Value < before);
    }

    [Fact]
    public void With_no_card_up_the_keys_are_plays_and_Escape_puts_a_held_shape_back_before_it_opens_the_menu()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.Sq2x2);
        var ui = s.Controller.Screens!.SettingsUI;
        ui.Show();
        s.Host.Step();
        // Only the settings button's layer stands over the board.
        var layer = Assert.Single(s.Host.Runtime.Screens.Screens);
        // The settings button's own layer is on the stack even in play, so an empty stack is not
        // the sign that no card is up.
        Assert.Equal(ui.Scope, layer);

        // In play Tab picks up a shape instead of moving a focus.
        s.Host.TapKey(Key.Tab);
        Assert.True(s.Grab.IsKeyHeld);
        // The held shape takes this Escape: it is let go and the menu stays shut.
        s.Host.TapKey(Key.Escape);
        Assert.False(s.Grab.IsGrabbingTile);
        Assert.False(ui.IsMenuOpen);

        // Picked up again, moved one cell down and dropped, which shows that the cancelled grab
        // left the shape usable and that Down and Enter belong to play as well.
        s.Host.TapKey(Key.Tab);
        s.Host.TapKey(Key.Down);
        s.Host.TapKey(Key.Enter);
        s.Settle();
        Assert.True(shape.IsAbsorbed);
        Assert.True(s.Occupied(3, 2));

        // Now nothing is held, so the same key opens the menu, and its page goes to the top of the
        // stack.
        s.Host.TapKey(Key.Escape);
        Assert.True(ui.IsMenuOpen);
        Assert.Equal(ui.OpenPage, s.Host.Runtime.Screens.Top);
    }
}
