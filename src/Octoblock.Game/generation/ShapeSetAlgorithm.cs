using System.Collections.ObjectModel;
using Octoblock.Engine;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Generation;

/// <summary>
/// The shape generator: line kinds, the bad-shape list, the 3 × 3 pattern tables, the best-fit search
/// and the choice of each new tray. The static operations are the scene game's: they work on
/// <see cref="Game"/>, whose draws come from the engine's gameplay stream. A headless game makes its own
/// <see cref="ShapeGeneratorState"/> and calls the same operations on it.
/// </summary>
public static partial class ShapeSetAlgorithm
{
    /// <summary>The scene game's generator; a process reset makes a new one.</summary>
    public static ShapeGeneratorState Game { get; private set; } = NewGameState();

    static ShapeGeneratorState NewGameState() => new(null, Rng.Gameplay, writesLog: true);

    /// <summary>Template lists and selected configuration of the scene's game; the controller sets it before any tray.</summary>
    public static IShapeGenerationContext? Context
    {
        get => Game.Context;
        set => Game.Context = value;
    }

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
    public static int FindTemplateIndex(ShapeName kind) => Game.FindTemplateIndex(kind);

    /// <summary>What the search needs from the template list, worked out once per list; read-only, so states on any thread share it.</summary>
    internal sealed class TemplateCache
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

        /// <summary>Position of the first template of the kind, −1 when there is none.</summary>
        public int IndexOf(ShapeName kind)
        {
            if ((uint)kind < ShapeCatalogue.KindCount)
                return FirstOfKind[(int)kind];
            for (var i = 0; i < Count; i++)
                if (Source[i].ShapeName == kind)
                    return i;
            return -1;
        }

        public bool IsCurrentFor(IReadOnlyList<ShapeTemplate> list) => ReferenceEquals(Source, list) && Count == list.Count;

        static TemplateCache? _last;

        /// <summary>The cache of the list, made once while states keep asking for the same list.</summary>
        public static TemplateCache For(IReadOnlyList<ShapeTemplate> list)
        {
            var c = Volatile.Read(ref _last);
            if (c is null || !c.IsCurrentFor(list))
                Volatile.Write(ref _last, c = new TemplateCache(list));
            return c;
        }

        internal static void ResetForNewProcess() => _last = null;
    }

    /// <summary>A new scene-game generator (no context, no tables) and no shared caches.</summary>
    internal static void ResetForNewProcess()
    {
        Game = NewGameState();
        TemplateCache.ResetForNewProcess();
        SearchTables.ResetForNewProcess();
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
