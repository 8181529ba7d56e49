using System.Numerics;
using Octoblock.Engine;
using Octoblock.Headless;

namespace Octoblock.Tests.Engine;

/// <summary>The screen stack: its hooks in order, and the keys going down from the top screen.</summary>
[Collection("Static")]
public sealed class ScreenStackTests
{
    static readonly Sprite Pixel = new("pixel", new Image(4, 4), 1f);

    /// <summary>Which presses reach the game under every screen, and the claimed Escape its owner reads.</summary>
    sealed class Game : Component
    {
        public readonly List<Key> Seen = [];
        public int ClaimedEscapes;
        public bool ClaimEscape;

        protected internal override void Update()
        {
            foreach (var k in new[] { Key.Tab, Key.Down, Key.Enter, Key.Space, Key.Escape })
                if (Input.GetKeyDown(k))
                    Seen.Add(k);
            if (ClaimEscape && Input.GetClaimedKeyDown(Key.Escape))
                ClaimedEscapes++;
            Input.ClaimKey(Key.Escape, ClaimEscape);
        }
    }

    /// <summary>A view that answers Escape as it is told to.</summary>
    sealed class View : UIView
    {
        public bool HandlesBack;
        public int Backs;

        protected internal override bool OnBack()
        {
            if (!HandlesBack)
                return false;
            Backs++;
            return true;
        }
    }

    sealed class Stage
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Log = [];
        public UICanvas Canvas = null!;
        public Game Game = null!;

        public Stage()
        {
            Host.LoadScene(() =>
            {
                Canvas = new GameObject("Canvas").AddComponent<UICanvas>();
                Game = new GameObject("Game").AddComponent<Game>();
            });
            Host.Step();
        }

        public ScreenStack Stack => Host.Runtime.Screens;

        /// <summary>A hidden screen named <paramref name="name"/> with <paramref name="buttons"/> buttons in a row, its hooks logged.</summary>
        public (View View, UIFocusScope Scope) Screen(string name, int buttons = 1, bool layer = false)
        {
            using var build = Host.Runtime.BeginBuild();
            var rect = new GameObject(name, Canvas.Transform).AddComponent<UIRect>();
            rect.Stretch();
            var view = rect.GameObject.AddComponent<View>();
            var scope = rect.GameObject.AddComponent<UIFocusScope>();
            scope.Navigates = !layer;
            scope.PassesKeysDown = layer;
            scope.Entering += () => Log.Add(name + " enter");
            scope.Exiting += () => Log.Add(name + " exit");
            scope.Suspending += () => Log.Add(name + " suspend");
            scope.Resuming += () => Log.Add(name + " resume");
            for (var i = 0; i < buttons; i++)
            {
                var b = new GameObject(name + i, rect.Transform).AddComponent<UIRect>();
                b.SetAnchor(Vector2.Zero);
                b.Position = new Vector2(200f + 250f * i, 400f);
                b.Size = new Vector2(200f, 100f);
                b.GameObject.AddComponent<UIImage>().Sprite = Pixel;
                var label = b.GameObject.Name;
                b.GameObject.AddComponent<UIButton>().OnClick += () => Log.Add(label + " click");
            }
            rect.GameObject.SetActive(false);
            return (view, scope);
        }

        public void Tap(params Key[] keys)
        {
            foreach (var k in keys)
                Host.TapKey(k);
        }
    }

    [Fact]
    public void Shown_screens_push_and_hidden_ones_pop_with_enter_suspend_resume_and_exit_in_order()
    {
        var s = new Stage();
        var (a, _) = s.Screen("A");
        var (b, _) = s.Screen("B");
        var (c, _) = s.Screen("C");

        a.Show();
        b.Show();
        c.Show();
        Assert.Equal(["A", "B", "C"], s.Stack.Screens.Select(x => x.GameObject.Name));
        // A screen under the top leaves without waking anyone; the top leaving resumes the one under it.
        b.Hide();
        c.Hide();
        a.Hide();
        Assert.Equal(
            ["A enter", "A suspend", "B enter", "B suspend", "C enter", "B exit", "C exit", "A resume", "A exit"],
            s.Log);
        Assert.Empty(s.Stack.Screens);

        // Shown again while under others, a screen comes to the top.
        s.Log.Clear();
        a.Show();
        b.Show();
        a.Hide();
        a.Show();
        Assert.Equal(["A enter", "A suspend", "B enter", "A exit", "B suspend", "A enter"], s.Log);
        Assert.Equal(a.GetComponent<UIFocusScope>(), s.Stack.Top);
    }

    [Fact]
    public void A_card_holds_every_key_while_a_layer_passes_on_what_it_does_not_handle()
    {
        var s = new Stage();
        var (layer, _) = s.Screen("Layer", buttons: 0, layer: true);
        layer.HandlesBack = true;
        layer.Show();
        s.Host.Step();

        // Only a layer: play's keys reach the game; Escape is the layer's.
        s.Tap(Key.Tab, Key.Down, Key.Enter, Key.Escape);
        Assert.Equal([Key.Tab, Key.Down, Key.Enter], s.Game.Seen);
        Assert.Equal(1, layer.Backs);

        // A layer that declines Escape leaves it to the game; a claimed one goes to its owner, not the layer.
        layer.HandlesBack = false;
        s.Tap(Key.Escape);
        Assert.Equal([Key.Tab, Key.Down, Key.Enter, Key.Escape], s.Game.Seen);
        layer.HandlesBack = true;
        s.Game.ClaimEscape = true;
        s.Host.Step();
        s.Tap(Key.Escape);
        Assert.Equal((1, 1), (layer.Backs, s.Game.ClaimedEscapes));
        s.Game.ClaimEscape = false;
        s.Host.Step();

        // A card over it: its keys work its buttons (the focus is showing: the keys were in use), and
        // Escape it does not handle still stops there.
        var (card, cardScope) = s.Screen("Card", buttons: 2);
        card.Show();
        s.Host.Step();
        s.Game.Seen.Clear();
        s.Tap(Key.Tab, Key.Enter, Key.Escape);
        Assert.Contains("Card1 click", s.Log);
        Assert.Equal(cardScope, s.Stack.Top);
        Assert.Empty(s.Game.Seen);
        Assert.Equal(1, layer.Backs);

        // The card's own back is asked first; gone, the keys are the layer's and play's again.
        card.HandlesBack = true;
        s.Tap(Key.Escape);
        Assert.Equal((1, 1), (card.Backs, layer.Backs));
        card.Hide();
        s.Tap(Key.Escape, Key.Tab);
        Assert.Equal(2, layer.Backs);
        Assert.Equal([Key.Tab], s.Game.Seen);
    }

    [Fact]
    public void The_first_key_after_the_mouse_presses_a_cards_only_button_but_only_shows_the_focus_among_several()
    {
        var s = new Stage();
        var (one, _) = s.Screen("One", buttons: 1);
        one.Show();
        s.Host.Step();
        s.Tap(Key.Enter);
        Assert.Equal(["One enter", "One0 click"], s.Log);
        one.Hide();

        var (two, scope) = s.Screen("Two", buttons: 2);
        two.Show();
        s.Host.MovePointer(new Vector2(900f, 1500f));
        s.Host.Step();
        s.Log.Clear();
        s.Tap(Key.Enter);
        Assert.Empty(s.Log);
        Assert.True(scope.Focused!.IsFocusShown);
        s.Tap(Key.Enter);
        Assert.Equal(["Two0 click"], s.Log);
    }
}
