using System.Numerics;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Generation;

public static partial class ShapeSetAlgorithm
{
    const int PatternCount = 512;
    const int FullPattern = 511;

    /// <summary>Per pattern code: the kind and spot that complete the block's columns from the left (horizontal sweep); the scene game's, as last built.</summary>
    public static readonly ShapeInfo[] lToR = new ShapeInfo[PatternCount];

    /// <summary>Per pattern code: the kind and spot that complete the block's rows from the bottom (vertical sweep); the scene game's, as last built.</summary>
    public static readonly ShapeInfo[] bToT = new ShapeInfo[PatternCount];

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
    /// Fills <see cref="lToR"/> and <see cref="bToT"/> for all 512 patterns from the scene game's
    /// 3 × 3 candidates. Building again from the same lists gives the same tables.
    /// </summary>
    public static void InitPart3x3Lists() => Game.InitPart3x3Lists();

    /// <summary>Copies the scene game's newly built tables where readers of the two public arrays look.</summary>
    internal static void ShowGameTables(SearchTables tables)
    {
        tables.LToR.CopyTo(lToR);
        tables.BToT.CopyTo(bToT);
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
    internal readonly struct PatternMove(ulong mask, ShapeName kind, int offsetX, int offsetY)
    {
        public readonly ulong Mask = mask;
        public readonly ShapeName Kind = kind;
        public readonly int OffsetX = offsetX;
        public readonly int OffsetY = offsetY;
    }

    /// <summary>
    /// The two pattern tables built from one candidate list, and the sweep's moves for one template list.
    /// Read-only once built, so every generator state with the same lists shares one.
    /// </summary>
    internal sealed class SearchTables
    {
        public readonly TemplateCache Templates;
        public readonly IReadOnlyList<ShapeTemplate> Candidates;
        public readonly int CandidateCount;
        public readonly ShapeInfo[] LToR;
        public readonly ShapeInfo[] BToT;
        public readonly PatternMove[] LToRMoves = new PatternMove[PatternCount];
        public readonly PatternMove[] BToTMoves = new PatternMove[PatternCount];

        static SearchTables? _shared;

        SearchTables(TemplateCache templates, IReadOnlyList<ShapeTemplate> candidates, int candidateCount, ShapeInfo[] lToR, ShapeInfo[] bToT)
        {
            Templates = templates;
            Candidates = candidates;
            CandidateCount = candidateCount;
            LToR = lToR;
            BToT = bToT;
            for (var p = 0; p < PatternCount; p++)
            {
                LToRMoves[p] = ToMove(lToR[p], templates);
                BToTMoves[p] = ToMove(bToT[p], templates);
            }
        }

        /// <summary>The same pattern entries with moves for another template list.</summary>
        public SearchTables WithTemplates(TemplateCache templates) => new(templates, Candidates, CandidateCount, LToR, BToT);

        bool IsFor(TemplateCache templates, IReadOnlyList<ShapeTemplate> candidates) =>
            ReferenceEquals(Templates, templates) && ReferenceEquals(Candidates, candidates) && CandidateCount == candidates.Count;

        /// <summary>Tables for the lists: the ones last built or offered when they fit, else new ones.</summary>
        public static SearchTables Shared(TemplateCache templates, IReadOnlyList<ShapeTemplate> candidates)
        {
            var t = Volatile.Read(ref _shared);
            if (t is not null && t.IsFor(templates, candidates))
                return t;
            t = Build(templates, candidates);
            Offer(t);
            return t;
        }

        public static void Offer(SearchTables tables) => Volatile.Write(ref _shared, tables);

        internal static void ResetForNewProcess() => _shared = null;

        public static SearchTables Build(TemplateCache templates, IReadOnlyList<ShapeTemplate> candidates)
        {
            var lToR = new ShapeInfo[PatternCount];
            var bToT = new ShapeInfo[PatternCount];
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
                // The template position, as ResetShapeIndex looks it up, from the state's own list.
                lToR[p].shapeIndex = templates.IndexOf(lToR[p].shapeName);
                bToT[p].shapeIndex = templates.IndexOf(bToT[p].shapeName);
            }
            return new SearchTables(templates, candidates, count, lToR, bToT);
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
            return new PatternMove(footprint << (e.posOffsetX + 8 * e.posOffsetY), kind, e.posOffsetX, e.posOffsetY);
        }
    }
}
