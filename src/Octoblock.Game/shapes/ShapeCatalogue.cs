/*
 * Holds one fixed table of cell offsets, built when the class is initialised and indexed by the
 * integer value of the kind. Build writes each row through P, and the lookups and box measures
 * read the rows without changing them. ShapeTemplates takes its footprints and its array length
 * from here, so table, count and enum values must stay in step.
 */
using Octoblock.Game.Model;

namespace Octoblock.Game.Shapes;

/// <summary>
/// The footprint of every kind: cell offsets from the lower-left corner of its bounding box.
/// Templates, the occupancy table and the pattern tables all read these.
/// </summary>
public static class ShapeCatalogue
{
    /// <summary>
    /// Length of the table and the bound of AllKinds. A kind whose value reaches this number makes
    /// Build throw during type initialisation.
    /// </summary>
    public const int KindCount = 41;

    static readonly BoardIndex[][] Footprints = Build();

    /// <summary>
    /// Hands out the stored array itself, not a copy, so all holders of a kind's footprint share
    /// it.
    /// </summary>
    public static IReadOnlyList<BoardIndex> GetFootprint(ShapeName kind) => Footprints[(int)kind];

    public static int GetTileCount(ShapeName kind) => Footprints[(int)kind].Length;

    /// <summary>Largest dx and dy of the footprint (box width − 1, box height − 1).</summary>
    public static BoardIndex GetMaxOffset(ShapeName kind)
    {
        // Starting at zero is enough because offsets are never negative: S_HL has x up to 2 and y
        // up to 1, giving (2, 1).
        int mx = 0, my = 0;
        foreach (var o in Footprints[(int)kind])
        {
            mx = Math.Max(mx, o.x);
            my = Math.Max(my, o.y);
        }
        return new BoardIndex(mx, my);
    }

    /// <summary>Width and height of the bounding box in cells.</summary>
    public static BoardIndex GetSize(ShapeName kind)
    {
        var m = GetMaxOffset(kind);
        // Offsets count from zero, hence the added one: Line4_H has largest offset (3, 0) and size
        // (4, 1).
        return new BoardIndex(m.x + 1, m.y + 1);
    }

    /// <summary>Kinds whose box is at most 3 × 3 (all but the runs of four and five).</summary>
    public static bool FitsThreeByThree(ShapeName kind)
    {
        var m = GetMaxOffset(kind);
        return m.x <= 2 && m.y <= 2;
    }

    public static IEnumerable<ShapeName> AllKinds()
    {
        for (var i = 0; i < KindCount; i++)
            yield return (ShapeName)i;
    }

    /// <summary>
    /// Reads the numbers as x, y pairs, so 0, 0, 1, 1 becomes cells (0, 0) and (1, 1). An odd last
    /// number would be dropped silently.
    /// </summary>
    static BoardIndex[] P(params int[] xy)
    {
        var r = new BoardIndex[xy.Length / 2];
        for (var i = 0; i < r.Length; i++)
            r[i] = new BoardIndex(xy[2 * i], xy[2 * i + 1]);
        return r;
    }

    static BoardIndex[][] Build()
    {
        // Rows start as null, and a kind left unassigned would fail at its first measure.
        var f = new BoardIndex[KindCount][];
        f[(int)ShapeName.OnePoint] = P(0, 0);
        // The suffix names the corner where the arms meet, here (0, 0).
        f[(int)ShapeName.BigL_BL] = P(0, 0, 1, 0, 2, 0, 0, 1, 0, 2);
        f[(int)ShapeName.BigL_BR] = P(0, 0, 1, 0, 2, 0, 2, 1, 2, 2);
        f[(int)ShapeName.BigL_TL] = P(0, 0, 0, 1, 0, 2, 1, 2, 2, 2);
        f[(int)ShapeName.BigL_TR] = P(2, 0, 2, 1, 0, 2, 1, 2, 2, 2);
        // L_H kinds are two wide and three high, L_V kinds the reverse.
        f[(int)ShapeName.L_H_LB] = P(0, 0, 1, 0, 0, 1, 0, 2);
        f[(int)ShapeName.L_H_LT] = P(0, 0, 0, 1, 0, 2, 1, 2);
        f[(int)ShapeName.L_H_RB] = P(0, 0, 1, 0, 1, 1, 1, 2);
        f[(int)ShapeName.L_H_RT] = P(1, 0, 1, 1, 0, 2, 1, 2);
        f[(int)ShapeName.L_V_LB] = P(0, 0, 1, 0, 2, 0, 0, 1);
        f[(int)ShapeName.L_V_LT] = P(0, 0, 0, 1, 1, 1, 2, 1);
        f[(int)ShapeName.L_V_RB] = P(0, 0, 1, 0, 2, 0, 2, 1);
        f[(int)ShapeName.L_V_RT] = P(2, 0, 0, 1, 1, 1, 2, 1);
        f[(int)ShapeName.Line2_H] = P(0, 0, 1, 0);
        f[(int)ShapeName.Line2_V] = P(0, 0, 0, 1);
        f[(int)ShapeName.Line3_H] = P(0, 0, 1, 0, 2, 0);
        f[(int)ShapeName.Line3_V] = P(0, 0, 0, 1, 0, 2);
        f[(int)ShapeName.Line4_H] = P(0, 0, 1, 0, 2, 0, 3, 0);
        f[(int)ShapeName.Line4_V] = P(0, 0, 0, 1, 0, 2, 0, 3);
        f[(int)ShapeName.Line5_H] = P(0, 0, 1, 0, 2, 0, 3, 0, 4, 0);
        f[(int)ShapeName.Line5_V] = P(0, 0, 0, 1, 0, 2, 0, 3, 0, 4);
        // Here H is the wide box, three by two, unlike in the L kinds.
        f[(int)ShapeName.Rect2x3_H] = P(0, 0, 1, 0, 2, 0, 0, 1, 1, 1, 2, 1);
        f[(int)ShapeName.Rect2x3_V] = P(0, 0, 1, 0, 0, 1, 1, 1, 0, 2, 1, 2);
        f[(int)ShapeName.S_H] = P(0, 0, 1, 0, 1, 1, 2, 1);
        f[(int)ShapeName.S_HL] = P(1, 0, 2, 0, 0, 1, 1, 1);
        f[(int)ShapeName.S_V] = P(1, 0, 0, 1, 1, 1, 0, 2);
        f[(int)ShapeName.S_VL] = P(0, 0, 0, 1, 1, 1, 1, 2);
        f[(int)ShapeName.SmlL_BL] = P(0, 0, 1, 0, 0, 1);
        f[(int)ShapeName.SmlL_BR] = P(0, 0, 1, 0, 1, 1);
        f[(int)ShapeName.SmlL_TL] = P(0, 0, 0, 1, 1, 1);
        f[(int)ShapeName.SmlL_TR] = P(1, 0, 0, 1, 1, 1);
        f[(int)ShapeName.Sq2x2] = P(0, 0, 1, 0, 0, 1, 1, 1);
        f[(int)ShapeName.Sq3x3] = P(0, 0, 1, 0, 2, 0, 0, 1, 1, 1, 2, 1, 0, 2, 1, 2, 2, 2);
        // The suffix names the side holding the bar of three.
        f[(int)ShapeName.T_B] = P(0, 0, 1, 0, 2, 0, 1, 1);
        f[(int)ShapeName.T_L] = P(0, 0, 0, 1, 1, 1, 0, 2);
        f[(int)ShapeName.T_R] = P(1, 0, 0, 1, 1, 1, 1, 2);
        f[(int)ShapeName.T_T] = P(1, 0, 0, 1, 1, 1, 2, 1);
        // Diagonal cells touch only at corners, leaving box cells empty.
        f[(int)ShapeName.PP2H] = P(0, 0, 1, 1);
        f[(int)ShapeName.PP2V] = P(1, 0, 0, 1);
        f[(int)ShapeName.PP3H] = P(0, 0, 1, 1, 2, 2);
        f[(int)ShapeName.PP3V] = P(2, 0, 1, 1, 0, 2);
        return f;
    }
}
