/*
 * Drives the focus that keys move between UI controls, with taps, clicks and pointer moves fed
 * through a headless host. Each test builds a Card, whose constructor loads the scene and runs one
 * frame, then taps keys and reads the scope's Focused control, the controls' states and the
 * recorded clicks. GameKeys sits in the same scene to catch keys that the UI lets through. The
 * tests depend on whether the focus is already shown, because a first key may only reveal it.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Headless;

namespace Octoblock.Tests.Engine;

/// <summary>The keys' focus on a card: moving, pressing, sliders, back, the newest card first, the pointer's share, the pause.</summary>
[Collection("Static")]
public sealed class UIFocusTests
{
    static readonly Sprite Pixel = new("pixel", new Image(4, 4), 1f);

    /// <summary>Counts the presses of keys that reach the game's own reads.</summary>
    sealed class GameKeys : Component
    {
        public int Seen;

        /// <summary>
        /// Reads keys through Input as game code does, so a key that the card has used up is not
        /// counted here.
        /// </summary>
        protected internal override void Update()
        {
            foreach (var k in new[] { Key.Tab, Key.Down, Key.Enter, Key.Escape, Key.Left })
                if (Input.GetKeyDown(k))
                    Seen++;
        }
    }

    /// <summary>
    /// A card of three buttons in a column (Top, Middle, Bottom at x 300), a slider at the right of the
    /// middle one, and a catch-all layer behind it that is no control.
    /// </summary>
    sealed class Card
    {
        public readonly HeadlessHost Host = new();
        public UICanvas Canvas = null!;
        public UIFocusScope Scope = null!;
        public UIButton Top = null!, Middle = null!, Bottom = null!, Backdrop = null!;
        public UISlider Slider = null!;
        public GameKeys Game = null!;
        public readonly List<string> Clicks = [];
        public int Backs;

        public Card()
        {
            Host.LoadScene(() =>
            {
                Canvas = new GameObject("Canvas").AddComponent<UICanvas>();
                Backdrop = Image(Canvas.Transform, "Backdrop", new Vector2(540f, 960f), new Vector2(1080f, 1920f)).GameObject.AddComponent<UIButton>();
                // Made before the card, the backdrop lies behind it; not being focusable keeps it
                // out of the Tab order, though it still takes presses.
                Backdrop.Focusable = false;
                var card = new GameObject("Card", Canvas.Transform).AddComponent<UIRect>();
                card.Stretch();
                Scope = card.GameObject.AddComponent<UIFocusScope>();
                Scope.Back += () => Backs++;
                Top = Button(card.Transform, "Top", new Vector2(300f, 300f));
                Middle = Button(card.Transform, "Middle", new Vector2(300f, 500f));
                // Made between Middle and Bottom on purpose: Tab follows tree order, so the slider
                // comes third and Bottom last.
                Slider = Image(card.Transform, "Slider", new Vector2(700f, 500f), new Vector2(200f, 60f)).GameObject.AddComponent<UISlider>();
                Bottom = Button(card.Transform, "Bottom", new Vector2(300f, 700f));
                Game = new GameObject("Game").AddComponent<GameKeys>();
            });
            // One frame lets the scope choose its first control, so Focused can be read before a
            // key is tapped.
            Host.Step();
        }

        UIButton Button(Transform parent, string name, Vector2 at)
        {
            var b = Image(parent, name, at, new Vector2(200f, 100f)).GameObject.AddComponent<UIButton>();
            b.OnClick += () => Clicks.Add(name);
            return b;
        }

        public void Tap(params Key[] keys)
        {
            foreach (var k in keys)
                Host.TapKey(k);
        }
    }

    /// <summary>
    /// With the anchor at zero, at is the rect's centre measured from the parent's top left: (300,
    /// 300) with a size of 200 x 100 covers x 200 to 400 and y 250 to 350.
    /// </summary>
    static UIImage Image(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var rect = new GameObject(name, parent).AddComponent<UIRect>();
        rect.SetAnchor(Vector2.Zero);
        rect.Position = at;
        rect.Size = size;
        var image = rect.GameObject.AddComponent<UIImage>();
        image.Sprite = Pixel;
        return image;
    }

    [Fact]
    public void The_keys_move_the_focus_press_the_focused_button_and_are_used_up()
    {
        var c = new Card();
        Assert.Equal(c.Top, c.Scope.Focused);
        Assert.False(c.Top.IsFocusShown);

        // The first key only shows where the focus stands; then Tab goes in tree order, round the end,
        // and the arrows to the nearest control that way (Up from the slider finds nothing straight
        // above it and goes back in the order).
        c.Tap(Key.Tab);
        Assert.True(c.Top.IsFocusShown);
        // A shown focus borrows the hovered state, though no pointer is over the button.
        Assert.Equal(UISelectableState.Hovered, c.Top.State);
        (Key Key, UISelectable Lands)[] steps =
        [
            (Key.Tab, c.Middle), (Key.Tab, c.Slider), (Key.Tab, c.Bottom), (Key.Tab, c.Top),
            (Key.Down, c.Middle), (Key.Down, c.Bottom), (Key.Up, c.Middle), (Key.Right, c.Slider),
            (Key.Up, c.Middle), (Key.Right, c.Slider), (Key.Down, c.Bottom), (Key.Right, c.Slider),
        ];
        // Each step starts where the one before landed, so the rows cannot be reordered or dropped
        // alone.
        foreach (var (key, lands) in steps)
        {
            c.Tap(key);
            Assert.Equal(lands, c.Scope.Focused);
            Assert.True(lands.IsFocusShown, $"{key} to {lands.GameObject.Name}");
        }
        // The walk ends on the slider, so a mark left on a button would mean that moving on had
        // not cleared it.
        Assert.False(c.Top.IsFocusShown || c.Middle.IsFocusShown || c.Bottom.IsFocusShown);

        // From the slider, Up goes to Middle and Up again to Top, which Enter then presses.
        c.Tap(Key.Up, Key.Up, Key.Enter);
        Assert.Equal(["Top"], c.Clicks);
        c.Tap(Key.Escape);
        Assert.Equal(1, c.Backs);
        Assert.Equal(0, c.Game.Seen);
    }

    [Fact]
    public void Left_and_Right_move_a_focused_slider_by_its_step_to_its_ends()
    {
        var c = new Card();
        // The first Tab only shows the focus on Top; the next two move it to Middle and the
        // slider.
        c.Tap(Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal(c.Slider, c.Scope.Focused);
        // A value between steps shows the snapping: Right goes from 0.43 to 0.5, the next tenth,
        // not to 0.53.
        c.Slider.Value = 0.43f;
        c.Tap(Key.Right);
        Assert.Equal(0.5f, c.Slider.Value, 4);
        c.Tap(Key.Left, Key.Left);
        Assert.Equal(0.3f, c.Slider.Value, 4);
        // Seven presses take 0.3 to 1. The other five must neither pass the end nor move the focus
        // off the slider.
        for (var i = 0; i < 12; i++)
            c.Tap(Key.Right);
        Assert.Equal(1f, c.Slider.Value);
        Assert.Equal(c.Slider, c.Scope.Focused);
    }

    [Fact]
    public void The_card_shown_last_has_the_keys_and_the_one_under_gets_them_back_when_it_goes()
    {
        var c = new Card();
        UIFocusScope over = null!;
        UIButton yes = null!;
        var yesClicks = 0;
        using (c.Host.Runtime.BeginBuild())
        {
            var rect = new GameObject("Over", c.Canvas.Transform).AddComponent<UIRect>();
            rect.Stretch();
            over = rect.GameObject.AddComponent<UIFocusScope>();
            yes = Image(rect.Transform, "Yes", new Vector2(500f, 1200f), new Vector2(200f, 100f)).GameObject.AddComponent<UIButton>();
            yes.OnClick += () => yesClicks++;
            // Back hides this card by itself, which is how Escape hands the keys to the card
            // underneath.
            over.Back += () => over.GameObject.SetActive(false);
        }
        c.Host.Step();
        // Tab only reveals the focus on Yes, and Enter presses it.
        c.Tap(Key.Tab, Key.Enter);
        Assert.Equal(1, yesClicks);
        Assert.Empty(c.Clicks);

        c.Tap(Key.Escape);
        Assert.False(over.GameObject.ActiveSelf);
        Assert.Equal(0, c.Backs);
        // A single Enter is enough: the keys were already in use, so the focus on Top is shown as
        // soon as its card has the keys again.
        c.Tap(Key.Enter);
        Assert.Equal(["Top"], c.Clicks);
    }

    [Fact]
    public void The_pointer_moves_the_focus_and_hides_it_until_a_key_is_pressed_again()
    {
        var c = new Card();
        c.Tap(Key.Tab, Key.Tab);
        Assert.True(c.Middle.IsFocusShown);

        c.Host.MovePointer(new Vector2(300f, 700f));
        c.Host.Step(2);
        Assert.False(c.Middle.IsFocusShown);
        Assert.Equal(UISelectableState.Hovered, c.Bottom.State);
        Assert.Equal(c.Bottom, c.Scope.Focused);
        Assert.True(c.Host.Runtime.Input.PointerOverControl);

        // A key after the mouse shows the focus where the mouse left it; the hover gives way to it.
        c.Tap(Key.Enter);
        // Bottom had the focus but did not show it, so this Enter is spent on showing it and
        // clicks nothing.
        Assert.Empty(c.Clicks);
        Assert.True(c.Bottom.IsFocusShown);
        c.Tap(Key.Up);
        // The pointer still rests on Bottom, yet only Middle looks hovered, so two controls never
        // appear chosen here.
        Assert.Equal((UISelectableState.Hovered, UISelectableState.Normal), (c.Middle.State, c.Bottom.State));

        c.Host.MovePointer(new Vector2(900f, 1500f));
        c.Host.Step();
        Assert.False(c.Host.Runtime.Input.PointerOverControl, "The backdrop takes presses but is no control.");
    }

    [Fact]
    public void While_paused_only_a_canvas_that_takes_input_while_paused_hears_the_pointer_and_the_keys()
    {
        var c = new Card();
        c.Host.Runtime.SetPausedByPlayer(true);
        c.Host.Click(c.Top);
        c.Tap(Key.Tab, Key.Enter, Key.Escape);
        Assert.Empty(c.Clicks);
        Assert.Equal(0, c.Backs);

        // The same input is now heard. The click gives the first Top; Tab then only shows the
        // focus the mouse left there, and Enter gives the second.
        c.Canvas.TakesInputWhilePaused = true;
        c.Host.Click(c.Top);
        c.Tap(Key.Tab, Key.Enter);
        Assert.Equal(["Top", "Top"], c.Clicks);
    }
}
