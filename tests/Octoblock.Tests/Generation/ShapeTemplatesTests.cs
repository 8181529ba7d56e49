/*
 * Checks the shape templates against the shape catalogue, which serves as the source of expected
 * values: a template's list position, footprint and largest offset must agree with it. The derived
 * lists for three-by-three candidates and revives are then checked for membership, size and
 * repeats.
 */
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;

namespace Octoblock.Tests.Generation;

public class ShapeTemplatesTests
{
    [Fact]
    public void Every_kind_has_one_template_in_kind_order_with_its_footprint()
    {
        Assert.Equal(ShapeCatalogue.KindCount, ShapeTemplates.All.Count);
        for (var i = 0; i < ShapeTemplates.All.Count; i++)
        {
            var t = ShapeTemplates.All[i];
            // The cast ties list position to enum value, so the two orders have to change
            // together.
            Assert.Equal((ShapeName)i, t.ShapeName);
            Assert.Equal(ShapeCatalogue.GetFootprint(t.ShapeName), t.indexOffsets);
            Assert.Equal(ShapeCatalogue.GetMaxOffset(t.ShapeName), t.GetMaxOffset());
        }
    }

    [Fact]
    public void The_three_by_three_candidates_are_every_fitting_kind_by_size()
    {
        var list = ShapeTemplates.NotLongSortedBySize;
        var expected = ShapeCatalogue.AllKinds().Where(ShapeCatalogue.FitsThreeByThree).ToHashSet();

        Assert.Equal(37, list.Count);
        Assert.True(expected.SetEquals(list.Select(t => t.ShapeName)));
        // SetEquals ignores repeats, so a kind listed twice would show only here and in the count.
        Assert.Equal(list.Count, list.Select(t => t.ShapeName).Distinct().Count());
        for (var i = 1; i < list.Count; i++)
            Assert.True(list[i - 1].TileCount <= list[i].TileCount, $"{list[i - 1]} before {list[i]}");
        // The list must hold the shared instances that Get returns, not equal copies.
        Assert.All(list, t => Assert.Same(ShapeTemplates.Get(t.ShapeName), t));
    }

    [Fact]
    public void Revive_kinds_are_small_and_different()
    {
        var revive = ShapeTemplates.Revive;

        Assert.True(revive.Count >= 3);
        Assert.Equal(revive.Count, revive.Select(t => t.ShapeName).Distinct().Count());
        Assert.All(revive, t => Assert.True(t.TileCount <= 3, $"{t} has {t.TileCount} tiles"));
    }
}
