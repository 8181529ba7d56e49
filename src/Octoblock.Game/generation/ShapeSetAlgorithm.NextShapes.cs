using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Generation;

/// <summary>What the last call of <see cref="ShapeSetAlgorithm.GetBestShapesForTable"/> did; read by the balance tools.</summary>
public struct TrayReport
{
    /// <summary>The board was filled enough for the best-fit search and the rules.</summary>
    public bool SearchRan;

    /// <summary>Kinds appended by the urgent-shape step (0 or 1).</summary>
    public int UrgentShapes;

    /// <summary>Kinds appended by best-fitting rules.</summary>
    public int BestFittingShapes;

    /// <summary>Bad shapes appended by rules.</summary>
    public int BadShapes;

    /// <summary>Kinds drawn from the base set to fill the tray.</summary>
    public int RandomShapes;

    /// <summary>Slots redrawn because all three kinds were equal.</summary>
    public int Redraws;
}

public static partial class ShapeSetAlgorithm
{
    const int MaxBadShapeDraws = 10;

    /// <summary>What the scene game's last tray choice did (diagnostics only; no rule reads it).</summary>
    public static TrayReport LastTrayReport => Game.LastTrayReport;

    /// <summary>
    /// A chance of 0 or less is false and of 1 or more true without drawing; otherwise one float draw
    /// r in [0, 1] and the answer r ≤ chance.
    /// </summary>
    public static bool CheckChance(float chance) => Game.CheckChance(chance);

    /// <summary>
    /// The three kinds of the next tray for the board in <paramref name="sourceTable"/> and the given score,
    /// under the context's selected configuration.
    /// </summary>
    public static List<ShapeName> GetBestShapesForTable(ref Table sourceTable, int curScore) =>
        Game.GetBestShapesForTable(ref sourceTable, curScore);

    /// <summary>
    /// A kind that preferably fits nowhere on the table: a bad-shape candidate the horizontal run did not
    /// propose, tested up to ten times, else any entry of the bad-shape list.
    /// </summary>
    public static ShapeName GetABadShape(ref Table table, ref AllSuitableShapesInfo allSuitableShapesInfo) =>
        Game.GetABadShape(ref table, ref allSuitableShapesInfo);

    /// <param name="proposed">Kinds the horizontal run proposed, as <see cref="KindBit"/> bits.</param>
    internal static ShapeName PickBadShape(ulong cells, ulong proposed, TemplateCache templates, RandomSource random)
    {
        var bad = possibleBadShapes;
        // Each kind is once in the list, so taking out one occurrence per proposal leaves the kinds never proposed, in list order.
        Span<int> candidates = stackalloc int[bad.Count];
        var count = 0;
        for (var i = 0; i < bad.Count; i++)
            if ((proposed & KindBit(bad[i])) == 0)
                candidates[count++] = i;
        if (count > 0)
        {
            for (var n = 0; n < MaxBadShapeDraws; n++)
            {
                var kind = bad[candidates[random.Range(0, count)]];
                var k = (int)kind;
                if (BoardMask.FittingAnchors(cells, templates.KindMask[k], templates.KindMaxX[k], templates.KindMaxY[k]) == 0)
                    return kind;
            }
        }
        return bad[random.Range(0, bad.Count)];
    }
}
