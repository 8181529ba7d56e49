/*
 * Checks layout, drawing and pointer input of the UI by building small canvases in a headless
 * host. Input tests share a Scene with one button and a GamePointer, so each press can be shown to
 * reach the UI or the game. Layout and drawing tests build their own canvas, step the host so that
 * the rects are placed, then compare ScreenRect or the renderer's recorded sprites. Objects come
 * from LoadScene, or from BeginBuild once the scene is running. Positions count from the top left
 * with y growing downwards, on a screen of 1080 x 1920 unless a test resizes it.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Headless;

namespace Octoblock.Tests.Engine;

/// <summary>The UI layer on its own: layout, fills, pointer routing and button clicks, through the headless host's pointer.</summary>
[Collection("Static")]
public sealed class UITests
{
    static readonly Sprite Pixel = new("pixel", new Image(4, 4), 1f);

    /// <summary>Counts presses that reach the game's own pointer reads, as the drag controller makes them.</summary>
    sealed class GamePointer : Component
    {
        public int Downs;
        public int Ups;
        public int HeldFrames;
        public int EnterDowns;
        public readonly List<char> Order = [];

        /// <summary>
        /// Input already taken by the UI does not show up in these reads, so counts of zero mean
        /// that the UI kept the gesture.
        /// </summary>
        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.Enter))
                EnterDowns++;
            // The press is logged before the release, so a frame that reports both reads as PR
            // whichever came first.
            if (Input.GetMouseButtonDown(0))
                Order.Add('P');
            if (Input.GetMouseButtonUp(0))
                Order.Add('R');
            if (Input.GetMouseButtonDown(0))
                Downs++;
            if (Input.GetMouseButtonUp(0))
                Ups++;
            if (Input.GetMouseButton(0))
                HeldFrames++;
        }
    }

    /// <summary>
    /// A canvas with one button and a game object that listens beside it. Points around (300, 400)
    /// hit the button; (700, 400) is empty screen.
    /// </summary>
    sealed class Scene
    {
        public readonly HeadlessHost Host = new();
        public UICanvas Canvas = null!;
        public UIButton Button = null!;
        public GamePointer Game = null!;
        public int Clicks;

        public Scene()
        {
            Host.LoadScene(() =>
            {
                Canvas = new GameObject("Canvas").AddComponent<UICanvas>();
                // A 200 x 100 button whose centre is at (300, 400).
                Button = Image(Canvas.Transform, "Button", Vector2.Zero, new Vector2(300f, 400f), new Vector2(200f, 100f)).GameObject.AddComponent<UIButton>();
                Button.OnClick += () => Clicks++;
                Game = new GameObject("Game").AddComponent<GamePointer>();
            });
            // One frame places the button before a test points at it.
            Host.Step();
        }
    }

    /// <summary>
    /// Position runs from the anchor point to the rect's centre. In a parent spanning x 550 to 650,
    /// anchor x 0 and position x 100 put the centre at 650.
    /// </summary>
    static UIImage Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent).AddComponent<UIRect>();
        rect.SetAnchor(anchor);
        rect.Position = position;
        rect.Size = size;
        var image = rect.GameObject.AddComponent<UIImage>();
        image.Sprite = Pixel;
        return image;
    }

    /// <summary>
    /// Each row holds a name, the press point, the release point, whether the button is
    /// interactable and the clicks expected. The button covers x 200 to 400 and y 350 to 450, so
    /// (399, 449) is just inside its corner.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool, int> Gestures => new()
    {
        { "pressed and released on it", 300, 400, 310, 420, true, 1 },
        { "pressed on it, released at its far corner", 300, 400, 399, 449, true, 1 },
        { "pressed on it, dragged off and released elsewhere", 300, 400, 700, 400, true, 0 },
        { "pressed elsewhere, released on it", 700, 400, 300, 400, true, 0 },
        { "pressed and released on it while disabled", 300, 400, 300, 400, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_button_clicks_only_when_the_press_that_took_it_is_released_over_it(string gesture, float px, float py, float rx, float ry, bool interactable, int clicks)
    {
        var s = new Scene();
        s.Button.Interactable = interactable;
        s.Host.MovePointer(new Vector2(px, py));
        // The pointer arrives a frame before the press, so the press starts from a settled
        // position.
        s.Host.Step();
        s.Host.PressPointer();
        // The button is held for several frames, which keeps this apart from the quick clicks
        // tested below.
        s.Host.Step(3);
        s.Host.MovePointer(new Vector2(rx, ry));
        s.Host.Step(2);
        s.Host.ReleaseAndStep();
        // Assert.True carries the gesture's name into the failure message, which Assert.Equal
        // would not.
        Assert.True(clicks == s.Clicks, gesture);
    }

    // What the host reports between frames, '|' a frame: P a press, R a release, E a tap of Enter.
    public static TheoryData<string, string, int> QuickInput => new()
    {
        { "a click within one frame", "PR|", 1 },
        { "two clicks within one frame", "PRPR|", 2 },
        { "let go and pressed again within one frame", "P|RP|R|", 2 },
        { "three clicks over two frames", "PRP|RPR|", 3 },
    };

    // Every press counts, whatever the frame rate: a slow frame that spans a whole click, or two, loses
    // none of them, and the game sees them in the order they came.
    [Theory]
    [MemberData(nameof(QuickInput))]
    public void Every_press_and_tap_counts_even_when_several_fall_within_one_frame(string how, string script, int clicks)
    {
        // Replays a script on a scene whose pointer is already in place: P and R change the
        // pointer at once and '|' runs a frame, so letters between two bars fall within the same
        // frame.
        void Play(Scene s)
        {
            foreach (var c in script)
            {
                if (c == 'P')
                    s.Host.PressPointer();
                else if (c == 'R')
                    s.Host.ReleasePointer();
                else
                    s.Host.Step();
            }
            // Several clicks from one frame must be spread over later ones, since the game can
            // read at most one press and one release a frame. These extra frames give them room to
            // arrive.
            s.Host.Step(clicks + 2);
        }

        // Over the button, the script has to come out as clicks.
        var ui = new Scene();
        ui.Host.MovePointer(new Vector2(300f, 400f));
        ui.Host.Step();
        Play(ui);
        Assert.True(clicks == ui.Clicks, how);

        // Beside the button, the same script has to reach the game instead.
        var game = new Scene();
        game.Host.MovePointer(new Vector2(700f, 400f));
        game.Host.Step();
        Play(game);
        // For "P|RP|R|" the game must log PRPR. If the middle frame reported its release and press
        // together, Update would log P before R and the result would be PPRR.
        Assert.Equal(string.Concat(Enumerable.Repeat("PR", clicks)), new string([.. game.Game.Order]));
        // After the last release nothing may stay held, even when presses were handed out late.
        Assert.False(game.Host.Runtime.Input.PointerHeld);

        // The keys the same: taps let go before the frame ends.
        var keys = new Scene();
        // The same scripts drive Enter straight through SetKey, with P as key down and R as key
        // up.
        foreach (var c in script)
        {
            if (c == 'P')
                keys.Host.Runtime.Input.SetKey(Key.Enter, true);
            else if (c == 'R')
                keys.Host.Runtime.Input.SetKey(Key.Enter, false);
            else
                keys.Host.Step();
        }
        keys.Host.Step(clicks + 2);
        Assert.True(clicks == keys.Game.EnterDowns, how);
    }

    [Fact]
    public void A_press_on_the_ui_never_reaches_the_game_and_one_beside_it_does()
    {
        var s = new Scene();
        // On the button, disabled or not: the UI owns the whole gesture.
        s.Host.ClickScreen(new Vector2(300f, 400f));
        // A disabled button still takes the press, so the game must not receive it either.
        s.Button.Interactable = false;
        s.Host.ClickScreen(new Vector2(300f, 400f));
        Assert.Equal((0, 0, 0), (s.Game.Downs, s.Game.Ups, s.Game.HeldFrames));
        // Only the first click counts; the one on the disabled button adds nothing.
        Assert.Equal(1, s.Clicks);

        // Beside it: the game sees the press, the hold and the release, and the button nothing.
        s.Host.ClickScreen(new Vector2(700f, 400f), holdFrames: 3);
        Assert.Equal((1, 1), (s.Game.Downs, s.Game.Ups));
        // A lower bound, because the frames of the press and the release may count as held too.
        Assert.True(s.Game.HeldFrames >= 3);
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void A_shown_modal_view_takes_every_press_and_a_hidden_one_none()
    {
        var s = new Scene();
        UIView modal = null!;
        // Added after the button, the modal lies over it, and stretching makes it cover the whole
        // canvas. It is not told to show: a new view already is.
        using (s.Host.Runtime.BeginBuild())
        {
            var rect = new GameObject("Modal", s.Canvas.Transform).AddComponent<UIRect>();
            rect.Stretch();
            modal = rect.GameObject.AddComponent<UIView>();
            modal.IsModal = true;
        }
        // The first point has only the modal over it and the second has the button beneath, so one
        // tests what the game gets and the other what the button gets.
        s.Host.ClickScreen(new Vector2(700f, 1500f));
        s.Host.ClickScreen(new Vector2(300f, 400f));
        Assert.Equal((0, 0), (s.Game.Downs, s.Clicks));

        // With the view hidden, the same two clicks go through, one to the game and one to the
        // button.
        modal.Hide();
        s.Host.ClickScreen(new Vector2(700f, 1500f));
        s.Host.ClickScreen(new Vector2(300f, 400f));
        Assert.Equal((1, 1), (s.Game.Downs, s.Clicks));
    }

    [Fact]
    public void A_button_shows_hovered_pressed_and_disabled_looks_and_sinks_while_held()
    {
        var s = new Scene();
        var b = s.Button;
        // Four different colours let the image's colour tell which look is applied.
        b.Normal = new UIButtonLook(new Color(0.9f, 0.9f, 0.9f));
        b.Hovered = new UIButtonLook(Color.White);
        b.Pressed = new UIButtonLook(new Color(0.5f, 0.5f, 0.5f));
        b.Disabled = new UIButtonLook(new Color(0.2f, 0.2f, 0.2f));
        var image = b.GetComponent<UIImage>()!;
        s.Host.MovePointer(new Vector2(700f, 400f));
        s.Host.Step();
        Assert.Equal((UISelectableState.Normal, new Color(0.9f, 0.9f, 0.9f)), (b.State, image.Color));
        s.Host.MovePointer(new Vector2(300f, 400f));
        s.Host.Step();
        Assert.Equal((UISelectableState.Hovered, Color.White), (b.State, image.Color));
        s.Host.PressPointer();
        // The sinking takes time, so 0.3 s passes before the scale is compared, and then only to
        // two decimals.
        s.Host.StepSeconds(0.3f);
        Assert.Equal((UISelectableState.Pressed, new Color(0.5f, 0.5f, 0.5f)), (b.State, image.Color));
        Assert.Equal(b.PressedScale, b.Transform.LocalScale.X, 2);
        // Dragged off while held: no longer pressed, and back to full size.
        s.Host.MovePointer(new Vector2(700f, 400f));
        s.Host.StepSeconds(0.5f);
        Assert.Equal(UISelectableState.Normal, b.State);
        Assert.Equal(1f, b.Transform.LocalScale.X, 2);
        // The held press is let go before the button is disabled, so the last check starts from
        // rest.
        s.Host.ReleaseAndStep();
        b.Interactable = false;
        // No frame runs after the change: setting Interactable has to update the state and the
        // colour at once.
        Assert.Equal((UISelectableState.Disabled, new Color(0.2f, 0.2f, 0.2f)), (b.State, image.Color));
    }

    [Fact]
    public void A_button_under_a_group_takes_the_disabled_look_with_it_and_gives_it_back()
    {
        var s = new Scene();
        var b = s.Button;
        b.Normal = new UIButtonLook(new Color(0.9f, 0.9f, 0.9f));
        b.Disabled = new UIButtonLook(new Color(0.2f, 0.2f, 0.2f));
        // The group sits on the canvas, above the button. The button's own Interactable is left
        // alone, so its disabled state can come only from the group.
        var group = s.Canvas.GameObject.AddComponent<UIGroup>();
        var image = b.GetComponent<UIImage>()!;
        group.Interactable = false;
        s.Host.Step();
        Assert.Equal((UISelectableState.Disabled, new Color(0.2f, 0.2f, 0.2f)), (b.State, image.Color));
        // Hidden and shown again with the group interactable (a card that faded out and comes back).
        b.GameObject.SetActive(false);
        s.Host.Step();
        // The group changes while the button is inactive, so the button has to pick up the new
        // state when it is shown again rather than keep its old look.
        group.Interactable = true;
        b.GameObject.SetActive(true);
        s.Host.Step();
        Assert.Equal((UISelectableState.Normal, new Color(0.9f, 0.9f, 0.9f)), (b.State, image.Color));
    }

    /// <summary>
    /// After method, origin and amount come the expected centre, size and source part. A quarter
    /// from the right end is 50 of 200 wide, x 250 to 300, so the centre is 275. Vertical Start
    /// fills from the bottom: 40 of 100 high is y 560 to 600, centre 580, with v from 0.6 to 1. An
    /// amount of 1.5 counts as 1.
    /// </summary>
    public static TheoryData<UIFillMethod, UIFillOrigin, float, float, float, float, float, UVRect> Fills => new()
    {
        // Image at x 100..300, y 500..600.
        { UIFillMethod.Horizontal, UIFillOrigin.Start, 0.25f, 125f, 550f, 50f, 100f, new UVRect(0f, 0f, 0.25f, 1f) },
        { UIFillMethod.Horizontal, UIFillOrigin.End, 0.25f, 275f, 550f, 50f, 100f, new UVRect(0.75f, 0f, 1f, 1f) },
        { UIFillMethod.Vertical, UIFillOrigin.Start, 0.4f, 200f, 580f, 200f, 40f, new UVRect(0f, 0.6f, 1f, 1f) },
        { UIFillMethod.Horizontal, UIFillOrigin.Start, 1.5f, 200f, 550f, 200f, 100f, new UVRect(0f, 0f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_draws_only_its_filled_part(UIFillMethod method, UIFillOrigin origin, float amount, float cx, float cy, float w, float h, UVRect uv)
    {
        var host = new HeadlessHost();
        UIImage image = null!;
        host.LoadScene(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
            image = Image(canvas.Transform, "Bar", Vector2.Zero, new Vector2(200f, 550f), new Vector2(200f, 100f));
        });
        image.Filled = true;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        host.Step();
        // The source is cut along with the size, so the picture is cropped and not squeezed.
        var d = Assert.Single(host.Renderer.UISprites.ToArray());
        Assert.Equal((new Vector2(cx, cy), new Vector2(w, h), uv), (d.Center, d.Size, d.Source));

        // An empty fill must give no sprite at all, not one of zero width.
        image.FillAmount = 0f;
        host.Step();
        Assert.Equal(0, host.Renderer.UISpriteCount);
    }

    [Fact]
    public void Layout_anchors_stretches_and_scales_about_the_pivot()
    {
        var host = new HeadlessHost();
        UIRect panel = null!, corner = null!, stretched = null!;
        host.LoadScene(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
            // A 400 x 300 panel centred on the screen, scaled to half.
            panel = new GameObject("Panel", canvas.Transform).AddComponent<UIRect>();
            panel.Size = new Vector2(400f, 300f);
            panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            corner = new GameObject("Corner", panel.Transform).AddComponent<UIRect>();
            corner.SetAnchor(new Vector2(1f, 0f));
            // Anchor and pivot both at the top right make the child's corner meet the panel's,
            // whatever the child's size.
            corner.Pivot = new Vector2(1f, 0f);
            corner.Size = new Vector2(100f, 50f);
            stretched = new GameObject("Inset", panel.Transform).AddComponent<UIRect>();
            stretched.Stretch(left: 20f, top: 10f, right: 20f, bottom: 10f);
        });
        host.Step();
        // Half of 400 x 300 is 200 x 150, and centred on (540, 960) it starts at (440, 885).
        Assert.Equal(new ScreenRect(440f, 885f, 200f, 150f), panel.ScreenRect);
        // The panel's right edge is at 640, and 100 x 50 halves to 50 x 25, so the left edge is at
        // 590.
        Assert.Equal(new ScreenRect(590f, 885f, 50f, 25f), corner.ScreenRect);
        // The insets scale with the panel: 20 and 10 become 10 and 5 on each side, leaving 180 x
        // 140.
        Assert.Equal(new ScreenRect(450f, 890f, 180f, 140f), stretched.ScreenRect);
    }

    // A canvas with a frame lays its children out in that frame, centred on a screen of any shape; an
    // element that fills the screen does so from under a moved and scaled parent, and follows a resize.
    [Theory]
    [InlineData(1080f, 1920f)]
    [InlineData(3413f, 1920f)]
    [InlineData(1080f, 2400f)]
    public void A_framed_canvas_centres_its_screens_and_a_screen_filler_covers_the_whole_screen(float w, float h)
    {
        var host = new HeadlessHost(logicalSize: new Vector2(1080f, 1920f));
        UIRect card = null!, dim = null!;
        host.LoadScene(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
            // The frame keeps its size when the screen changes, so children are laid out in 1080 x
            // 1920 wherever the frame ends up.
            canvas.FrameSize = new Vector2(1080f, 1920f);
            var view = new GameObject("View", canvas.Transform).AddComponent<UIRect>();
            view.Stretch();
            // Popping in: moved and at half size.
            view.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            view.Position = new Vector2(30f, -40f);
            dim = new GameObject("Dim", view.Transform).AddComponent<UIRect>();
            dim.Stretch();
            // Stretching alone would give the view's rect, which is moved and halved; this flag
            // makes the element ignore that and take the screen's.
            dim.FillsScreen = true;
            card = new GameObject("Card", canvas.Transform).AddComponent<UIRect>();
            card.Size = new Vector2(800f, 600f);
        });
        // The resize comes after the scene is built, so the layout has to follow the new size and
        // not the one it was created with.
        host.Resize(new Vector2(w, h));
        host.Step();
        Assert.Equal(new ScreenRect(0f, 0f, w, h), dim.ScreenRect);
        // The card stays centred at full size: on a screen 3413 wide its left edge is at (3413 -
        // 800) / 2 = 1306.5.
        Assert.Equal(new ScreenRect((w - 800f) * 0.5f, (h - 600f) * 0.5f, 800f, 600f), card.ScreenRect);
    }

    /// <summary>
    /// The rows mix corner, middle and uneven anchors with a parent at half, full and double size,
    /// since both enter into the conversion.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0.25f, 1f, 2f)]
    public void A_child_can_be_put_on_a_screen_point_whatever_its_anchor_and_its_parents_scale(float anchorX, float anchorY, float parentScale)
    {
        var host = new HeadlessHost();
        UIRect panel = null!, child = null!;
        host.LoadScene(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
            panel = new GameObject("Panel", canvas.Transform).AddComponent<UIRect>();
            panel.SetAnchor(new Vector2(0.2f, 0.7f));
            panel.Position = new Vector2(35f, -60f);
            panel.Size = new Vector2(400f, 300f);
            panel.Transform.LocalScale = new Vector3(parentScale, parentScale, 1f);
            child = new GameObject("Child", panel.Transform).AddComponent<UIRect>();
            child.SetAnchor(new Vector2(anchorX, anchorY));
            child.Size = new Vector2(50f, 50f);
        });
        // The panel is laid out before a screen point is converted into its space.
        host.Step();
        var target = new Vector2(812.5f, 233.25f);

        // For anchor (0, 0) and scale 1 the panel's centre is (0.2 x 1080 + 35, 0.7 x 1920 - 60) =
        // (251, 1284), so its top left is (51, 1134) and the child's position must be (761.5,
        // -900.75). The anchor passed in has to be the child's own.
        child.Position = panel.ChildPositionAt(target, child.AnchorMin);
        host.Step();

        Assert.Equal(target.X, child.ScreenCenter.X, 3);
        Assert.Equal(target.Y, child.ScreenCenter.Y, 3);
    }

    [Fact]
    public void A_layout_group_lines_up_its_active_children_and_skips_the_ignored_and_hidden()
    {
        var host = new HeadlessHost();
        UIRect a = null!, b = null!, hidden = null!, ignored = null!, c = null!;
        host.LoadScene(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
            var row = new GameObject("Row", canvas.Transform).AddComponent<UIRect>();
            row.SetAnchor(Vector2.Zero);
            // Anchor and pivot at zero put the row at the screen's top left, so positions in the
            // row are also screen positions.
            row.Pivot = Vector2.Zero;
            row.Size = new Vector2(600f, 100f);
            var group = row.GameObject.AddComponent<UILayoutGroup>();
            group.Spacing = 20f;
            // Children line up in the order they are made here, so hidden and ignored stand
            // between the ones that count and would leave a gap if they were not skipped.
            UIRect Child(string name, float w)
            {
                var r = new GameObject(name, row.Transform).AddComponent<UIRect>();
                r.Size = new Vector2(w, 40f);
                return r;
            }
            a = Child("a", 100f);
            hidden = Child("hidden", 500f);
            hidden.GameObject.SetActive(false);
            b = Child("b", 60f);
            ignored = Child("ignored", 500f);
            ignored.GameObject.AddComponent<UILayoutElement>().IgnoreLayout = true;
            // A position of its own, checked at the end, shows that the group leaves an ignored
            // child where it is.
            ignored.Position = new Vector2(7f, 7f);
            c = Child("c", 80f);
            // The preferred size wins over the 80 x 40 that Child sets, so c takes 120 x 60 in the
            // row.
            c.GameObject.AddComponent<UILayoutElement>().PreferredSize = new Vector2(120f, 60f);
        });
        host.Step();
        // 100 + 60 + 120 and two gaps of 20: 320 wide, centred in 600 from x = 140.
        Assert.Equal(new ScreenRect(140f, 30f, 100f, 40f), a.ScreenRect);
        // Each child starts one spacing after the last: 140 + 100 + 20 = 260, then 260 + 60 + 20 =
        // 340. Across the row they are centred, so 40 high in 100 starts at 30 and 60 high at 20.
        Assert.Equal(new ScreenRect(260f, 30f, 60f, 40f), b.ScreenRect);
        Assert.Equal(new ScreenRect(340f, 20f, 120f, 60f), c.ScreenRect);
        Assert.Equal(new Vector2(7f, 7f), ignored.Position);
    }

    /// <summary>
    /// On a track from x 100 to 300, x 150 is (150 - 100) / 200 = 0.25, and x 400 lies past the end
    /// and stops at 1. The last row repeats the drag on a disabled slider, which keeps its 0.5.
    /// </summary>
    [Theory]
    [InlineData(true, 150f, 0.25f)]
    [InlineData(true, 400f, 1f)]
    [InlineData(false, 150f, 0.5f)]
    public void A_slider_follows_the_pointer_along_its_width_only_while_interactable(bool interactable, float dragToX, float value)
    {
        var host = new HeadlessHost();
        UISlider slider = null!;
        UIImage fill = null!;
        host.LoadScene(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
            // x 100..300 at y 500.
            var track = Image(canvas.Transform, "Track", Vector2.Zero, new Vector2(200f, 500f), new Vector2(200f, 40f));
            fill = Image(track.Transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 40f));
            // The fill lies over the whole track, so it must let presses through to the track's
            // image, where the slider is.
            fill.RaycastTarget = false;
            slider = track.GameObject.AddComponent<UISlider>();
            slider.Fill = fill;
        });
        slider.Value = 0.5f;
        slider.Interactable = interactable;
        host.Step();
        // The press lands on the middle of the track, which already stands for 0.5, so a change
        // can come only from the drag.
        host.MovePointer(new Vector2(200f, 500f));
        host.Step();
        host.PressPointer();
        host.Step();
        host.MovePointer(new Vector2(dragToX, 500f));
        host.Step(2);
        host.ReleaseAndStep();
        Assert.Equal(value, slider.Value, 3);
        // The fill mirrors the value, including the one set in code when the slider is disabled.
        Assert.Equal(value, fill.FillAmount, 3);
    }

    [Fact]
    public void A_mask_clips_what_its_children_draw_and_where_they_can_be_pressed()
    {
        var s = new Scene();
        UIButton inside = null!;
        using (s.Host.Runtime.BeginBuild())
        {
            // A 100 x 100 window at 550..650 x 350..450, holding a button that reaches out to x 750.
            var window = new GameObject("Window", s.Canvas.Transform).AddComponent<UIRect>();
            window.SetAnchor(Vector2.Zero);
            window.Position = new Vector2(600f, 400f);
            window.Size = new Vector2(100f, 100f);
            window.GameObject.AddComponent<UIMask>();
            // The centre lands on the window's right edge at x 650, so the button spans 550 to 750
            // and its right half is masked off.
            inside = Image(window.Transform, "Wide", new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(200f, 60f)).GameObject.AddComponent<UIButton>();
        }
        var clicks = 0;
        inside.OnClick += () => clicks++;
        // This point is within the button's rect but outside the window, so the press falls
        // through to the game.
        s.Host.ClickScreen(new Vector2(700f, 400f));
        Assert.Equal((0, 1), (clicks, s.Game.Downs));
        // Here the button and the window overlap: the button clicks and the game's count stays at
        // one.
        s.Host.ClickScreen(new Vector2(620f, 400f));
        Assert.Equal((1, 1), (clicks, s.Game.Downs));
    }

    [Fact]
    public void The_ui_is_drawn_after_the_world_and_a_moving_camera_leaves_it_in_place()
    {
        var host = new HeadlessHost();
        Camera cam = null!;
        host.LoadScene(() =>
        {
            cam = Runtime.Create<Camera>("Camera", null, new Vector3(0f, 0f, -10f));
            var world = Runtime.Create<SpriteRenderer>("World");
            world.Sprite = Pixel;
            // Even a very high sorting order leaves the world sprite in the renderer's world list,
            // apart from the UI's.
            world.SortingOrder = 10_000;
            var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
            Image(canvas.Transform, "Hud", Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        });
        host.Step();
        // The centres are read from one frame and compared with the next, with only the camera
        // moved between them.
        var before = host.Renderer.UISprites[0].Center;
        var worldBefore = host.Renderer.Sprites[0].Center;
        cam.Transform.Position = new Vector3(0.7f, -0.4f, -10f);
        host.Step();
        Assert.Equal(before, host.Renderer.UISprites[0].Center);
        // The world sprite has to shift, or the unmoved UI would prove nothing about the camera.
        Assert.NotEqual(worldBefore, host.Renderer.Sprites[0].Center);
        Assert.Equal((1, 1), (host.Renderer.SpriteCount, host.Renderer.UISpriteCount));
    }

    [Fact]
    public void A_number_text_changes_its_characters_without_new_strings()
    {
        var host = new HeadlessHost();
        UIText text = null!;
        host.LoadScene(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
            text = new GameObject("Text", canvas.Transform).AddComponent<UIText>();
        });
        // The first number and a drawn frame come before the measurement, so what the text
        // allocates in setting up is not counted.
        text.SetNumber(3, "x");
        host.Step();
        Assert.True(host.Renderer.DrewUIText("3x"));
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The numbers grow from one digit to seven, so changes of length are covered as well as
        // changes of digits.
        for (var i = 0; i < 1000; i++)
            text.SetNumber(i * 7919);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Text is read only after the second count, so a string made for it is not measured. 999 x
        // 7919 = 7911081, and the earlier "x" is gone because no suffix was given.
        Assert.Equal("7911081", text.Text);
    }
}
