/*
 * Draws one column per configuration, with its games as scattered dots and a box over them, and
 * saves the result as a PNG. Column i is centred on x = i, and the dots, box, tick label and axis
 * limits all rely on that. The quantiles are taken straight from the Scores of each ConfigRun,
 * which are already ascending.
 */
using ScottPlot;

namespace Octoblock.Sim;

/// <summary>Box plots of the final scores, one per configuration, over the games themselves as dots.</summary>
internal static class ScorePlot
{
    static readonly Color[] Palette =
    [
        Color.FromHex("#2E86AB"), Color.FromHex("#E4572E"), Color.FromHex("#76B041"), Color.FromHex("#9B5DE5"),
        Color.FromHex("#F4A259"), Color.FromHex("#5C6F7E"),
    ];

    public static void Write(IReadOnlyList<ConfigRun> runs, string path)
    {
        var plot = new Plot();
        var positions = new double[runs.Count];
        var labels = new string[runs.Count];
        // Fixed jitter so the picture is the same for the same games.
        var jitter = new Random(12345);
        for (var i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            // The colours repeat from the seventh configuration on.
            var colour = Palette[i % Palette.Length];
            positions[i] = i;
            labels[i] = r.Name;

            var xs = new double[r.Scores.Length];
            for (var k = 0; k < xs.Length; k++)
                xs[k] = i + (jitter.NextDouble() - 0.5) * 0.5;
            var dots = plot.Add.ScatterPoints(xs, r.Scores);
            dots.Color = colour.WithAlpha(0.3);
            dots.MarkerSize = 3;

            var box = new Box
            {
                Position = i,
                BoxMin = Stats.Quantile(r.Scores, 0.25),
                BoxMax = Stats.Quantile(r.Scores, 0.75),
                BoxMiddle = r.MedianScore,
                WhiskerMin = Stats.Quantile(r.Scores, 0.1),
                WhiskerMax = r.P90Score,
                Width = 0.6,
            };
            // Adding takes the next palette colour, so the colours are set on what was added.
            var boxes = plot.Add.Box(box);
            boxes.FillColor = colour.WithAlpha(0.35);
            boxes.LineColor = colour.Darken(0.35);
            boxes.LineWidth = 2;
        }
        plot.Axes.Bottom.SetTicks(positions, labels);
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        // Leaves 0.6 beyond the first and last centres: four columns span -0.6 to 3.6.
        plot.Axes.SetLimitsX(-0.6, runs.Count - 0.4);
        plot.Axes.Margins(bottom: 0);
        plot.Title("Final score per game (box: quartiles and median; whiskers: 10th and 90th percentile)");
        plot.YLabel("Final score");
        plot.Grid.XAxisStyle.IsVisible = false;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // Two columns still use the minimum width of 640; four give 1040 pixels.
        plot.SavePng(path, Math.Max(640, 260 * runs.Count), 560);
    }
}
