/*
 * Checks the tables that give a shape and position for each of the 512 patterns of a 3x3 block,
 * one table completing columns from the left (lToR) and one completing rows from the bottom
 * (bToT). A pattern's code is its index, with cell (dx, dy) as bit dx + 3 * dy. The constructor
 * builds the tables through UseDefaultContext. The tests check the coding, chosen entries, rules
 * that hold over all codes but the full block, and, with another candidate order, every entry
 * against ReferenceGenerator.
 */
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;
using static Octoblock.Tests.Generation.GenerationTestKit;

namespace Octoblock.Tests.Generation;

[Collection("Static")]
public class PatternTableTests : GeneratorTest
{
    public PatternTableTests() => UseDefaultContext();

    static int IndexOf(ShapeName kind) => ShapeSetAlgorithm.FindTemplateIndex(kind);

    [Theory]
    [InlineData("2,2", 256)]
    [InlineData("0,0", 1)]
    [InlineData("0,0 1,0 2,0 0,1 0,2", 79)]
    [InlineData("", 0)]
    public void Pattern_code_sets_bit_dx_plus_three_dy(string cells, int expected)
    {
        // Each item is one digit, a comma and one digit, so characters 0 and 2 are x and y. The
        // five cells of the third case set bits 0, 1, 2, 3 and 6: 1 + 2 + 4 + 8 + 64 = 79.
        var part = new bool[3, 3];
        foreach (var c in cells.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            part[c[0] - '0', c[2] - '0'] = true;

        Assert.Equal(expected, ShapeSetAlgorithm.ConvertBool3x3ToBinary(part));
    }

    [Fact]
    public void A_block_is_read_with_x_first_from_its_lower_left_cell()
    {
        // Seen from (3, 2), the first two cells become (0, 0) and (2, 2), the bits 1 and 256. Cell
        // (2, 2) lies just left of the block and must not be read.
        var table = WithCells((3, 2), (5, 4), (2, 2));

        var part = ShapeSetAlgorithm.ConvertPartOfTableToBool3x3(ref table, 3, 2);

        Assert.True(part[0, 0]);
        Assert.True(part[2, 2]);
        Assert.Equal(1 + 256, ShapeSetAlgorithm.ConvertBool3x3ToBinary(part));
    }

    public static TheoryData<int, ShapeName, int, int, ShapeName, int, int> Entries => new()
    {
        // Empty block: the exact fill wins.
        { 0, ShapeName.Sq3x3, 0, 0, ShapeName.Sq3x3, 0, 0 },
        // Bottom row occupied: nothing fits at py = 0, the exact fill comes at (0, 1).
        { 7, ShapeName.Rect2x3_H, 0, 1, ShapeName.Rect2x3_H, 0, 1 },
        // Only the bottom-left cell: the largest kind completing column 0, the smallest completing row 0.
        { 1, ShapeName.Rect2x3_H, 0, 1, ShapeName.Line2_H, 1, 0 },
        // All but (0, 0) and (2, 0): a single cell completes both left columns; no single kind completes
        // the bottom row, so that entry keeps its default.
        { 506, ShapeName.OnePoint, 0, 0, ShapeName.OnePoint, 0, 0 },
        // A full block has no candidates and keeps the defaults.
        { 511, ShapeName.OnePoint, 0, 0, ShapeName.OnePoint, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Pattern_entries(int code, ShapeName l, int lx, int ly, ShapeName b, int bx, int by)
    {
        Assert.Equal(new ShapeInfo(l, lx, ly), ShapeSetAlgorithm.lToR[code]);
        Assert.Equal(new ShapeInfo(b, bx, by), ShapeSetAlgorithm.bToT[code]);
        Assert.Equal(IndexOf(l), ShapeSetAlgorithm.lToR[code].shapeIndex);
    }

    [Fact]
    public void Bottom_to_top_never_takes_a_kind_that_completes_no_bottom_row()
    {
        // Stops before 511, the full block, which has no candidates.
        for (var code = 0; code < 511; code++)
        {
            var e = ShapeSetAlgorithm.bToT[code];
            var filled = code;
            // Lays the shape over the pattern in the same bit order; bits 0 to 2 are the bottom
            // row. For code 1 the entry is Line2_H at (1, 0), which adds bits 1 and 2 and gives 1
            // + 2 + 4 = 7.
            foreach (var o in ShapeTemplates.Get(e.shapeName).indexOffsets)
                filled |= 1 << (e.posOffsetX + o.x + 3 * (e.posOffsetY + o.y));
            var isDefault = e == new ShapeInfo(ShapeName.OnePoint, 0, 0);
            Assert.True(isDefault || (filled & 7) == 7, $"code {code}: {e}");
        }
    }

    [Fact]
    public void Left_to_right_always_proposes_a_kind_that_fits_the_block()
    {
        // The full block, 511, is left out because its default OnePoint would land on an occupied
        // cell.
        for (var code = 0; code < 511; code++)
        {
            var part = new bool[3, 3];
            for (var i = 0; i < 9; i++)
                part[i % 3, i / 3] = (code & (1 << i)) != 0;
            var e = ShapeSetAlgorithm.lToR[code];
            Assert.True(ShapeSetAlgorithm.DoesShapeAccomodateInTablePart3x3(ShapeTemplates.Get(e.shapeName), ref part, e.posOffsetX, e.posOffsetY), $"code {code}: {e}");
        }
    }

    [Fact]
    public void A_run_of_four_never_fits_a_block()
    {
        // The block is empty, so only the check of the shape's size can refuse the line.
        var part = new bool[3, 3];
        var line = ShapeTemplates.Get(ShapeName.Line4_H);
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
                Assert.False(ShapeSetAlgorithm.DoesShapeAccomodateInTablePart3x3(line, ref part, x, y));
    }

    [Fact]
    public void Accommodation_tests_the_box_and_the_covered_elements()
    {
        var part = new bool[3, 3];
        part[0, 0] = true;
        var corner = ShapeTemplates.Get(ShapeName.SmlL_TR);

        // The same occupied corner lets SmlL_TR through, since it leaves that element of its box
        // open, but stops SmlL_BL, which covers it. At x = 2 the box would pass the block's right
        // edge.
        Assert.True(ShapeSetAlgorithm.DoesShapeAccomodateInTablePart3x3(corner, ref part, 0, 0));
        Assert.False(ShapeSetAlgorithm.DoesShapeAccomodateInTablePart3x3(ShapeTemplates.Get(ShapeName.SmlL_BL), ref part, 0, 0));
        Assert.False(ShapeSetAlgorithm.DoesShapeAccomodateInTablePart3x3(corner, ref part, 2, 0));
    }

    [Fact]
    public void Building_again_gives_the_same_tables()
    {
        // Cloned because the rebuild may write into the same arrays, which would compare them with
        // themselves.
        var l = (ShapeInfo[])ShapeSetAlgorithm.lToR.Clone();
        var b = (ShapeInfo[])ShapeSetAlgorithm.bToT.Clone();

        ShapeSetAlgorithm.InitPart3x3Lists();

        Assert.Equal(l, ShapeSetAlgorithm.lToR);
        Assert.Equal(b, ShapeSetAlgorithm.bToT);
    }

    [Fact]
    public void Among_equal_sizes_the_candidate_list_order_decides()
    {
        var defaultOrder = (ShapeInfo[])ShapeSetAlgorithm.lToR.Clone();
        // Same sizes, each size's kinds in reverse order.
        var notLong = ShapeTemplates.NotLongSortedBySize
            .Select((t, i) => (t, i))
            .OrderBy(p => p.t.TileCount)
            .ThenByDescending(p => p.i)
            .Select(p => p.t)
            .ToList();
        // The context has to be set before the tables are built, since the build takes its
        // candidates from it.
        ShapeSetAlgorithm.Context = new ShapeGenerationContext(ShapeTemplates.All, notLong, ShapeTemplates.Revive);
        ShapeSetAlgorithm.InitPart3x3Lists();
        var reference = new ReferenceGenerator(ShapeTemplates.All, notLong);

        for (var code = 0; code < 512; code++)
        {
            Assert.Equal(Convert(reference.LToR[code]), ShapeSetAlgorithm.lToR[code]);
            Assert.Equal(Convert(reference.BToT[code]), ShapeSetAlgorithm.bToT[code]);
        }
        // Shows that the new order changed at least one entry; without that, the loop above would
        // also pass if the order were ignored.
        Assert.NotEqual(defaultOrder, ShapeSetAlgorithm.lToR);
    }

    static ShapeInfo Convert(ReferenceGenerator.Info i) => new(i.Kind, i.X, i.Y);
}
