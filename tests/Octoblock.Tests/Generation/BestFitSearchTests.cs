using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;
using static Octoblock.Tests.Generation.GenerationTestKit;

namespace Octoblock.Tests.Generation;

[Collection("Static")]
public class BestFitSearchTests : GeneratorTest
{
    public BestFitSearchTests() => UseDefaultContext();

    static ShapeInfo At(ShapeName kind, int x, int y) => new(kind, x, y);

    static void AssertBands(AllSuitableShapesInfo r, params (int[] indices, int lines, int points)[] expected)
    {
        Assert.Equal(expected.Length, r.matchingInfos.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].indices, r.matchingInfos[i].indices);
            Assert.Equal(expected[i].lines, r.matchingInfos[i].totalFilledLines);
            Assert.Equal(expected[i].points, r.matchingInfos[i].totalPoints);
        }
    }

    [Fact]
    public void Empty_board_horizontal_run()
    {
        var table = new Table();

        var r = ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref table);

        Assert.Equal(
        [
            At(ShapeName.Sq3x3, 0, 0), At(ShapeName.Sq3x3, 3, 0), At(ShapeName.Rect2x3_V, 6, 0),
            At(ShapeName.Sq3x3, 0, 3), At(ShapeName.Sq3x3, 3, 3), At(ShapeName.Rect2x3_V, 6, 3),
            // Row 5's band is swept: rows 6 and 7 close over the bottom-row pattern, then the corner.
            At(ShapeName.Rect2x3_H, 0, 6), At(ShapeName.Rect2x3_H, 3, 6), At(ShapeName.Sq2x2, 6, 6),
        ], r.allShapeInfos);
        AssertBands(r, ([0, 1, 2], 3, 0), ([3, 4, 5], 3, 0), ([6, 7, 8], 3, 0));
        Assert.Equal(0, table.GetNumOfFilledTiles());
    }

    [Fact]
    public void Empty_board_vertical_run()
    {
        var table = new Table();

        var r = ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Vert(ref table);

        Assert.Equal(
        [
            At(ShapeName.Sq3x3, 0, 0), At(ShapeName.Sq3x3, 0, 3), At(ShapeName.Rect2x3_H, 0, 6),
            At(ShapeName.Sq3x3, 3, 0), At(ShapeName.Sq3x3, 3, 3), At(ShapeName.Rect2x3_H, 3, 6),
            At(ShapeName.Rect2x3_V, 6, 0), At(ShapeName.Rect2x3_V, 6, 3), At(ShapeName.Sq2x2, 6, 6),
        ], r.allShapeInfos);
        AssertBands(r, ([0, 1, 2], 3, 0), ([3, 4, 5], 3, 0), ([6, 7, 8], 3, 0));
    }

    [Fact]
    public void Two_empty_rows_take_two_wide_rectangles_and_a_square()
    {
        // Rows 0 and 1 empty, row 2 holds tiles: the band of row 0 is not three empty rows.
        var table = Parse("""
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            X.X.X.X.
            ........
            ........
            """);

        var r = ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref table);

        Assert.Equal([At(ShapeName.Rect2x3_H, 0, 0), At(ShapeName.Rect2x3_H, 3, 0), At(ShapeName.Sq2x2, 6, 0)], r.allShapeInfos[..3]);
        Assert.Equal([0, 1, 2], r.matchingInfos[0].indices);
        Assert.Equal(2, r.matchingInfos[0].totalFilledLines);
        Assert.Equal(0, r.matchingInfos[0].totalPoints);
    }

    // Proposals as kind and x; all lie in row 4.
    public static TheoryData<string, (ShapeName kind, int x)[], int> LowRows => new()
    {
        { "...X....", [(ShapeName.Line3_H, 0), (ShapeName.Line4_H, 4)], 1 },
        { "........", [(ShapeName.Line5_H, 0), (ShapeName.Line3_H, 5)], 0 },
        { "X.......", [(ShapeName.Line5_H, 1), (ShapeName.Line2_H, 6)], 1 },
        { "XX.X.XXX", [(ShapeName.OnePoint, 2), (ShapeName.OnePoint, 4)], 6 },
        { "XXXXXXXX", [], 8 },
    };

    [Theory]
    [MemberData(nameof(LowRows))]
    public void Filling_a_nearly_empty_row(string row, (ShapeName kind, int x)[] expected, int points)
    {
        var table = new Table();
        for (var x = 0; x < 8; x++)
            table[x, 4] = row[x] == 'X';
        table[0, 5] = true; // the next row is not empty
        var info = new AllSuitableShapesInfo();

        ShapeSetAlgorithm.FillTheLowFilledRow(ref table, ref info, 4);

        Assert.Equal(expected.Select(p => At(p.kind, p.x, 4)), info.allShapeInfos);
        AssertBands(info, ([.. Enumerable.Range(0, expected.Length)], 1, points));
        Assert.True(table.IsRowFull(4));
        Assert.Equal(1, table.GetRowFilledCount(5));
    }

    [Fact]
    public void Filling_a_nearly_empty_column_goes_upwards()
    {
        var table = WithCells((2, 1));
        var info = new AllSuitableShapesInfo();
        info.allShapeInfos.Add(At(ShapeName.OnePoint, 7, 7));

        ShapeSetAlgorithm.FillTheLowFilledCol(ref table, ref info, 2);

        Assert.Equal([At(ShapeName.OnePoint, 7, 7), At(ShapeName.OnePoint, 2, 0), At(ShapeName.Line5_V, 2, 2), At(ShapeName.OnePoint, 2, 7)], info.allShapeInfos);
        AssertBands(info, ([1, 2, 3], 1, 1));
        Assert.True(table.IsColFull(2));
    }

    [Fact]
    public void The_repeat_budget_belongs_to_the_whole_sweep()
    {
        // With single cells as the only candidates every proposal fills one cell, so the budget binds.
        // Row 0's band: block 0 takes four proposals and block 1 and 2 three each, each spending one
        // repeat per proposal (the last one on a handling that then skips the block, its left column
        // now full); that is all ten, so blocks 3, 4 and 5 get one proposal each: 13 in all.
        ShapeSetAlgorithm.Context = new ShapeGenerationContext(ShapeTemplates.All, [ShapeTemplates.Get(ShapeName.OnePoint)], ShapeTemplates.Revive);
        ShapeSetAlgorithm.InitPart3x3Lists();
        var table = WithCells((0, 0), (7, 0));

        var r = ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref table);

        Assert.Equal(13, r.matchingInfos[0].indices.Count);
        Assert.All(r.matchingInfos[0].indices, i => Assert.Equal(ShapeName.OnePoint, r.allShapeInfos[i].shapeName));
        var reference = new ReferenceGenerator(ShapeTemplates.All, [ShapeTemplates.Get(ShapeName.OnePoint)]);
        Assert.Equal(13, reference.Horizontal(ReferenceGenerator.Board.FromTable(table)).Bands[0].Indices.Count);
    }

    [Fact]
    public void A_sweep_that_proposes_nothing_gives_an_empty_band_that_taking_skips()
    {
        // Rows 5 to 7 are full: their sweep proposes nothing but still records its band.
        var table = Parse("""
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            ........
            ........
            ........
            ........
            ........
            """);
        var horiz = ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref table);
        var vert = ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Vert(ref table);
        Assert.Empty(horiz.matchingInfos[^1].indices);
        Assert.Equal(24, horiz.matchingInfos[^1].totalPoints);

        horiz.SortMatchingInfos();
        vert.SortMatchingInfos();
        var list = new List<ShapeName>();
        ShapeSetAlgorithm.AddBestSuitingShapesToList(ref horiz, ref vert, ref list, 1);

        // Sorted first, the empty band gives nothing; of the two remaining bands (0 points each) the
        // three-step sort put the two-row band of row 3 ahead of the three-row band of row 0.
        Assert.Empty(horiz.matchingInfos[0].indices);
        Assert.Equal([ShapeName.Rect2x3_H], list);
    }

    public static TheoryData<int[], int[]> SortCases => new()
    {
        { [5, 5], [0, 1] },
        { [1, 3], [1, 0] },
        { [2, 2, 2], [0, 1, 2] },
        // Three entries: compare-and-swap (1st, 2nd), (1st, 3rd), (2nd, 3rd) reverses the two equal ones.
        { [1, 1, 2], [2, 1, 0] },
        { [1, 2, 1], [1, 0, 2] },
        { [3, 1, 2], [0, 2, 1] },
        // Four or more keep band order among equals.
        { [1, 1, 1, 2], [3, 0, 1, 2] },
        { [0, 3, 3, 1, 3, 0], [1, 2, 4, 3, 0, 5] },
    };

    [Theory]
    [MemberData(nameof(SortCases))]
    public void Sorting_bands_by_points(int[] points, int[] expectedOrder)
    {
        var r = new AllSuitableShapesInfo();
        for (var i = 0; i < points.Length; i++)
            r.matchingInfos.Add(new MatchingInfo([i], 0, points[i]));

        r.SortMatchingInfos();

        Assert.Equal(expectedOrder, r.matchingInfos.Select(m => m.indices[0]));
    }

    static AllSuitableShapesInfo Result(params (int points, ShapeName[] kinds)[] bands)
    {
        var r = new AllSuitableShapesInfo();
        foreach (var (points, kinds) in bands)
        {
            var indices = new List<int>();
            foreach (var k in kinds)
            {
                indices.Add(r.allShapeInfos.Count);
                r.allShapeInfos.Add(new ShapeInfo(k, 0, 0));
            }
            r.matchingInfos.Add(new MatchingInfo(indices, 1, points));
        }
        return r;
    }

    public static TheoryData<int, int, int, ShapeName[]> TakeCases => new()
    {
        // Equal best points: horizontal first.
        { 0, 8, 2, [ShapeName.T_B, ShapeName.T_T] },
        // A limit of 0 or less still takes one (the limit is tested after the append).
        { 0, 8, 0, [ShapeName.T_B] },
        { 0, 8, -3, [ShapeName.T_B] },
        // The vertical band is worth more.
        { 0, 9, 1, [ShapeName.S_V] },
        // Past the primary result the other direction goes on counting.
        { 0, 8, 3, [ShapeName.T_B, ShapeName.T_T, ShapeName.OnePoint] },
        // Already holding two kinds: one more and the list is full.
        { 2, 8, 3, [ShapeName.Sq2x2, ShapeName.Sq2x2, ShapeName.T_B] },
        // Holding three: one is still appended, then the check stops it.
        { 3, 8, 2, [ShapeName.Sq2x2, ShapeName.Sq2x2, ShapeName.Sq2x2, ShapeName.T_B] },
    };

    [Theory]
    [MemberData(nameof(TakeCases))]
    public void Taking_best_fitting_kinds(int alreadyInList, int vertPoints, int max, ShapeName[] expected)
    {
        var horiz = Result((8, [ShapeName.T_B]), (3, [ShapeName.T_T]));
        var vert = Result((vertPoints, [ShapeName.S_V, ShapeName.OnePoint]));
        if (vertPoints == 8)
            vert = Result((8, [ShapeName.OnePoint]));
        var list = Enumerable.Repeat(ShapeName.Sq2x2, alreadyInList).ToList();

        ShapeSetAlgorithm.AddBestSuitingShapesToList(ref horiz, ref vert, ref list, max);

        Assert.Equal(expected, list);
    }

    [Fact]
    public void Taking_from_results_without_bands()
    {
        var none = new AllSuitableShapesInfo();
        var vert = Result((0, [ShapeName.L_H_LB]));
        var list = new List<ShapeName>();

        ShapeSetAlgorithm.AddBestSuitingShapesToList(ref none, ref vert, ref list, 2);
        ShapeSetAlgorithm.AddBestSuitingShapesToList(ref vert, ref none, ref list, 1);

        Assert.Equal([ShapeName.L_H_LB, ShapeName.L_H_LB], list);
    }

    [Fact]
    public void The_runs_leave_the_callers_table_alone()
    {
        foreach (var table in RandomBoards(50, seed: 3))
        {
            var t = table;
            var before = t.Cells;
            ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref t);
            ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Vert(ref t);
            Assert.Equal(before, t.Cells);
        }
    }
}
