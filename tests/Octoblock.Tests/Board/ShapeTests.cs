/*
 * Checks shape objects and the trays that hold them. Shapes come from the controller's CreateShape
 * and are compared with the ShapeCatalogue, which gives the expected cells, size and largest
 * offset for each kind. Trays are made from the controller's template, filled once by InitShapes,
 * brought in by Activate, and emptied by Deactivate. Sizes and times are checked after stepping
 * the host, because entrances, rescaling and destruction take frames.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;

namespace Octoblock.Tests.Board;

[Collection("Static")]
public sealed class ShapeTests
{
    /// <summary>
    /// The spread adds one row per ShapeName, so a new kind is tested without a change here.
    /// </summary>
    public static TheoryData<ShapeName> AllKinds => [.. Enum.GetValues<ShapeName>()];

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void A_shape_object_carries_its_footprint_in_its_tiles_and_its_authored_offsets(ShapeName kind)
    {
        using var s = new BoardScene();
        var shape = s.Controller.CreateShape(kind, TileType.Green);
        // Sorted by x and then y on both sides, so the cells must agree but their order may
        // differ.
        var footprint = ShapeCatalogue.GetFootprint(kind).OrderBy(o => (o.x, o.y)).ToList();
        Assert.Equal(footprint, shape.indexOffsets.OrderBy(o => (o.x, o.y)));
        Assert.Equal(footprint, shape.IndexTilePairs.Select(p => p.index).OrderBy(o => (o.x, o.y)));
        // Here the order does count: tile i of Tiles must be the tile of pair i.
        Assert.Equal(shape.Tiles, shape.IndexTilePairs.Select(p => p.tile));
        // Tiles sit at whole-cell offsets from the origin cell, at full size.
        foreach (var pair in shape.IndexTilePairs)
            Assert.Equal(new Vector3(pair.index.x, pair.index.y, 0f), pair.tile.Transform.LocalPosition);
        Assert.Equal(ShapeCatalogue.GetSize(kind), shape.Size);
        Assert.Equal(new Vector3(shape.Size.x, shape.Size.y, 0f), shape.Length);
        Assert.Equal(ShapeCatalogue.GetMaxOffset(kind), shape.GetMaxOffset());

        var handle = shape.GrabHandle!;
        Assert.Equal(ShapeGrabHandle.Tag, handle.GameObject.Tag);
        Assert.Same(shape, handle.GameObject.GetComponent<ShapeGrabHandle>()!.Owner);
        Assert.NotNull(handle.GameObject.GetComponent<BoxCollider>());
        // The handle's place depends on the shape's length but its scale does not. A length of 5
        // by 1 gives x = 2.5 - 2.5 = 0 and y = 0.5 - 2.5 = -2, with the same scale of 5.
        Assert.Equal(new Vector3(shape.Length.X / 2 - 2.5f, shape.Length.Y / 2 - 2.5f, -2.5f), handle.LocalPosition);
        Assert.Equal(new Vector3(5f), handle.LocalScale);
        // A new shape starts at the small scale, while the tile offsets above are local and stay
        // whole cells.
        Assert.Equal(new Vector3(Shape.SmallScaleCoef), shape.Transform.LocalScale);
    }

    [Fact]
    public void The_controllers_template_lists_cover_every_kind_once_the_small_ones_by_size_and_friendly_revives()
    {
        using var s = new BoardScene();
        // Compared as sequences, so the templates must follow the enum's order with no kind
        // missing or repeated.
        Assert.Equal(Enum.GetValues<ShapeName>(), s.Controller.shapeTemplates.Select(t => t.ShapeName));
        var small = s.Controller.notLongShapeTemplatesSortedBySize;
        // Sorted by kind on both sides, because this list has an order of its own, which the next
        // assertion checks.
        Assert.Equal(Enum.GetValues<ShapeName>().Where(ShapeCatalogue.FitsThreeByThree).OrderBy(k => k), small.Select(t => t.ShapeName).OrderBy(k => k));
        // The list is compared with a sorted copy of its tile counts, so counts may repeat but
        // must not fall.
        Assert.Equal(small.Select(t => t.TileCount).OrderBy(n => n), small.Select(t => t.TileCount));
        // A revive tray takes three different kinds, so fewer than three templates could not fill
        // it.
        Assert.True(s.Controller.reviveShapeTemplates.Count >= 3);
        Assert.All(s.Controller.reviveShapeTemplates, t => Assert.True(t.TileCount <= 3));
    }

    [Fact]
    public void A_shape_lies_in_its_slot_with_its_half_size_box_on_the_slot()
    {
        using var s = new BoardScene();
        var tall = s.Controller.CreateShape(ShapeName.Rect2x3_V, TileType.Red);
        var set = s.Controller.shapeSetTemplate!.Instantiate(null, Vector3.Zero);
        // The slot is moved before InitShapes, which places the shape from the slot's position.
        set.SlotPlaces[0].Position = new Vector3(1f, -4f, 0f);
        set.InitShapes([tall]);
        // At half size, a shape 2 wide and 3 high takes 1 by 1.5. Its origin goes back by half of
        // that from the slot at (1, -4): 1 - 0.5 = 0.5 and -4 - 0.75 = -4.75.
        Assert.Equal(new Vector3(0.5f, -4.75f, 0f), tall.Transform.Position);
        // InitShapes only places the shape; it stays hidden until the tray is activated.
        Assert.False(tall.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tray_brings_its_shapes_in_one_after_another()
    {
        using var s = new BoardScene(frameTime: 0.01f);
        var shapes = new List<Shape>
        {
            s.Controller.CreateShape(ShapeName.OnePoint, TileType.Red),
            s.Controller.CreateShape(ShapeName.Line2_H, TileType.Red),
            s.Controller.CreateShape(ShapeName.Sq2x2, TileType.Red),
        };
        var set = s.Controller.shapeSetTemplate!.Instantiate(null, Vector3.Zero);
        set.InitShapes(shapes);
        var start = s.Now;
        set.Activate();
        // Zero means not seen yet, so each slot keeps the time of the first frame in which its
        // shape is active.
        var shown = new double[3];
        s.StepUntil(() =>
        {
            for (var i = 0; i < 3; i++)
                if (shown[i] == 0 && shapes[i].GameObject.ActiveSelf)
                    shown[i] = s.Now - start;
            return shown.All(t => t > 0);
        });
        // The first shape appears after 0.05 seconds and the others 0.1 apart. Frames of 0.01
        // seconds are fine enough to tell these times apart after rounding.
        Assert.Equal([0.05, 0.15, 0.25], shown.Select(t => Math.Round(t, 2)));
    }

    [Fact]
    public void A_tray_refuses_a_second_filling_and_a_shape_it_does_not_hold()
    {
        using var s = new BoardScene();
        var first = s.Controller.CreateShape(ShapeName.OnePoint, TileType.Red);
        var set = s.Controller.shapeSetTemplate!.Instantiate(null, Vector3.Zero);
        set.InitShapes([first]);
        // The second call logs an error and does not throw; the tray keeps its first shape.
        set.InitShapes([s.Controller.CreateShape(ShapeName.Sq3x3, TileType.Red)]);
        Assert.Equal(1, Log.Count(LogLevel.Error, "Shapes inited before!"));
        Assert.Equal([first], set.shapes);

        // This shape was never in the tray, so the removal is refused with a log entry and the
        // list stays as it was.
        set.RemoveShape(s.Controller.CreateShape(ShapeName.Sq3x3, TileType.Red));
        Assert.Equal(1, Log.Count(LogLevel.Error, "Shape doesn't exist in shape-set!"));
        Assert.Equal([first], set.shapes);
    }

    [Fact]
    public void Deactivating_a_tray_destroys_what_it_still_holds()
    {
        using var s = new BoardScene();
        var set = s.Controller.shapeSetTemplate!.Instantiate(null, Vector3.Zero);
        // Deactivating an unfilled tray is allowed and does not count as its filling, so
        // InitShapes still works afterwards.
        set.Deactivate();
        var a = s.Controller.CreateShape(ShapeName.OnePoint, TileType.Red);
        var b = s.Controller.CreateShape(ShapeName.Line2_V, TileType.Red);
        set.InitShapes([a, b]);
        set.Deactivate();
        // The shapes are checked for destruction only after one more step.
        s.Host.Step();
        Assert.Empty(set.shapes);
        Assert.True(a.GameObject.IsDestroyed && b.GameObject.IsDestroyed);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Max_offset_is_cached_but_recomputed_while_it_reads_zero()
    {
        using var s = new BoardScene();
        var one = s.Controller.CreateShape(ShapeName.OnePoint, TileType.Red);
        // For a single cell zero is the right answer, and a second read must give it again.
        Assert.Equal(BoardIndex.Zero, one.GetMaxOffset());
        Assert.Equal(BoardIndex.Zero, one.GetMaxOffset());
        var line = s.Controller.CreateShape(ShapeName.Line5_H, TileType.Red);
        Assert.Equal(new BoardIndex(4, 0), line.GetMaxOffset());
        // With this cell the maximum would be (4, 9), but the value from the read above is reused.
        // Code that edits indexOffsets after the first read still gets the old maximum.
        line.indexOffsets.Add(new BoardIndex(0, 9));
        Assert.Equal(new BoardIndex(4, 0), line.GetMaxOffset());
    }

    [Fact]
    public void Tile_types_change_for_the_whole_shape_or_for_one_tile()
    {
        using var s = new BoardScene();
        var one = s.Controller.CreateShape(ShapeName.OnePoint, TileType.Red);
        one.ChangeTileType(TileType.Gem_Green);
        Assert.Equal(TileType.Gem_Green, one.Tiles[0].type);

        var square = s.Controller.CreateShape(ShapeName.Sq3x3, TileType.Yellow);
        Assert.All(square.Tiles, t => Assert.Equal(TileType.Yellow, t.type));
        // A gem type changes just one of the nine tiles, which leaves 9 - 1 = 8 yellow. In the
        // single-cell shape above, that one tile is the whole shape.
        square.ChangeTileType(TileType.Gem_Red);
        Assert.Single(square.Tiles, t => t.type == TileType.Gem_Red);
        Assert.Equal(8, square.Tiles.Count(t => t.type == TileType.Yellow));
    }

    [Fact]
    public void Rescaling_sets_or_animates_the_size()
    {
        using var s = new BoardScene();
        var shape = s.Controller.CreateShape(ShapeName.Sq2x2, TileType.Red);
        shape.Rescale(true, instant: true);
        // No step comes before this check: an instant rescale sets the size within the call.
        Assert.Equal(Vector3.One, shape.Transform.LocalScale);
        shape.Rescale(false, instant: false);
        s.Host.StepSeconds(0.06f);
        // After 0.06 seconds the size must lie between small and full, and the range leaves out
        // both ends, so a jump fails. After 0.16 seconds in all it must be exactly small.
        Assert.InRange(shape.Transform.LocalScale.X, 0.51f, 0.99f);
        s.Host.StepSeconds(0.1f);
        Assert.Equal(new Vector3(Shape.SmallScaleCoef), shape.Transform.LocalScale);
    }
}
