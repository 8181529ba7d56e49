using Octoblock.Engine;

namespace Octoblock.Game;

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
    const string RandomShapeAddedLine = "Random shape added";
    const string BadShapeAddedLine = "Bad unfitting shape added.";
    const int MaxTripleRedraws = 10;
    const int MaxBadShapeDraws = 10;

    // The rule's number goes in front of the text; small numbers are cached so a tray builds no string.
    static readonly string[] BestFittingAddedLines = BuildBestFittingLines();

    static readonly AllSuitableShapesInfo HorizInfo = AllSuitableShapesInfo.CreateReusable();
    static readonly AllSuitableShapesInfo VertInfo = AllSuitableShapesInfo.CreateReusable();

    /// <summary>What the last tray choice did (diagnostics only; no rule reads it).</summary>
    public static TrayReport LastTrayReport { get; private set; }

    /// <summary>
    /// A chance of 0 or less is false and of 1 or more true without drawing; otherwise one float draw
    /// r in [0, 1] and the answer r ≤ chance.
    /// </summary>
    public static bool CheckChance(float chance)
    {
        if (chance <= 0f)
            return false;
        if (chance >= 1f)
            return true;
        return Rng.Gameplay.Value() <= chance;
    }

    /// <summary>
    /// The three kinds of the next tray for the board in <paramref name="sourceTable"/> and the given score,
    /// under the context's selected configuration.
    /// </summary>
    public static List<ShapeName> GetBestShapesForTable(ref Table sourceTable, int curScore)
    {
        var context = RequireContext();
        var config = context.SelectedShapeAlgorithmConfig
            ?? throw new InvalidOperationException("No generator configuration is selected.");
        var list = new List<ShapeName>(3);
        var report = new TrayReport();
        var difficulty = config.GetDifficultyStep(curScore);
        var urgent = config.GetUrgentFittingShapeStep(curScore);
        var filled = sourceTable.GetPercentageOfFilledTiles();

        if (filled >= config.maxTableFilledPercentageToGiveRandomShape)
        {
            report.SearchRan = true;
            var templates = PrepareSearch();
            var cells = sourceTable.Cells;
            var horiz = HorizInfo;
            var vert = VertInfo;
            horiz.Reset();
            RunHoriz(cells, horiz, templates);
            horiz.SortMatchingInfos();
            vert.Reset();
            RunVert(cells, vert, templates);
            vert.SortMatchingInfos();

            if (filled >= config.minTableFilledPercentageToGiveUrgentFittingShape
                && CheckChance(urgent.chanceToGiveUrgentFittingShape))
            {
                report.UrgentShapes = AddBestSuiting(horiz, vert, list, 1);
            }

            var rules = difficulty.rules;
            for (var i = 0; i < rules.Count; i++)
            {
                if (list.Count > 2)
                    break;
                var rule = rules[i];
                if (!CheckChance(rule.chance))
                    continue;
                switch (rule.type)
                {
                    case ShapeAlgorithmRuleType.GiveBadUnfittingShape:
                        list.Add(PickBadShape(cells, horiz, templates));
                        report.BadShapes++;
                        Log.Info(BadShapeAddedLine);
                        break;
                    case ShapeAlgorithmRuleType.GiveBestFittingShape:
                        report.BestFittingShapes += AddBestSuiting(horiz, vert, list, rule.numOfShapes);
                        Log.Info(BestFittingAddedLine(rule.numOfShapes));
                        break;
                }
            }
        }

        if (list.Count <= 2)
        {
            var baseCount = config.GetBaseShapeSetCount(curScore);
            while (list.Count < 3)
            {
                list.Add(config.GetBaseShape(curScore, Rng.Gameplay.Range(0, baseCount)));
                report.RandomShapes++;
                Log.Info(RandomShapeAddedLine);
            }
        }

        if (list[0] == list[1] && list[1] == list[2])
        {
            var baseCount = config.GetBaseShapeSetCount(curScore);
            for (var n = 0; n < MaxTripleRedraws && list[0] == list[1] && list[1] == list[2]; n++)
            {
                var slot = Rng.Gameplay.Range(0, 3);
                list[slot] = config.GetBaseShape(curScore, Rng.Gameplay.Range(0, baseCount));
                report.Redraws++;
            }
        }

        LastTrayReport = report;
        return list;
    }

    /// <summary>
    /// A kind that preferably fits nowhere on the table: a bad-shape candidate the horizontal run did not
    /// propose, tested up to ten times, else any entry of the bad-shape list.
    /// </summary>
    public static ShapeName GetABadShape(ref Table table, ref AllSuitableShapesInfo allSuitableShapesInfo) =>
        PickBadShape(table.Cells, allSuitableShapesInfo, GetTemplateCache());

    static ShapeName PickBadShape(ulong cells, AllSuitableShapesInfo horiz, TemplateCache templates)
    {
        var bad = possibleBadShapes;
        // Candidates as positions in the bad-shape list, in list order.
        Span<int> candidates = stackalloc int[bad.Count];
        var count = bad.Count;
        for (var i = 0; i < count; i++)
            candidates[i] = i;
        foreach (var proposal in horiz.allShapeInfos)
        {
            for (var i = 0; i < count; i++)
            {
                if (bad[candidates[i]] != proposal.shapeName)
                    continue;
                candidates[(i + 1)..count].CopyTo(candidates[i..]);
                count--;
                break;
            }
        }
        if (count > 0)
        {
            for (var n = 0; n < MaxBadShapeDraws; n++)
            {
                var kind = bad[candidates[Rng.Gameplay.Range(0, count)]];
                var k = (int)kind;
                if (BoardMask.FittingAnchors(cells, templates.KindMask[k], templates.KindMaxX[k], templates.KindMaxY[k]) == 0)
                    return kind;
            }
        }
        return bad[Rng.Gameplay.Range(0, bad.Count)];
    }

    static string BestFittingAddedLine(int numOfShapes) =>
        (uint)numOfShapes < (uint)BestFittingAddedLines.Length
            ? BestFittingAddedLines[numOfShapes]
            : numOfShapes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " best fitting shape(s) added.";

    static string[] BuildBestFittingLines()
    {
        var lines = new string[10];
        for (var i = 0; i < lines.Length; i++)
            lines[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " best fitting shape(s) added.";
        return lines;
    }
}
