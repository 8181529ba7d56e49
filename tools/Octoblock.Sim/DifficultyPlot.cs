/*
 * Draws one PNG chart from a list of level runs, with two vertical scales over the same level
 * numbers. A single pass over the runs fills the bars and, separately, the points of the line, so
 * the line can have fewer points than there are bars. The axis limits, ticks and image width are
 * then worked out from those lists, and the file is saved last.
 */
using ScottPlot;

namespace Octoblock.Sim;

/// <summary>The difficulty curve: win rate by level as bars, median placements to win as a line on the right axis.</summary>
internal static class DifficultyPlot
{
    public static void Write(IReadOnlyList<LevelRun> runs, string path, string xLabel = "Level", string? title = null)
    {
        var plot = new Plot();
        var bars = new List<Bar>(runs.Count);
        var xs = new List<double>(runs.Count);
        var ys = new List<double>(runs.Count);
        var pieceColour = Color.FromHex("#2E86AB");
        var scoreColour = Color.FromHex("#76B041");
        var lostColour = Color.FromHex("#B00020");
        foreach (var r in runs)
        {
            // WinRate is a fraction, so 0.42 becomes a bar of height 42. The test for no wins
            // comes before the test for the kind of level, so it decides the colour for both
            // kinds.
            bars.Add(new Bar
            {
                Position = r.Number,
                Value = r.WinRate * 100,
                FillColor = (r.Wins == 0 ? lostColour : r.Level.IsScoreLevel ? scoreColour : pieceColour).WithAlpha(0.8),
                LineWidth = 0,
                Size = 0.7,
            });
            // A NaN median has no place on the axis and would spoil the maximum taken below, so
            // the level keeps its bar but gets no point.
            if (!double.IsNaN(r.MedianPlacementsToWin))
            {
                xs.Add(r.Number);
                ys.Add(r.MedianPlacementsToWin);
            }
        }
        plot.Add.Bars(bars);
        var line = plot.Add.Scatter(xs.ToArray(), ys.ToArray());
        line.Color = Color.FromHex("#333333");
        line.LineWidth = 2;
        line.MarkerSize = 6;
        line.Axes.YAxis = plot.Axes.Right;

        plot.Axes.Left.Label.Text = "Win rate of the bot (%)";
        plot.Axes.Right.Label.Text = "Median placements to win";
        plot.Axes.Bottom.Label.Text = xLabel;
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        // Max throws on an empty list, so with no points the right axis falls back to 10 and ends
        // at 11.5.
        var maxPlacements = ys.Count == 0 ? 10 : ys.Max();
        plot.Axes.SetLimitsY(0, maxPlacements * 1.15, plot.Axes.Right);
        // Bars are 0.7 wide, so the first spans 0.65 to 1.35. The limits and the ticks take the
        // runs to be numbered from 1 to Count.
        plot.Axes.SetLimitsX(0.3, runs.Count + 0.7);
        var ticks = new List<double>();
        var labels = new List<string>();
        // Labels 1 and then each fifth number: 12 runs give 1, 5 and 10.
        for (var n = 1; n <= runs.Count; n++)
        {
            if (n == 1 || n % 5 == 0)
            {
                ticks.Add(n);
                labels.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        plot.Axes.Bottom.SetTicks(ticks.ToArray(), labels.ToArray());
        plot.Title(title ?? "Adventure difficulty: the bot's win rate (bars) and placements to win (line) by level");
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "win rate, gem level", FillColor = pieceColour });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "win rate, score level", FillColor = scoreColour });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "median placements to win (right axis)", LineColor = line.Color, LineWidth = 2, MarkerShape = MarkerShape.FilledCircle, MarkerColor = line.Color });
        plot.ShowLegend(Edge.Bottom);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // Each run gets 28 pixels within fixed bounds: 25 runs or fewer give 900, 100 give 3000,
        // and from 136 on the width stays at 4000.
        plot.SavePng(path, Math.Min(Math.Max(900, 28 * runs.Count + 200), 4000), 580);
    }
}
