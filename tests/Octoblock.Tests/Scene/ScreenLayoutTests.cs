/*
 * Tests the screen layouts at two levels: as pure geometry from ScreenLayout.For, and in a running
 * BoardScene whose drawn sprites, pointer and tray are measured. Window pixels are first fitted to
 * a logical screen, and the scene tests start from such logical sizes directly. ScreenLayoutTests
 * covers the board, the tray and dragging, including resizes, which take effect in the host's next
 * step; ScreenFitTests covers the cards, the HUD and the replay bar. Rectangles have their origin
 * at the top left with Y growing downwards, while world Y grows upwards. Both classes read the
 * static main camera, hence the Static collection.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;
using Octoblock.Game.UI;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Scene;

/// <summary>
/// The two layouts, portrait and landscape: which one a window gets, that board, tray and HUD fit it
/// apart, that the pointer lands on the cell drawn under it, and that a resize in the middle of a drag
/// keeps the held shape in the hand.
/// </summary>
[Collection("Static")]
public sealed class ScreenLayoutTests
{
    static readonly Vector2 Design = SceneLayout.LogicalSize;

    /// <summary>
    /// Keeps the window's shape while making the logical screen at least the design size on both
    /// axes, so every rectangle compared with it must be in logical units, not window pixels.
    /// </summary>
    static Vector2 Logical(int w, int h) => LogicalScreen.Fit(Design, new Vector2(w, h)).Size;

    /// <summary>
    /// The shared area must be over half a unit in both directions, so rectangles that only touch,
    /// or meet in a sliver left by rounding, count as apart.
    /// </summary>
    static bool Overlap(ScreenRect a, ScreenRect b) => a.Intersect(b) is { Width: > 0.5f, Height: > 0.5f };

    /// <summary>
    /// The hundredth of a unit on each side absorbs float error for a rectangle lying exactly on
    /// the screen's edge.
    /// </summary>
    static bool Inside(ScreenRect r, Vector2 screen) => r.X >= -0.01f && r.Y >= -0.01f && r.Max.X <= screen.X + 0.01f && r.Max.Y <= screen.Y + 0.01f;

    // Windows in pixels, the layout each must get.
    public static TheoryData<int, int, bool> Windows => new()
    {
        { 540, 960, false },
        { 1080, 1920, false },
        { 180, 320, false },
        { 900, 1000, false },
        { 540, 1200, false },
        { 1000, 1000, false },
        { 1001, 1000, true },
        { 1280, 720, true },
        { 1920, 1080, true },
        { 2560, 1080, true },
        { 400, 320, true },
    };

    /// <summary>
    /// A square window counts as portrait and a single pixel more in width turns the layout:
    /// 1000x1000 expects false, 1001x1000 expects true.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_wider_than_tall_is_landscape_and_board_tray_and_HUD_fit_it_apart(int w, int h, bool landscape)
    {
        var screen = Logical(w, h);
        // The game's own size always fits the logical screen whole.
        Assert.True(screen.X >= Design.X - 0.01f && screen.Y >= Design.Y - 0.01f, $"{w}x{h} gives {screen}");
        var l = ScreenLayout.For(screen);
        Assert.Equal(landscape, l.Landscape);

        var board = l.BoardPanel;
        var tray = TrayRect(l);
        Assert.True(Inside(board, screen), $"{w}x{h}: the board {board} leaves the screen {screen}");
        Assert.True(Inside(tray, screen), $"{w}x{h}: the tray {tray} leaves the screen {screen}");
        Assert.True(Inside(l.HudBand, screen), $"{w}x{h}: the HUD band {l.HudBand} leaves the screen {screen}");
        Assert.False(Overlap(board, tray), $"{w}x{h}: the tray {tray} covers the board {board}");
        Assert.False(Overlap(board, l.HudBand), $"{w}x{h}: the HUD {l.HudBand} covers the board {board}");
        Assert.False(Overlap(tray, l.HudBand), $"{w}x{h}: the HUD {l.HudBand} covers the tray {tray}");
        Assert.True(l.HudBand.Height > 0f && l.HudBand.Width > 0f, $"{w}x{h}: no room for the HUD");
        if (landscape)
        {
            // Beside the board, left of the middle; the HUD above the tray, in its column.
            Assert.True(board.Center.X < screen.X * 0.5f, $"{w}x{h}: the board {board} is not left of the middle");
            Assert.True(tray.X >= board.Max.X, $"{w}x{h}: the tray {tray} is not beside the board {board}");
            Assert.True(l.HudBand.Max.Y <= tray.Y + 0.01f && l.HudBand.X >= board.Max.X, $"{w}x{h}: the HUD {l.HudBand} is not above the tray {tray}");
            // The last argument is a tolerance: the board's centre may be up to half a unit off
            // the middle of the height.
            Assert.Equal(screen.Y * 0.5f, board.Center.Y, 0.5f);
        }
        else
        {
            Assert.True(tray.Y >= board.Max.Y && l.HudBand.Max.Y <= board.Y, $"{w}x{h}: not HUD, board, tray top to bottom");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void A_widescreen_window_shows_the_board_at_nearly_the_full_height(int w, int h)
    {
        var screen = Logical(w, h);
        var board = ScreenLayout.For(screen).BoardPanel;
        // On a logical screen 1920 high the board panel must be at least 1536 high.
        Assert.True(board.Height >= 0.8f * screen.Y, $"{w}x{h}: the board {board} on {screen}");
    }

    [Fact]
    public void The_game_s_own_portrait_screen_keeps_the_authored_places()
    {
        // At the design size the layout must reproduce the authored constants exactly, without
        // tolerance. The two frames have to come out as no offset and a scale of 1, so what is
        // placed through them stays where it was authored.
        var l = ScreenLayout.For(Design);
        Assert.Equal(SceneLayout.CameraPosition, l.CameraPosition);
        Assert.Equal(SceneLayout.TrayCentre, l.TrayCentre);
        Assert.Equal(SceneLayout.PixelsPerCell, l.PixelsPerCell);
        Assert.Equal(HudLayout.BoardPanel(Design), l.BoardPanel);
        Assert.Equal((Vector2.Zero, 1f), l.HudFrame());
        Assert.Equal((Vector2.Zero, 1f), l.BoardFrame());
    }

    // The tray's pads: a row of thirds under the board, or a column of the column pitch beside it.
    static ScreenRect TrayRect(ScreenLayout l)
    {
        var c = l.WorldToScreen(l.TrayCentre);
        // Sizes are in cells until the last factor turns them into screen units. In landscape the
        // height of the row becomes the width of the column, and the column is three pitches tall,
        // one for each slot.
        var size = (l.Landscape
            ? new Vector2(GameArt.TrayHeightCells, 3f * SceneLayout.TrayColumnPitch)
            : new Vector2(GameArt.TrayWidthCells, GameArt.TrayHeightCells)) * l.PixelsPerCell;
        return new ScreenRect(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);
    }

    public static TheoryData<float, float> Screens => new()
    {
        { 1080f, 1920f },
        { 1728f, 1920f },
        { 1922f, 1920f },
        { 3413.33f, 1920f },
        { 4551.11f, 1920f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_pointer_over_any_drawn_cell_maps_to_that_cell(float w, float h)
    {
        using var s = new BoardScene(screen: new Vector2(w, h));
        // The panel is measured from what the renderer drew, and the cells below are derived from
        // it. A layout and a camera that disagree therefore show up here, which comparing two
        // results of the same rule would miss.
        var panel = DrawnBoardPanel(s);
        // Drawn where the layout rule puts it, the rule that keeps it clear of the tray and the HUD.
        var rule = ScreenLayout.For(new Vector2(w, h)).BoardPanel;
        Assert.True(Vector2.Distance(panel.Min, rule.Min) < 0.5f && Vector2.Distance(panel.Size, rule.Size) < 0.5f, $"drawn at {panel}, the rule says {rule}");
        var cell = panel.Width / GameArt.BoardPanelCells;
        var cam = Camera.main!;
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                // Board row 0 is at the bottom while screen Y grows downwards, hence 7 - y: row 0
                // has its centre 7.5 cells below the margin's inner edge, row 7 only 0.5.
                var centre = panel.Min + new Vector2((GameArt.BoardMarginCells + x + 0.5f) * cell, (GameArt.BoardMarginCells + 7 - y + 0.5f) * cell);
                // The middle and near each corner of the drawn cell.
                foreach (var d in (Vector2[])[Vector2.Zero, new(-0.45f, -0.45f), new(0.45f, -0.45f), new(-0.45f, 0.45f), new(0.45f, 0.45f)])
                {
                    // Offsets of 0.45 stop a twentieth of a cell short of the edge, so rounding
                    // can't push the point into the neighbouring cell.
                    var at = centre + d * cell;
                    Assert.Equal(new BoardIndex(x, y), Grid.GetIndexByPos(cam.ScreenToWorldPoint(at)));
                }
            }
        }
    }

    /// <summary>
    /// Finds the panel among the sprites the renderer holds and takes the pivot's share of the size
    /// off the drawn point to get the corner: with a pivot of 0.5 the left edge is half a width to
    /// the left. The list belongs to a drawn frame, so after a resize the host must step before
    /// this is called.
    /// </summary>
    static ScreenRect DrawnBoardPanel(BoardScene s)
    {
        var sprite = s.Board.Panel!.GetComponent<SpriteRenderer>()!.Sprite;
        foreach (var d in s.Host.Renderer.Sprites)
            if (d.Sprite == sprite)
                return new ScreenRect(d.Center.X - d.Size.X * d.Pivot.X, d.Center.Y - d.Size.Y * d.Pivot.Y, d.Size.X, d.Size.Y);
        // Throwing keeps a panel that was not drawn from passing as an empty rectangle that
        // overlaps nothing.
        throw new InvalidOperationException("the board panel was not drawn");
    }

    public static TheoryData<float, float, ShapeName, int, int> Drops => new()
    {
        { 1080f, 1920f, ShapeName.OnePoint, 0, 0 },
        { 1080f, 1920f, ShapeName.OnePoint, 7, 7 },
        { 1080f, 1920f, ShapeName.Sq2x2, 3, 5 },
        { 3413.33f, 1920f, ShapeName.OnePoint, 0, 0 },
        { 3413.33f, 1920f, ShapeName.OnePoint, 7, 7 },
        { 3413.33f, 1920f, ShapeName.Sq2x2, 3, 5 },
        { 3413.33f, 1920f, ShapeName.Line5_V, 7, 0 },
        { 1922f, 1920f, ShapeName.Line5_H, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_shape_dragged_from_the_tray_lands_where_it_is_dropped(float w, float h, ShapeName kind, int x, int y)
    {
        using var s = new BoardScene(screen: new Vector2(w, h));
        var shape = s.GiveShape(kind);
        s.Drop(shape, new BoardIndex(x, y));
        Assert.True(shape.IsAbsorbed, $"{kind} at ({x},{y}) on {w}x{h} was not taken");
        // The drop index is the anchor and each tile lies at its offset from it: dropped at (3,5),
        // a tile with offset (1,0) must fill cell (4,5).
        foreach (var offset in shape.indexOffsets)
            Assert.True(s.Occupied(x + offset.x, y + offset.y), $"({x + offset.x},{y + offset.y}) is empty");
    }

    [Fact]
    public void Every_slot_of_a_landscape_tray_can_be_picked_from_its_column()
    {
        using var s = new BoardScene(screen: new Vector2(3413.33f, 1920f));
        var shapes = s.GiveTray((ShapeName.Line5_V, TileType.Blue), (ShapeName.Line5_V, TileType.Red), (ShapeName.Line5_V, TileType.Green));
        var set = s.Controller.CurrentShapeSet!;
        Assert.True(set.IsColumn);
        for (var seen = 0; seen < 3; seen++)
            Assert.Same(shapes[seen], set.ShapeInSlot(seen));
        // Top to bottom, none reaching into another's slot.
        for (var i = 0; i < 3; i++)
        {
            // On its middle tile: the handle sits half a cell above a shape's lowest row, as in the row.
            s.Host.PressAtWorld(shapes[i].IndexTilePairs[2].tile.Transform.Position);
            Assert.Same(shapes[i], s.Grab.CurrentGrabbingShape);
            // The pointer has not left the tray, so the release places nothing on the board and
            // the shape goes back to its slot.
            s.Host.ReleaseAndStep();
            var home = set.HomeOf(shapes[i])!.Value;
            // The next press has to wait until grabbing is allowed again and this shape is both
            // home and shrunk to its tray size; otherwise it could meet a shape still on its way.
            s.StepUntil(() => s.Controller.CanGrabShapes() && Vector3.Distance(shapes[i].Transform.Position, home) < 1e-3f
                && shapes[i].Transform.LocalScale.X <= Shape.SmallScaleCoef + 1e-3f);
        }
        // World Y grows upwards, so slot 0 at the top has the greatest Y, and neighbours must be
        // more than two units apart.
        Assert.True(shapes[0].Transform.Position.Y > shapes[1].Transform.Position.Y + 2f && shapes[1].Transform.Position.Y > shapes[2].Transform.Position.Y + 2f);
    }

    [Fact]
    public void A_resize_in_the_middle_of_a_drag_keeps_the_shape_under_the_pointer_and_its_slot_follows()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.Sq2x2);
        s.Press(shape);
        // The shape is held over the board but not released, so the resize below meets a drag in
        // progress.
        s.HoverAt(shape, new BoardIndex(2, 2));

        // The window turns wide: the same frame reports the new screen and where the pointer now is.
        var wide = new Vector2(3413.33f, 1920f);
        s.Host.Resize(wide);
        var pointer = new Vector2(1500f, 1100f);
        s.Host.MovePointer(pointer);
        s.Host.Step();
        var cam = Camera.main!;
        Assert.Equal(wide, cam.ScreenSize);
        Assert.Same(shape, s.Grab.CurrentGrabbingShape);
        // Its box is centred on the pointer, its lowest row one cell above it: in the hand on that very frame.
        var grip = cam.ScreenToWorldPoint(pointer);
        var p = shape.Transform.Position;
        // The position is taken as the centre of the lower left tile, so the box begins half a
        // unit to its left. For a shape two wide the middle is at p.X - 0.5 + 1, half a unit right
        // of the position.
        Assert.Equal(grip.X, p.X - 0.5f + shape.Length.X * 0.5f, 0.01f);
        Assert.Equal(grip.Y, p.Y - 1f, 0.01f);

        // Let go off the board: it goes back to where its slot now is, in the column.
        s.Host.MovePointer(new Vector2(wide.X - 60f, 60f));
        // This step carries the held shape to the top right corner, clear of the board, before the
        // release is seen.
        s.Host.Step();
        s.Host.ReleaseAndStep();
        // The home is asked for only now, after the resize; one read before it would be a place in
        // the portrait row.
        var home = s.Controller.CurrentShapeSet!.HomeOf(shape)!.Value;
        s.StepUntil(() => Vector3.Distance(shape.Transform.Position, home) < 1e-3f);
        Assert.True(cam.WorldToScreenPoint(home).X > DrawnBoardPanel(s).Max.X, "the slot is not beside the board");
    }

    [Fact]
    public void A_resize_moves_the_tray_s_resting_shapes_with_their_slots()
    {
        using var s = new BoardScene();
        var shapes = s.GiveTray((ShapeName.OnePoint, TileType.Blue), (ShapeName.Sq2x2, TileType.Red), (ShapeName.Line3_H, TileType.Green));
        s.Host.Resize(new Vector2(3413.33f, 1920f));
        s.Host.Step();
        var set = s.Controller.CurrentShapeSet!;
        var board = DrawnBoardPanel(s);
        foreach (var shape in shapes)
        {
            // The comparison is exact after a single step: resting shapes must be set on their new
            // slots at once, not glide there.
            Assert.Equal(set.HomeOf(shape)!.Value, shape.Transform.Position);
            Assert.True(Camera.main!.WorldToScreenPoint(shape.Transform.Position).X > board.Max.X);
        }
        // And back to portrait: a row under the board again.
        s.Host.Resize(Design);
        s.Host.Step();
        Assert.False(set.IsColumn);
        // The panel is measured again because the one kept above belongs to the wide screen.
        foreach (var shape in shapes)
            Assert.True(Camera.main!.WorldToScreenPoint(shape.Transform.Position).Y > DrawnBoardPanel(s).Max.Y);
    }
}

/// <summary>Every screen in both layouts: whole on the screen, its dim over the whole window, the HUD in its band.</summary>
[Collection("Static")]
public sealed class ScreenFitTests
{
    /// <summary>
    /// The first column only labels failures; the numbers are logical sizes. A 1280x720 window is
    /// scaled by 1920/720 to reach the design height, which gives 3413.33x1920, and 1920x1080 has
    /// the same shape, so one row serves both.
    /// </summary>
    public static TheoryData<string, float, float> Screens => new()
    {
        { "540x960, 1080x1920 and the least window, 180x320", 1080f, 1920f },
        { "a wide portrait", 1728f, 1920f },
        { "a tall portrait", 1080f, 2400f },
        { "just wider than tall", 1922f, 1920f },
        { "1280x720 and 1920x1080", 3413.33f, 1920f },
        { "2560x1080", 4551.11f, 1920f },
    };

    /// <summary>
    /// The component must sit on an object that has a UIRect of its own; parents are not searched.
    /// </summary>
    static ScreenRect Of(Component c) => c.GameObject.GetComponent<UIRect>()!.ScreenRect;

    static bool Overlap(ScreenRect a, ScreenRect b) => a.Intersect(b) is { Width: > 0.5f, Height: > 0.5f };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_card_is_whole_on_the_screen_and_its_dim_covers_the_window(string how, float w, float h)
    {
        using var s = new BoardScene(screen: new Vector2(w, h));
        var sc = s.Controller;
        var screens = sc.Screens;
        var screen = new ScreenRect(0f, 0f, w, h);
        // The HUD and the settings button are shown before any card, so their controls are
        // measured along with each card's own.
        screens.GameUI.Show();
        screens.SettingsUI.Show();
        // The mode selection waits for a choice only once the adventure is open.
        ScoreManager.SetBestScore(SceneController.AdventureOpenScore);
        PlayerPrefs.SetInt(SceneController.Key_IsHomeClickedAfterAdventure, 1);
        // Single also demands that the scene holds exactly one such screen; none or two would
        // throw.
        var stats = s.All<StatsUI>().Single();
        var calendar = s.All<DailyCalendarUI>().Single();
        var notice = s.All<ReplayNoticeUI>().Single();
        (string Name, Action Show, Action Hide)[] cards =
        [
            ("settings menu", screens.SettingsUI.OpenMenu, screens.SettingsUI.CloseMenu),
            ("revive offer", screens.ReviveUI.Show, screens.ReviveUI.Hide),
            ("game over", screens.FailUI.Show, screens.FailUI.Hide),
            ("new best", screens.HighScoreUI.Show, screens.HighScoreUI.Hide),
            ("rewarded video", screens.RewardedVideoUI.Show, screens.RewardedVideoUI.Hide),
            ("mode selection", sc.Screen<ModeSelectionUI>().Show, sc.Screen<ModeSelectionUI>().Hide),
            ("level map", sc.Screen<SagaMapUI>().Show, sc.Screen<SagaMapUI>().Hide),
            ("level completed", sc.Screen<LevelCompletedUI>().Show, sc.Screen<LevelCompletedUI>().Hide),
            ("level failed", sc.Screen<Adventure_FailUI>().Show, sc.Screen<Adventure_FailUI>().Hide),
            ("pause card", () => s.Host.Runtime.SetPausedByPlayer(true), () => s.Host.Runtime.SetPausedByPlayer(false)),
            ("statistics", stats.Show, stats.Hide),
            ("daily calendar", calendar.Show, calendar.Hide),
            ("refused replay", notice.Show, notice.Hide),
        ];
        foreach (var (name, show, hide) in cards)
        {
            show();
            // The wait lets the opening movement run before anything is measured. The equal wait
            // after hiding keeps one card's dim and controls from being counted with the next, as
            // the lookups below take in everything active in the scene.
            s.Host.StepSeconds(1.2f);
            var dims = s.All<UIImage>().Where(i => i.GameObject.Name == UIBuild.DimName && i.GameObject.ActiveInHierarchy).ToList();
            // Without this count a card with no dim would pass, since the loop below would have
            // nothing to check.
            Assert.True(dims.Count > 0, $"{how}: the {name} shows no dim");
            foreach (var dim in dims)
            {
                var r = Of(dim);
                Assert.True(r.X <= 0.5f && r.Y <= 0.5f && r.Max.X >= w - 0.5f && r.Max.Y >= h - 0.5f, $"{how}: the {name}'s dim covers {r} of {screen}");
            }
            // Every control and every line of words is whole on the screen (rays and sparks may bleed).
            var parts = s.All<UISelectable>().Where(c => c.GameObject.ActiveInHierarchy).Select(c => (c.GameObject.Name, Of(c)))
                .Concat(s.All<UIText>().Where(t => t.GameObject.ActiveInHierarchy && t.Text.Length > 0).Select(t => (t.GameObject.Name + " \"" + t.Text + "\"", Of(t))));
            // The query is lazy and runs as this loop walks it, so the loop has to come before the
            // card is hidden.
            foreach (var (part, r) in parts)
                Assert.True(r.X >= -1f && r.Y >= -1f && r.Max.X <= w + 1f && r.Max.Y <= h + 1f, $"{how}: with the {name}, {part} at {r} is off the screen {screen}");
            hide();
            s.Host.StepSeconds(1.2f);
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_HUD_stands_in_its_band_clear_of_the_board_and_the_tray(string how, float w, float h)
    {
        using var s = new BoardScene(screen: new Vector2(w, h));
        var screens = s.Controller.Screens;
        screens.GameUI.Show();
        screens.SettingsUI.Show();
        // The optional parts of the HUD are switched on and the tray gets long and bulky shapes,
        // so the band and the tray are checked when crowded.
        screens.GameUI.SetPauseButtonShown(true);
        screens.GameUI.SetComboText(3);
        s.GiveTray((ShapeName.Line5_V, TileType.Blue), (ShapeName.Line5_H, TileType.Red), (ShapeName.Sq3x3, TileType.Green));
        s.Host.StepSeconds(0.5f);
        var l = ScreenLayout.For(new Vector2(w, h));
        var board = l.BoardPanel;
        var cam = Camera.main!;
        // The rectangles are computed once into a list, after the wait above, and every HUD part
        // is then compared with the same ones.
        var trayShapes = s.Controller.CurrentShapeSet!.shapes.Select(sh => ShapeRect(cam, sh)).ToList();
        (string Name, ScreenRect Rect)[] parts =
        [
            ("gear", Of(screens.SettingsUI.Part<UIButton>("OpenMenu"))),
            ("pause", Of(screens.GameUI.Part<UIButton>("Pause"))),
            ("hint", Of(screens.GameUI.Part<UIButton>("Hint"))),
            ("best", Of(screens.GameUI.BestText().Transform.Parent!.GameObject.GetComponent<UIRect>()!)),
            ("score", Of(screens.GameUI.ScoreText())),
            ("combo", Of(screens.GameUI.Part<UIRect>("Combo"))),
        ];
        var band = l.HudBand;
        foreach (var (name, r) in parts)
        {
            // The best chip's image reaches past its card by a shadow's pad.
            Assert.True(r.X >= band.X - 12f && r.Y >= band.Y - 12f && r.Max.X <= band.Max.X + 12f && r.Max.Y <= band.Max.Y + 12f, $"{how}: the {name} at {r} leaves the band {band}");
            Assert.False(Overlap(r, board), $"{how}: the {name} at {r} covers the board {board}");
            foreach (var shape in trayShapes)
                Assert.False(Overlap(r, shape), $"{how}: the {name} at {r} covers a tray shape at {shape}");
        }
        foreach (var shape in trayShapes)
        {
            Assert.False(Overlap(shape, board), $"{how}: a tray shape at {shape} lies on the board {board}");
            // Unlike the HUD parts, tray shapes get no slack at the screen's edges.
            Assert.True(shape.X >= 0f && shape.Y >= 0f && shape.Max.X <= w && shape.Max.Y <= h, $"{how}: a tray shape at {shape} leaves the screen");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_replay_viewer_s_bar_keeps_off_the_board_being_watched(string how, float w, float h)
    {
        using var s = new BoardScene(screen: new Vector2(w, h));
        var viewer = s.All<ReplayViewerUI>().Single();
        viewer.Show();
        s.Host.StepSeconds(0.5f);
        // The bar is the first child of the foot frame, and it is the bar, not the frame, that has
        // to stay clear. Putting another child in front of it would make this measure the wrong
        // object.
        var bar = viewer.footFrame!.GetChild(0).GameObject.GetComponent<UIRect>()!.ScreenRect;
        var board = ScreenLayout.For(new Vector2(w, h)).BoardPanel;
        Assert.False(Overlap(bar, board), $"{how}: the replay bar at {bar} covers the board {board}");
        Assert.True(bar.X >= 0f && bar.Y >= 0f && bar.Max.X <= w && bar.Max.Y <= h, $"{how}: the replay bar at {bar} leaves the screen");
    }

    // The screen box of a shape lying in the tray, from its tiles' centres, half a tile around.
    static ScreenRect ShapeRect(Camera cam, Shape shape)
    {
        var pts = shape.Tiles.Select(t => cam.WorldToScreenPoint(t.Transform.Position)).ToList();
        // Half a tile at the tray's reduced scale, in screen units: with a scale of 0.5 and 100
        // pixels per unit it is 25. It holds only for shapes at rest, as one at another scale
        // would get a box of the wrong size.
        var half = 0.5f * Shape.SmallScaleCoef * cam.PixelsPerUnit;
        var min = new Vector2(pts.Min(p => p.X) - half, pts.Min(p => p.Y) - half);
        var max = new Vector2(pts.Max(p => p.X) + half, pts.Max(p => p.Y) + half);
        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
