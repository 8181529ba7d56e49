/*
 * Tests picking up, dragging and dropping shapes by driving the real game scene with a simulated
 * pointer. Each test opens its own BoardScene, gives the tray a shape, presses on it, moves the
 * pointer and releases, stepping frames in between so that animations and catch-up movement can
 * run. Results are read from the board's holders, the tiles' positions and sorting orders, the
 * controller's events and the recorded sounds. Cell (0, 0) is at the bottom left, one world unit
 * per cell.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;

namespace Octoblock.Tests.Board;

/// <summary>
/// The scene is reached through static instances, so these tests must not run beside others that
/// use them.
/// </summary>
[Collection("Static")]
public sealed class DragTests
{
    [Fact]
    public void A_press_outside_every_handle_holds_nothing_and_its_release_does_nothing()
    {
        using var s = new BoardScene();
        s.GiveShape(ShapeName.Sq2x2);
        // A point on the board, while the only shape waits in the tray.
        s.Host.PressAtWorld(new Vector3(3.5f, 3.5f, 0f));
        Assert.False(s.Grab.IsGrabbingTile);
        s.Host.DragToWorld(new Vector3(2f, 2f, 0f));
        s.Host.ReleaseAndStep();
        // Counts cannot be negative, so a sum of 0 means that neither sound was played.
        Assert.Equal(0, s.Played("TileDrag") + s.Played("TileDrop"));
        Assert.All(s.Board.TileHolders, h => Assert.False(h.IsShallowShown));
    }

    [Fact]
    public void No_shape_can_be_picked_while_the_settings_menu_is_open()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.Sq2x2);
        s.Controller.SetIsSettingsMenuOpen(true);
        s.Press(shape);
        Assert.False(s.Grab.IsGrabbingTile);
        // The pointer has to come up before it can press again. The second press is the same as
        // the first, so the open menu is shown to be the only obstacle.
        s.Host.ReleaseAndStep();
        s.Controller.SetIsSettingsMenuOpen(false);
        s.Press(shape);
        Assert.Same(shape, s.Grab.CurrentGrabbingShape);
    }

    [Fact]
    public void A_grab_lifts_the_shape_to_full_size_above_everything_with_sound_and_haptics()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.T_B, TileType.Pink);
        Shape? told = null;
        s.Controller.ShapeGrabbed += sh => told = sh;
        s.Press(shape);
        // Gives the lift animation time to finish; the exact scales below do not hold while it
        // runs.
        s.Host.StepSeconds(0.15f);
        Assert.Same(shape, told);
        Assert.Equal(Vector3.One, shape.Transform.LocalScale);
        // A tile's renderers sit on children of the tile, so comparing the parent leaves out the
        // faces, outlines and shadows of the held shape itself.
        var others = s.All<Renderer>().Where(r => !shape.Tiles.Any(t => r.Transform.Parent?.GameObject == t.GameObject)).ToList();
        Assert.All(shape.Tiles, t => Assert.True(t.Face!.SortingOrder > others.Max(r => r.SortingOrder)));
        // Lifted: the tiles a little bigger, each over a shadow cast on the board, under the shape's faces.
        var boardTop = others.Where(r => r.SortingOrder < SceneLayout.OrderLineFlash).Max(r => r.SortingOrder);
        Assert.All(shape.Tiles, t =>
        {
            Assert.Equal(new Vector3(ShapesGrabController.LiftScale), t.Transform.LocalScale);
            Assert.True(t.Shadow!.ActiveSelf);
            var order = t.Shadow.GetComponent<SpriteRenderer>()!.SortingOrder;
            // Both bounds are moved in by one, so the shadow must lie strictly between the board
            // and the held faces.
            Assert.InRange(order, boardTop + 1, t.Face!.SortingOrder - 1);
            Assert.True(t.Shadow.Transform.Position.Y < t.Transform.Position.Y - 0.15f);
        });
        Assert.Equal(1, s.Played("TileDrag"));
        Assert.Equal(1, s.Controller.FeedBack_ShapeDrag.PlayCount);
    }

    /// <summary>
    /// The expected share is 30 times the frame time, capped at 1: 30/60 = 0.5 at 60 fps, while
    /// 30/20 = 1.5 at 20 fps becomes 1. Without the cap a slow frame would carry the shape past the
    /// pointer.
    /// </summary>
    [Theory]
    [InlineData(60, 0.5f)]
    [InlineData(30, 1f)]
    [InlineData(20, 1f)]
    public void At_first_the_shape_catches_up_with_the_pointer_by_a_frame_rate_share(int fps, float share)
    {
        using var s = new BoardScene(frameTime: 1f / fps);
        var shape = s.GiveShape(ShapeName.OnePoint);
        s.Press(shape);
        var start = shape.Transform.Position;
        var pointer = new Vector3(3f, 2f, 0f);
        s.Host.MovePointerToWorld(pointer);
        s.Host.Step();
        // Reads the pointer back through the camera, so the target comes from the screen position
        // the game itself sees.
        var cam = Camera.main!.ScreenPointToRay(s.Host.Runtime.Input.PointerPosition).Origin;
        // This is PointerFor turned round for a shape one cell wide: the halves cancel in x, and
        // the shape floats one unit above the pointer. A pointer at (3, 2) therefore aims at (3,
        // 3).
        var target = new Vector3(cam.X + 0.5f - 0.5f, cam.Y + 1f, cam.Z);
        var expected = start + (target - start) * share;
        Assert.Equal(expected.X, shape.Transform.Position.X, 3);
        Assert.Equal(expected.Y, shape.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Uses DragToWorld with few frames instead of HoverAt, whose quarter-second wait would let the
    /// shape catch up and hide the difference. Three frames at 60 fps last only 0.05 s.
    /// </summary>
    [Theory]
    [InlineData(60, 3)]
    [InlineData(60, 6)]
    [InlineData(144, 9)]
    [InlineData(30, 3)]
    public void A_quick_flick_lands_where_the_pointer_is_let_go_not_where_the_shape_had_caught_up(int fps, int frames)
    {
        using var s = new BoardScene(frameTime: 1f / fps);
        var shape = s.GiveShape(ShapeName.OnePoint);
        s.Press(shape);
        s.Host.DragToWorld(BoardScene.PointerFor(shape, new BoardIndex(3, 7)), frames);
        s.Host.ReleaseAndStep();
        Assert.True(shape.IsAbsorbed);
        Assert.True(s.Occupied(3, 7));
        // The count rules out a second tile left on a cell the shape passed on its way.
        Assert.Equal(1, s.Board.TileHolders.Count(h => h.CurrentTile is not null));
    }

    [Fact]
    public void Hovering_previews_the_landing_cells_and_lights_the_lines_it_would_complete()
    {
        using var s = new BoardScene();
        // The last string is row y = 0, with gaps at x = 3 and 4 that the two-cell shape fills
        // exactly.
        var rowTiles = s.Fill(
            "........",
            "........",
            "........",
            "........",
            "........",
            "........",
            "........",
            "###..###");
        var shape = s.GiveShape(ShapeName.Line2_H, TileType.Green);
        s.Press(shape);
        s.HoverAt(shape, new BoardIndex(3, 0));

        // Sorted by x so that the comparison does not depend on the order of the holders.
        var shallow = s.Board.TileHolders.Where(h => h.IsShallowShown).Select(h => h.Index).OrderBy(i => i.x);
        Assert.Equal([new BoardIndex(3, 0), new BoardIndex(4, 0)], shallow);
        Assert.Same(s.Controller.GetTileSprite(TileType.Green), s.Holder(3, 0).LandingPreview!.Sprite);
        var lit = s.Board.TileHolders.Where(h => h.IsPossibleMatchShown).ToList();
        // The whole row lights up: six filled cells and the two that the shape would fill.
        Assert.Equal(8, lit.Count);
        Assert.All(lit, h => Assert.Equal(0, h.Index.y));
        Assert.Equal(s.Controller.GetTileShineColor(TileType.Green), lit[0].LineGlows[0].Color);
        Assert.All(rowTiles, t => Assert.Equal(TileType.Green, t.ShownType));

        // Moving where nothing completes takes it all back.
        s.HoverAt(shape, new BoardIndex(3, 4));
        Assert.DoesNotContain(s.Board.TileHolders, h => h.IsPossibleMatchShown);
        Assert.All(rowTiles, t => Assert.Equal(TileType.Red, t.ShownType));
        Assert.Equal(2, s.Board.TileHolders.Count(h => h.IsShallowShown));

        // Where it does not fit: no preview and no light at all.
        s.HoverAt(shape, new BoardIndex(1, 0));
        // At (1, 0) the shape would cover cells 1 and 2 of the row, which are both taken.
        Assert.DoesNotContain(s.Board.TileHolders, h => h.IsShallowShown || h.IsPossibleMatchShown);

        // Brings the preview and the lights back before the release; otherwise the last check
        // would pass without anything having been cleared.
        s.HoverAt(shape, new BoardIndex(3, 0));
        s.Host.ReleaseAndStep();
        Assert.DoesNotContain(s.Board.TileHolders, h => h.IsShallowShown || h.IsPossibleMatchShown);
    }

    [Fact]
    public void A_shape_led_by_a_gem_recolours_completable_lines_but_lights_nothing()
    {
        using var s = new BoardScene();
        var rowTiles = s.Fill(
            "........",
            "........",
            "........",
            "........",
            "........",
            "........",
            "........",
            "####.###");
        var shape = s.GiveShape(ShapeName.OnePoint, TileType.Red);
        shape.ChangeTileType(TileType.Gem_Blue);
        s.Press(shape);
        s.HoverAt(shape, new BoardIndex(4, 0));
        // The row takes the gem's plain colour, Blue and not Gem_Blue. It was laid in red, so the
        // change is visible.
        Assert.All(rowTiles, t => Assert.Equal(TileType.Blue, t.ShownType));
        Assert.DoesNotContain(s.Board.TileHolders, h => h.IsPossibleMatchShown);
        Assert.True(s.Holder(4, 0).IsShallowShown);
    }

    [Fact]
    public void A_refused_drop_slides_back_to_the_slot_at_half_size_and_tells_the_controller()
    {
        using var s = new BoardScene();
        // A 2x2 shape dropped at (3, 3) reaches (4, 4), so this one tile is enough to refuse it.
        s.PlaceTile(4, 4, TileType.Red);
        var shape = s.GiveShape(ShapeName.Sq2x2);
        var slot = shape.Transform.Position;
        (Shape, bool)? finished = null;
        // The handler stays subscribed and overwrites the local, so the same variable later shows
        // the accepted drop.
        s.Controller.ShapeGrabFinished += (sh, ok) => finished = (sh, ok);
        s.Press(shape);
        s.HoverAt(shape, new BoardIndex(3, 3));
        s.Host.ReleaseAndStep();
        Assert.Equal((shape, false), finished);
        Assert.False(s.Grab.IsGrabbingTile);
        // Samples the slide part of the way, when the shape must have neither jumped home nor
        // arrived. The further 0.1 s lets it finish.
        s.Host.StepSeconds(0.06f);
        Assert.NotEqual(slot, shape.Transform.Position);
        // On its way back it passes over the placed tile, and is drawn above it, ring included.
        var placed = s.Holder(4, 4).CurrentTile!;
        var boardTop = Math.Max(placed.Face!.SortingOrder, placed.Outline!.SortingOrder);
        Assert.All(shape.Tiles, t => Assert.True(t.Face!.SortingOrder > boardTop));
        s.Host.StepSeconds(0.1f);
        Assert.Equal(slot, shape.Transform.Position);
        // The raised sorting order has to be taken back on arrival, or a waiting shape would go on
        // being drawn above the board.
        Assert.All(shape.Tiles, t => Assert.Equal(Tile.SortingOrderNormal, t.Face!.SortingOrder));
        Assert.Equal(new Vector3(Shape.SmallScaleCoef), shape.Transform.LocalScale);
        Assert.All(shape.Tiles, t => Assert.True(t.Shadow!.ActiveSelf));

        // It can be picked up again from where it came back to.
        s.Drop(shape, new BoardIndex(0, 0));
        Assert.True(shape.IsAbsorbed);
        Assert.Equal((shape, true), finished);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_pick_the_shape_up_and_put_it_back()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.Sq2x2);
        s.Host.MovePointerToWorld(shape.Tiles[0].Transform.Position);
        // Press and release are both queued before the single step, so one frame has to handle the
        // pick-up and the drop, in that order. One of each sound shows that neither was skipped.
        s.Host.PressPointer();
        s.Host.ReleasePointer();
        s.Host.Step();
        Assert.False(s.Grab.IsGrabbingTile);
        Assert.False(shape.IsAbsorbed);
        Assert.Equal(1, s.Played("TileDrag"));
        Assert.Equal(1, s.Played("TileDrop"));
    }

    [Fact]
    public void An_accepted_drop_slides_the_tiles_into_their_cells()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.L_H_LB, TileType.Yellow);
        s.Press(shape);
        s.HoverAt(shape, new BoardIndex(5, 2));
        // Nudge the shape off the cell centres: the tiles still end exactly on them.
        s.Host.MovePointerToWorld(BoardScene.PointerFor(shape, new BoardIndex(5, 2)) + new Vector3(0.3f, -0.2f, 0f));
        // The nudge is below half a cell on both axes, so the landing cell remains (5, 2).
        s.Host.Step();
        s.Host.ReleaseAndStep();
        Assert.True(shape.IsAbsorbed);
        // With its handle off, the placed shape cannot be picked up again.
        Assert.False(shape.GrabHandle!.GameObject.ActiveSelf);
        s.Host.StepSeconds(0.15f);
        foreach (var pair in shape.IndexTilePairs)
        {
            // A pair's index is relative to the shape's origin cell: a tile at (1, 0) belongs in
            // cell (6, 2).
            var cell = new BoardIndex(5, 2) + pair.index;
            Assert.Same(pair.tile, s.Holder(cell.x, cell.y).CurrentTile);
            Assert.Equal(new Vector3(cell.x, cell.y, 0f), pair.tile.Transform.Position);
        }
        // So few tiles complete no line on an otherwise empty board, so the 4 points come from the
        // placement alone.
        Assert.Equal(4, ScoreManager.CurrentScore);
    }
}
