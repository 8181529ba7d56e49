using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

public static partial class ShapeSetAlgorithm
{
    const int PatternCount = 512;
    const int FullPattern = 511;

    /// <summary>Per pattern code: the kind and spot that complete the block's columns from the left (horizontal sweep).</summary>
    public static readonly ShapeInfo[] lToR = new ShapeInfo[PatternCount];

    /// <summary>Per pattern code: the kind and spot that complete the block's rows from the bottom (vertical sweep).</summary>
    public static readonly ShapeInfo[] bToT = new ShapeInfo[PatternCount];

    static int _tablesVersion;
    static bool _tablesBuilt;

    /// <summary>Element [dx, dy] is cell (x + dx, y + dy) of the table.</summary>
    public static bool[,] ConvertPartOfTableToBool3x3(ref Table table, int x, int y)
    {
        var part = new bool[3, 3];
        for (var dy = 0; dy < 3; dy++)
            for (var dx = 0; dx < 3; dx++)
                part[dx, dy] = table[x + dx, y + dy];
        return part;
    }

    /// <summary>Sum of 2^(dx + 3 × dy) over the occupied elements.</summary>
    public static int ConvertBool3x3ToBinary(bool[,] part)
    {
        var code = 0;
        for (var dy = 0; dy < 3; dy++)
            for (var dx = 0; dx < 3; dx++)
                if (part[dx, dy])
                    code |= 1 << (dx + 3 * dy);
        return code;
    }

    /// <summary>Whether the shape with its anchor at (x, y) stays inside the 3 × 3 array and covers only free elements.</summary>
    public static bool DoesShapeAccomodateInTablePart3x3(ShapeTemplate shape, ref bool[,] part, int x, int y)
    {
        var max = shape.GetMaxOffset();
        if (x + max.x > 2 || y + max.y > 2)
            return false;
        var offsets = shape.indexOffsets;
        for (var i = 0; i < offsets.Count; i++)
            if (part[x + offsets[i].x, y + offsets[i].y])
                return false;
        return true;
    }

    /// <summary>
    /// Fills <see cref="lToR"/> and <see cref="bToT"/> for all 512 patterns from the context's
    /// 3 × 3 candidates. Building again from the same lists gives the same tables.
    /// </summary>
    public static void InitPart3x3Lists()
    {
        var candidates = RequireContext().notLongShapeTemplatesSortedBySize;
        var count = candidates.Count;
        // Footprints as 9-bit block masks (bit dx + 3 dy); −1 for kinds larger than a block.
        Span<int> blockMask = count <= 64 ? stackalloc int[count] : new int[count];
        Span<int> size = count <= 64 ? stackalloc int[count] : new int[count];
        Span<int> maxX = count <= 64 ? stackalloc int[count] : new int[count];
        Span<int> maxY = count <= 64 ? stackalloc int[count] : new int[count];
        for (var i = 0; i < count; i++)
        {
            var t = candidates[i];
            var m = t.GetMaxOffset();
            maxX[i] = m.x;
            maxY[i] = m.y;
            size[i] = t.TileCount;
            var bits = 0;
            var offsets = t.indexOffsets;
            for (var j = 0; j < offsets.Count; j++)
            {
                var o = offsets[j];
                if ((uint)o.x > 2 || (uint)o.y > 2)
                {
                    bits = -1;
                    break;
                }
                bits |= 1 << (o.x + 3 * o.y);
            }
            blockMask[i] = bits;
        }

        for (var p = 0; p < PatternCount; p++)
        {
            lToR[p] = new ShapeInfo();
            bToT[p] = new ShapeInfo();
            var n = BitOperations.PopCount((uint)p);
            int bestL = 0, bestLSize = 0, bestB = 0, bestBSize = 0;
            var done = false;
            for (var py = 0; py < 3 && !done; py++)
            {
                for (var px = 0; px < 3 && !done; px++)
                {
                    for (var i = 0; i < count; i++)
                    {
                        var k = size[i];
                        if (k + n > 9)
                            continue;
                        if (blockMask[i] < 0 || px + maxX[i] > 2 || py + maxY[i] > 2)
                            continue;
                        var placed = blockMask[i] << (px + 3 * py);
                        if ((placed & p) != 0)
                            continue;
                        var kind = candidates[i].ShapeName;
                        if (n + k == 9)
                        {
                            lToR[p] = new ShapeInfo(kind, 0, px, py);
                            bToT[p] = new ShapeInfo(kind, 0, px, py);
                            done = true;
                            break;
                        }
                        var filled = placed | p;
                        var l = LeftColumnsComplete(filled);
                        var b = BottomRowsComplete(filled);
                        if (l > bestL || (l == bestL && k > bestLSize))
                        {
                            lToR[p] = new ShapeInfo(kind, 0, px, py);
                            bestL = l;
                            bestLSize = k;
                        }
                        if (b > bestB || (b == bestB && k < bestBSize))
                        {
                            bToT[p] = new ShapeInfo(kind, 0, px, py);
                            bestB = b;
                            bestBSize = k;
                        }
                    }
                }
            }
            lToR[p].ResetShapeIndex();
            bToT[p].ResetShapeIndex();
        }
        _tablesBuilt = true;
        _tablesVersion++;
    }

    /// <summary>0 when column 0 of the block is not complete, 1 when only column 0 is, 2 when columns 0 and 1 are.</summary>
    static int LeftColumnsComplete(int filled)
    {
        const int col0 = 0b001_001_001, col1 = 0b010_010_010;
        if ((filled & col0) != col0)
            return 0;
        return (filled & col1) == col1 ? 2 : 1;
    }

    /// <summary>0 when row 0 of the block is not complete, 1 when only row 0 is, 2 when rows 0 and 1 are.</summary>
    static int BottomRowsComplete(int filled)
    {
        const int row0 = 0b000_000_111, row1 = 0b000_111_000;
        if ((filled & row0) != row0)
            return 0;
        return (filled & row1) == row1 ? 2 : 1;
    }

    /// <summary>A pattern table entry ready for the sweep: footprint already moved to its spot in the block.</summary>
    readonly struct PatternMove(ulong mask, ShapeName kind, int shapeIndex, int offsetX, int offsetY)
    {
        public readonly ulong Mask = mask;
        public readonly ShapeName Kind = kind;
        public readonly int ShapeIndex = shapeIndex;
        public readonly int OffsetX = offsetX;
        public readonly int OffsetY = offsetY;
    }

    static readonly PatternMove[] LToRMoves = new PatternMove[PatternCount];
    static readonly PatternMove[] BToTMoves = new PatternMove[PatternCount];
    static int _movesVersion = -1;
    static TemplateCache? _movesTemplates;

    /// <summary>Brings the sweep's move tables up to date with the pattern tables and the template list.</summary>
    static void EnsureMoves(TemplateCache templates)
    {
        if (!_tablesBuilt)
        {
            Log.Error("ShapeSetAlgorithm: pattern tables were not built before the first search; building them now");
            InitPart3x3Lists();
        }
        if (_movesVersion == _tablesVersion && ReferenceEquals(_movesTemplates, templates))
            return;
        for (var p = 0; p < PatternCount; p++)
        {
            LToRMoves[p] = ToMove(lToR[p], templates);
            BToTMoves[p] = ToMove(bToT[p], templates);
        }
        _movesVersion = _tablesVersion;
        _movesTemplates = templates;
    }

    static PatternMove ToMove(in ShapeInfo e, TemplateCache templates)
    {
        ulong footprint;
        ShapeName kind;
        if ((uint)e.shapeIndex < (uint)templates.Count)
        {
            // The sweep proposes the template at the entry's position in the list.
            footprint = templates.TemplateMask[e.shapeIndex];
            kind = templates.Source[e.shapeIndex].ShapeName;
        }
        else
        {
            footprint = templates.KindMask[(int)e.shapeName];
            kind = e.shapeName;
        }
        var index = (uint)kind < ShapeCatalogue.KindCount ? templates.FirstOfKind[(int)kind] : -1;
        return new PatternMove(footprint << (e.posOffsetX + 8 * e.posOffsetY), kind, index, e.posOffsetX, e.posOffsetY);
    }
}
