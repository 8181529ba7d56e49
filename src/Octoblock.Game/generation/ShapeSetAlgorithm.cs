using System.Collections.ObjectModel;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// The shape generator: line kinds, the bad-shape list, the 3 × 3 pattern tables, the best-fit search
/// and the choice of each new tray. Static, main thread only; its tables live for the whole process.
/// </summary>
public static partial class ShapeSetAlgorithm
{
    /// <summary>Template lists and selected configuration; the game's controller sets it before any tray.</summary>
    public static IShapeGenerationContext? Context { get; set; }

    /// <summary>Kinds that rarely fit a crowded board, drawn by index when a rule asks for a bad shape.</summary>
    public static readonly IReadOnlyList<ShapeName> possibleBadShapes = new ReadOnlyCollection<ShapeName>(
    [
        ShapeName.Sq3x3, ShapeName.Rect2x3_H, ShapeName.Rect2x3_V, ShapeName.S_H, ShapeName.S_V,
        ShapeName.T_B, ShapeName.T_L, ShapeName.T_R, ShapeName.T_T, ShapeName.S_HL,
        ShapeName.S_VL, ShapeName.BigL_BL, ShapeName.BigL_BR, ShapeName.BigL_TL, ShapeName.BigL_TR,
    ]);

    public static ShapeName GetHorizLineShapeNameByLength(int length)
    {
        switch (length)
        {
            case 1: return ShapeName.OnePoint;
            case 2: return ShapeName.Line2_H;
            case 3: return ShapeName.Line3_H;
            case 4: return ShapeName.Line4_H;
            case 5: return ShapeName.Line5_H;
            default:
                Log.Error("GetHorizLineShapeNameByLength: length is out of range");
                return ShapeName.OnePoint;
        }
    }

    public static ShapeName GetVertLineShapeNameByLength(int length)
    {
        switch (length)
        {
            case 1: return ShapeName.OnePoint;
            case 2: return ShapeName.Line2_V;
            case 3: return ShapeName.Line3_V;
            case 4: return ShapeName.Line4_V;
            case 5: return ShapeName.Line5_V;
            default:
                Log.Error("GetVertLineShapeNameByLength: length is out of range");
                return ShapeName.OnePoint;
        }
    }

    /// <summary>Position of the first template of the kind in the context's shape templates, −1 when there is none.</summary>
    public static int FindTemplateIndex(ShapeName kind)
    {
        var templates = RequireContext().shapeTemplates;
        for (var i = 0; i < templates.Count; i++)
            if (templates[i].ShapeName == kind)
                return i;
        return -1;
    }

    static IShapeGenerationContext RequireContext() =>
        Context ?? throw new InvalidOperationException("ShapeSetAlgorithm.Context is not set: the controller provides the template lists before any tray.");

    /// <summary>What the search needs from the template list, worked out once per list.</summary>
    sealed class TemplateCache
    {
        public readonly IReadOnlyList<ShapeTemplate> Source;
        public readonly int Count;
        public readonly ulong[] TemplateMask;
        public readonly int[] FirstOfKind = new int[ShapeCatalogue.KindCount];
        public readonly ulong[] KindMask = new ulong[ShapeCatalogue.KindCount];
        public readonly int[] KindMaxX = new int[ShapeCatalogue.KindCount];
        public readonly int[] KindMaxY = new int[ShapeCatalogue.KindCount];

        public TemplateCache(IReadOnlyList<ShapeTemplate> source)
        {
            Source = source;
            Count = source.Count;
            TemplateMask = new ulong[Count];
            Array.Fill(FirstOfKind, -1);
            for (var i = 0; i < Count; i++)
            {
                var t = source[i];
                TemplateMask[i] = BoardMask.FromOffsets(t.indexOffsets);
                var k = (int)t.ShapeName;
                if ((uint)k < ShapeCatalogue.KindCount && FirstOfKind[k] < 0)
                {
                    FirstOfKind[k] = i;
                    KindMask[k] = TemplateMask[i];
                    var m = t.GetMaxOffset();
                    KindMaxX[k] = m.x;
                    KindMaxY[k] = m.y;
                }
            }
            for (var k = 0; k < ShapeCatalogue.KindCount; k++)
            {
                if (FirstOfKind[k] >= 0)
                    continue;
                // A kind without a template still gets its catalogue footprint so a search can go on.
                var kind = (ShapeName)k;
                KindMask[k] = BoardMask.FromOffsets(ShapeCatalogue.GetFootprint(kind));
                var m = ShapeCatalogue.GetMaxOffset(kind);
                KindMaxX[k] = m.x;
                KindMaxY[k] = m.y;
                if (IsUsedByName(kind))
                    Log.Error("ShapeSetAlgorithm: no shape template for " + kind);
            }
        }

        public bool IsCurrentFor(IReadOnlyList<ShapeTemplate> list) => ReferenceEquals(Source, list) && Count == list.Count;
    }

    static TemplateCache? _templateCache;

    /// <summary>Forgets the context, the template caches and the built pattern tables.</summary>
    internal static void ResetForNewProcess()
    {
        Context = null;
        _templateCache = null;
        LastTrayReport = default;
        _tablesBuilt = false;
        _tablesVersion = 0;
        _movesVersion = -1;
        _movesTemplates = null;
    }

    static TemplateCache GetTemplateCache()
    {
        var list = RequireContext().shapeTemplates;
        var c = _templateCache;
        if (c is null || !c.IsCurrentFor(list))
            _templateCache = c = new TemplateCache(list);
        return c;
    }

    /// <summary>Kinds the generator names itself (runs, pattern defaults, bad shapes).</summary>
    static bool IsUsedByName(ShapeName kind)
    {
        switch (kind)
        {
            case ShapeName.OnePoint:
            case ShapeName.Line2_H:
            case ShapeName.Line3_H:
            case ShapeName.Line4_H:
            case ShapeName.Line5_H:
            case ShapeName.Line2_V:
            case ShapeName.Line3_V:
            case ShapeName.Line4_V:
            case ShapeName.Line5_V:
            case ShapeName.Sq2x2:
                return true;
            default:
                foreach (var b in possibleBadShapes)
                    if (b == kind)
                        return true;
                return false;
        }
    }
}
