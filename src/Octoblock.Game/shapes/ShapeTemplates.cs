using Octoblock.Game.Model;

namespace Octoblock.Game.Shapes;

/// <summary>
/// The authored shape template lists: every kind once, the 3 × 3 candidates by size, and the revive kinds.
/// The lists share the template objects of <see cref="All"/>.
/// </summary>
public static class ShapeTemplates
{
    /// <summary>One template per kind, in <see cref="ShapeName"/> order, footprints from the catalogue.</summary>
    public static readonly IReadOnlyList<ShapeTemplate> All = BuildAll();

    /// <summary>
    /// Every kind that fits a 3 × 3 block, by ascending tile count. Among equal sizes the straight and
    /// compact kinds come first, then T, L and S shapes, and the diagonal kinds last: when two kinds
    /// would fill a block equally well at the same spot, the earlier one is proposed, so the awkward
    /// diagonals are handed out only when nothing plainer does the job.
    /// </summary>
    public static readonly IReadOnlyList<ShapeTemplate> NotLongSortedBySize = Pick(
        ShapeName.OnePoint,
        ShapeName.Line2_H, ShapeName.Line2_V, ShapeName.PP2H, ShapeName.PP2V,
        ShapeName.Line3_H, ShapeName.Line3_V,
        ShapeName.SmlL_BL, ShapeName.SmlL_BR, ShapeName.SmlL_TL, ShapeName.SmlL_TR,
        ShapeName.PP3H, ShapeName.PP3V,
        ShapeName.Sq2x2,
        ShapeName.T_B, ShapeName.T_T, ShapeName.T_L, ShapeName.T_R,
        ShapeName.L_H_LB, ShapeName.L_H_LT, ShapeName.L_H_RB, ShapeName.L_H_RT,
        ShapeName.L_V_LB, ShapeName.L_V_LT, ShapeName.L_V_RB, ShapeName.L_V_RT,
        ShapeName.S_H, ShapeName.S_HL, ShapeName.S_V, ShapeName.S_VL,
        ShapeName.BigL_BL, ShapeName.BigL_BR, ShapeName.BigL_TL, ShapeName.BigL_TR,
        ShapeName.Rect2x3_H, ShapeName.Rect2x3_V,
        ShapeName.Sq3x3);

    /// <summary>Small kinds that fit into almost any gap, so a revive gives the player room to breathe.</summary>
    public static readonly IReadOnlyList<ShapeTemplate> Revive = Pick(
        ShapeName.OnePoint,
        ShapeName.Line2_H, ShapeName.Line2_V,
        ShapeName.SmlL_BL, ShapeName.SmlL_BR, ShapeName.SmlL_TL, ShapeName.SmlL_TR);

    /// <summary>The template of a kind (all kinds are present).</summary>
    public static ShapeTemplate Get(ShapeName kind) => All[(int)kind];

    static ShapeTemplate[] BuildAll()
    {
        var all = new ShapeTemplate[ShapeCatalogue.KindCount];
        for (var i = 0; i < all.Length; i++)
            all[i] = new ShapeTemplate((ShapeName)i, ShapeCatalogue.GetFootprint((ShapeName)i));
        return all;
    }

    static ShapeTemplate[] Pick(params ShapeName[] kinds)
    {
        var list = new ShapeTemplate[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
            list[i] = All[(int)kinds[i]];
        return list;
    }
}
