using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Generation;

/// <summary>
/// One game's generator: its context, the random stream its trays draw from, the search's scratch and
/// the last tray's report. The scene's game uses <see cref="ShapeSetAlgorithm.Game"/> through the static
/// operations; a headless game or bot makes its own with <see cref="ForSeed"/> and may run it on any
/// thread, so a game is a function of its seed alone and never touches the scene game's streams.
/// One state is used by one thread at a time; the pattern tables behind it are shared and read-only.
/// </summary>
public sealed class ShapeGeneratorState
{
    const string RandomShapeAddedLine = "Random shape added";
    const string BadShapeAddedLine = "Bad unfitting shape added.";
    const int MaxTripleRedraws = 10;

    // The rule's number goes in front of the text; small numbers are cached so a tray builds no string.
    static readonly string[] BestFittingAddedLines = BuildBestFittingLines();

    readonly BestFitRun _horiz = new();
    readonly BestFitRun _vert = new();
    ShapeSetAlgorithm.TemplateCache? _templates;
    ShapeSetAlgorithm.SearchTables? _tables;

    /// <param name="context">Template lists and configuration; may be set later, before the first tray.</param>
    /// <param name="random">Every draw of this generator comes from it.</param>
    /// <param name="writesLog">Whether trays write their diagnostic lines to the engine's log (the scene's game does).</param>
    public ShapeGeneratorState(IShapeGenerationContext? context, RandomSource random, bool writesLog = false)
    {
        ArgumentNullException.ThrowIfNull(random);
        Context = context;
        Random = random;
        WritesLog = writesLog;
    }

    /// <summary>A silent generator with its own stream seeded as <c>--seed</c> seeds the game's: the same seed deals the same trays.</summary>
    public static ShapeGeneratorState ForSeed(IShapeGenerationContext context, int seed) => new(context, new RandomSource(seed));

    public IShapeGenerationContext? Context { get; set; }

    /// <summary>This game's gameplay stream: trays here, and whatever else the game deals (colours, gems) should draw from it too.</summary>
    public RandomSource Random { get; }

    public bool WritesLog { get; }

    /// <summary>What the last tray choice did (diagnostics only; no rule reads it).</summary>
    public TrayReport LastTrayReport { get; private set; }

    /// <summary>Starts this game's stream again from the seed.</summary>
    public void Reseed(int seed) => Random.Reseed(seed);

    IShapeGenerationContext RequireContext() =>
        Context ?? throw new InvalidOperationException("The generator's context is not set: the controller provides the template lists before any tray.");

    /// <summary>Position of the first template of the kind in the context's shape templates, −1 when there is none.</summary>
    public int FindTemplateIndex(ShapeName kind)
    {
        var templates = RequireContext().shapeTemplates;
        for (var i = 0; i < templates.Count; i++)
            if (templates[i].ShapeName == kind)
                return i;
        return -1;
    }

    internal ShapeSetAlgorithm.TemplateCache GetTemplateCache()
    {
        var list = RequireContext().shapeTemplates;
        var c = _templates;
        if (c is null || !c.IsCurrentFor(list))
            _templates = c = ShapeSetAlgorithm.TemplateCache.For(list);
        return c;
    }

    /// <summary>Builds the 3 × 3 pattern tables afresh from the context's lists (and offers them to other states with the same lists).</summary>
    public void InitPart3x3Lists()
    {
        var candidates = RequireContext().notLongShapeTemplatesSortedBySize;
        _tables = ShapeSetAlgorithm.SearchTables.Build(GetTemplateCache(), candidates);
        ShapeSetAlgorithm.SearchTables.Offer(_tables);
        if (ReferenceEquals(this, ShapeSetAlgorithm.Game))
            ShapeSetAlgorithm.ShowGameTables(_tables);
    }

    /// <summary>The tables for the current lists, built on first need.</summary>
    internal ShapeSetAlgorithm.SearchTables PrepareSearch()
    {
        var templates = GetTemplateCache();
        if (ReferenceEquals(this, ShapeSetAlgorithm.Game))
        {
            // The scene's game builds its tables when a mode is chosen; a search before that is a fault of the flow.
            if (_tables is null)
            {
                Log.Error("ShapeSetAlgorithm: pattern tables were not built before the first search; building them now");
                InitPart3x3Lists();
            }
        }
        else
        {
            var candidates = RequireContext().notLongShapeTemplatesSortedBySize;
            if (_tables is null || !ReferenceEquals(_tables.Candidates, candidates) || _tables.CandidateCount != candidates.Count)
                _tables = ShapeSetAlgorithm.SearchTables.Shared(templates, candidates);
        }
        if (!ReferenceEquals(_tables!.Templates, templates))
            _tables = _tables.WithTemplates(templates);
        return _tables;
    }

    /// <summary>
    /// A chance of 0 or less is false and of 1 or more true without drawing; otherwise one float draw
    /// r in [0, 1] and the answer r ≤ chance.
    /// </summary>
    public bool CheckChance(float chance)
    {
        if (chance <= 0f)
            return false;
        if (chance >= 1f)
            return true;
        return Random.Value() <= chance;
    }

    /// <summary>The three kinds of the next tray, in a new list.</summary>
    public List<ShapeName> GetBestShapesForTable(ref Table sourceTable, int curScore)
    {
        var list = new List<ShapeName>(3);
        GetBestShapesForTable(sourceTable.Cells, curScore, list);
        return list;
    }

    /// <summary>
    /// The three kinds of the next tray for the board <paramref name="cells"/> (bit x + 8 × y) and the
    /// given score, under the context's selected configuration, into <paramref name="result"/> (emptied first).
    /// </summary>
    public void GetBestShapesForTable(ulong cells, int curScore, List<ShapeName> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var context = RequireContext();
        var config = context.SelectedShapeAlgorithmConfig
            ?? throw new InvalidOperationException("No generator configuration is selected.");
        var list = result;
        list.Clear();
        var report = new TrayReport();
        var difficulty = config.GetDifficultyStep(curScore);
        var urgent = config.GetUrgentFittingShapeStep(curScore);
        var filled = System.Numerics.BitOperations.PopCount(cells) * 0.015625f;

        if (filled >= config.maxTableFilledPercentageToGiveRandomShape)
        {
            report.SearchRan = true;
            var tables = PrepareSearch();
            // The runs draw nothing, so each is made when a rule first reads it: the draws and answers are
            // those of running both first, and a tray whose rules all miss costs no search.
            var horiz = _horiz;
            var vert = _vert;
            horiz.Invalidate();
            vert.Invalidate();

            if (filled >= config.minTableFilledPercentageToGiveUrgentFittingShape
                && CheckChance(urgent.chanceToGiveUrgentFittingShape))
            {
                report.UrgentShapes = ShapeSetAlgorithm.AddBestSuiting(horiz.Sorted(cells, tables, true), vert.Sorted(cells, tables, false), list, 1);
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
                        list.Add(ShapeSetAlgorithm.PickBadShape(cells, horiz.Sorted(cells, tables, true).ProposedKinds(), tables.Templates, Random));
                        report.BadShapes++;
                        if (WritesLog)
                            Log.Info(BadShapeAddedLine);
                        break;
                    case ShapeAlgorithmRuleType.GiveBestFittingShape:
                        report.BestFittingShapes += ShapeSetAlgorithm.AddBestSuiting(horiz.Sorted(cells, tables, true), vert.Sorted(cells, tables, false), list, rule.numOfShapes);
                        if (WritesLog)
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
                list.Add(config.GetBaseShape(curScore, Random.Range(0, baseCount)));
                report.RandomShapes++;
                if (WritesLog)
                    Log.Info(RandomShapeAddedLine);
            }
        }

        if (list[0] == list[1] && list[1] == list[2])
        {
            var baseCount = config.GetBaseShapeSetCount(curScore);
            for (var n = 0; n < MaxTripleRedraws && list[0] == list[1] && list[1] == list[2]; n++)
            {
                var slot = Random.Range(0, 3);
                list[slot] = config.GetBaseShape(curScore, Random.Range(0, baseCount));
                report.Redraws++;
            }
        }

        LastTrayReport = report;
    }

    /// <summary>
    /// A kind that preferably fits nowhere on the table: a bad-shape candidate the horizontal run did not
    /// propose, tested up to ten times, else any entry of the bad-shape list.
    /// </summary>
    public ShapeName GetABadShape(ref Table table, ref AllSuitableShapesInfo allSuitableShapesInfo)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(allSuitableShapesInfo);
        ulong proposed = 0;
        foreach (var p in allSuitableShapesInfo.allShapeInfos)
            proposed |= ShapeSetAlgorithm.KindBit(p.shapeName);
        return ShapeSetAlgorithm.PickBadShape(table.Cells, proposed, GetTemplateCache(), Random);
    }

    /// <summary>Best-fit run along rows; the given table is not changed.</summary>
    public AllSuitableShapesInfo GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref Table table) => BestFit(table, vertical: false);

    /// <summary>Best-fit run along columns; the given table is not changed.</summary>
    public AllSuitableShapesInfo GetAllSuitableShapesInfoFittingBestInTable_Vert(ref Table table) => BestFit(table, vertical: true);

    AllSuitableShapesInfo BestFit(Table table, bool vertical)
    {
        ArgumentNullException.ThrowIfNull(table);
        var run = new BestFitRun();
        var tables = PrepareSearch();
        if (vertical)
            ShapeSetAlgorithm.RunVert(table.Cells, run, tables);
        else
            ShapeSetAlgorithm.RunHoriz(table.Cells, run, tables);
        return run.ToResult(tables.Templates);
    }

    /// <summary>Fills a nearly empty row of the working table with up to three horizontal runs, then marks the whole row.</summary>
    public void FillTheLowFilledRow(ref Table table, ref AllSuitableShapesInfo info, int row) => FillLine(table, info, row, column: false);

    /// <summary>Fills a nearly empty column of the working table with up to three vertical runs, then marks the whole column.</summary>
    public void FillTheLowFilledCol(ref Table table, ref AllSuitableShapesInfo info, int col) => FillLine(table, info, col, column: true);

    void FillLine(Table table, AllSuitableShapesInfo info, int line, bool column)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(info);
        var run = new BestFitRun();
        var w = table.Cells;
        if (column)
            ShapeSetAlgorithm.FillCol(ref w, run, line, GetTemplateCache());
        else
            ShapeSetAlgorithm.FillRow(ref w, run, line, GetTemplateCache());
        table.Cells = w;
        run.AppendTo(info, GetTemplateCache());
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
