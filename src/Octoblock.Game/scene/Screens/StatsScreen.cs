/*
 * Lays out the statistics card once and hands its live parts to a StatsUI, which is returned
 * hidden. Build works down the card with a running y, the top of the next block, so each block's
 * place depends on the heights added before it. Figures, chart bars and replay rows are created
 * with placeholder contents and stored in the view's collections by index. BuildChart draws the
 * plot at the height it is given and leaves lines, labels and bars on the baseline for the view to
 * position.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Model;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>
/// Builds the statistics card: two columns of figures, the chart of the last classic scores (a bar a
/// game in the tiles' colours over an axis of round steps), the kept replays and BACK.
/// </summary>
internal static class StatsScreen
{
    const float CardWidth = 960f;
    /// <summary>
    /// Fixed, and not derived from the contents. Five rows of figures put BACK's lower edge at
    /// 1610; a sixth would push it to 1694, past the card.
    /// </summary>
    const float CardHeight = 1660f;
    const float FigureRow = 84f;
    const float ChartWidth = 720f;
    const float ChartHeight = 300f;
    const float AxisBand = 110f;
    const int AxisLabels = 5;
    const int ReplayRows = 3;
    const float ReplayRow = 96f;

    /// <summary>
    /// The shelf and the streak may be null and are stored as given, so code using those fields has
    /// to allow for that.
    /// </summary>
    public static StatsUI Build(Transform canvas, UIArt art, IReplayShelf? shelf, IDailyStreak? streak)
    {
        var screen = Cards.Screen<StatsUI>(canvas, art, "StatsUI", 0.78f);
        var ui = screen.View;
        ui._shelf = shelf;
        ui._streak = streak;
        var card = Cards.Card(ui.Transform, art, rise: 0f, CardHeight, CardWidth);
        var c = card.Transform;
        var y = 40f;
        UIBuild.Text(c, "Title", "STATISTICS", UIBuild.Top, new Vector2(0f, y + 55f), new Vector2(760f, 110f), 92f, TilePalette.Accent);
        y += 140f;

        // Two columns: a dim name left, its figure right of it.
        var half = (CardWidth - 80f) / 2f;
        for (var i = 0; i < StatsUI.FigureNames.Length; i++)
        {
            var col = i % 2;
            var row = i / 2;
            // Left edge of the column, from the card's middle: -440 for the first and 0 for the
            // second, as half is 440.
            var x = -CardWidth / 2f + 40f + col * half;
            var cy = y + row * FigureRow + FigureRow / 2f;
            // A gutter between the columns keeps a figure from running into the next name.
            const float gutter = 48f;
            var inner = half - gutter;
            // The gutter is cut from the right of the first column and the left of the second, so
            // they span -440 to -48 and 48 to 440. Within a column's 392 the name takes the first
            // 62 percent and the figure the other 38.
            var left = x + (col == 1 ? gutter : 0f);
            UIBuild.Text(c, "Name " + StatsUI.FigureNames[i], StatsUI.FigureNames[i], UIBuild.Top, new Vector2(left + inner * 0.31f, cy), new Vector2(inner * 0.62f, 50f), 38f, TilePalette.TextDim, TextAlign.Left);
            // Slots follow the order of FigureNames, so _figures needs at least as many entries as
            // there are names.
            ui._figures[i] = UIBuild.Text(c, "Figure " + StatsUI.FigureNames[i], "-", UIBuild.Top, new Vector2(left + inner * 0.81f, cy), new Vector2(inner * 0.38f, 60f), 50f, TilePalette.Text, TextAlign.Right);
        }
        // Rounds up, so an odd last figure still gets a row: seven names take four rows, 336
        // pixels.
        y += (StatsUI.FigureNames.Length + 1) / 2 * FigureRow + 24f;

        UIBuild.Text(c, "ChartTitle", "LAST " + PlayStats.KeptScores + " CLASSIC GAMES", UIBuild.Top, new Vector2(0f, y + 30f), new Vector2(760f, 60f), 44f, TilePalette.Text);
        y += 80f;
        BuildChart(ui, c, art, y);
        y += ChartHeight + 70f;

        UIBuild.Text(c, "ReplaysTitle", "REPLAYS", UIBuild.Top, new Vector2(0f, y + 30f), new Vector2(760f, 60f), 44f, TilePalette.Text);
        y += 70f;
        // Takes up the same space as the rows: one and a half rows down is the middle of three, so
        // the factor has to follow ReplayRows.
        ui._txtNoReplays = UIBuild.Text(c, "NoReplays", StatsUI.NoReplays, UIBuild.Top, new Vector2(0f, y + ReplayRow * 1.5f), new Vector2(760f, 60f), 42f, TilePalette.TextDim);
        for (var i = 0; i < ReplayRows; i++)
        {
            var rowRect = UIBuild.Rect(c, "Replay " + i, UIBuild.Top, new Vector2(0f, y + i * ReplayRow + ReplayRow / 2f), new Vector2(ChartWidth + AxisBand, ReplayRow - 12f));
            var label = UIBuild.Text(rowRect.Transform, "Label", "", UIBuild.Centre, new Vector2(-110f, 0f), new Vector2(600f, 56f), 40f, TilePalette.Text, TextAlign.Left);
            // Anchored to the row's right edge, the 220-wide button sits flush with it and starts
            // 5 pixels after the label's box ends.
            var watch = UIBuild.PillButton(rowRect.Transform, "Watch", art.ButtonBlue, "WATCH", UIIcon.Play, art, new Vector2(1f, 0.5f), new Vector2(-110f, 0f), new Vector2(220f, 80f), 36f);
            ui._replayRows.Add(new StatsUI.ReplayRow(rowRect.GameObject, label, watch));
        }
        y += ReplayRows * ReplayRow + 40f;

        var back = UIBuild.Rect(c, "BackHolder", UIBuild.Top, new Vector2(0f, y + 70f), new Vector2(480f, 136f));
        ui._btnBack = UIBuild.PillButton(back.Transform, "Back", art.ButtonBlue, "BACK", UIIcon.Home, art, UIBuild.Centre, Vector2.Zero, back.Size, 58f);
        // A view without a focus scope simply gets no default button.
        if (ui.Scope is { } scope)
            scope.Default = ui._btnBack;

        // Stops a fade still running before starting another, so quick reopening never leaves two
        // tweens on one alpha.
        ui._showAnim = () =>
        {
            screen.Group.Alpha = 0f;
            Tweens.Kill(screen.Group.GameObject);
            Tweens.Value(0f, 1f, 0.2f, a => screen.Group.Alpha = a, screen.Group.GameObject, Ease.OutQuad);
            UIMotion.PopIn(c, 0.7f, 0.32f);
        };
        ui.GameObject.SetActive(false);
        return ui;
    }

    // The chart's box: the axis' labels in a band on its left, round-step lines across, a bar a game.
    static void BuildChart(StatsUI ui, Transform card, UIArt art, float top)
    {
        var width = ChartWidth + AxisBand;
        var box = UIBuild.Rect(card, "Chart", UIBuild.Top, new Vector2(0f, top + ChartHeight / 2f), new Vector2(width, ChartHeight));
        var panel = UIBuild.Panel(box.Transform, "Panel", art, UIBuild.Centre, new Vector2(0f, 0f), new Vector2(width + 20f, ChartHeight + 40f));
        panel.RaycastTarget = false;
        panel.Color = TilePalette.TrayPanel;
        // The plot fills the box right of the axis band, 110 to 830, with its pivot on the bottom
        // edge. Everything inside is anchored to that edge, so zero is the baseline and negative y
        // goes up.
        var plot = UIBuild.Rect(box.Transform, "Plot", new Vector2(0f, 1f), new Vector2(AxisBand + ChartWidth / 2f, 0f), new Vector2(ChartWidth, ChartHeight));
        plot.Pivot = new Vector2(0.5f, 1f);
        // The view gets the plot's height from here to scale its bars and lines, so the two can't
        // drift apart.
        ui._chartHeight = ChartHeight;
        for (var i = 0; i < AxisLabels; i++)
        {
            var line = UIBuild.Decor(plot.Transform, "Grid " + i, art.White, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(ChartWidth, i == 0 ? 4f : 2f), (i == 0 ? TilePalette.TextDim : TilePalette.BoardPanelEdge).WithAlpha(i == 0 ? 0.9f : 0.7f));
            var rect = line.GetComponent<UIRect>()!;
            ui._gridLines.Add(rect);
            var label = UIBuild.Text(plot.Transform, "Axis " + i, "0", new Vector2(0f, 1f), new Vector2(-AxisBand / 2f - 6f, 0f), new Vector2(AxisBand - 16f, 40f), 30f, TilePalette.TextDim, TextAlign.Right);
            ui._axisLabels.Add(label);
        }
        // A float division, so the slots fill the width exactly. Twenty kept scores, say, would
        // give slots of 36 with bars 25.2 wide, the first centred at 18 and the last at 702.
        var slot = ChartWidth / PlayStats.KeptScores;
        for (var i = 0; i < PlayStats.KeptScores; i++)
        {
            // The board's own colours, running across the chart as the tiles do across a row.
            var colour = TilePalette.GetFaceColor((TileType)(i % 7));
            var bar = UIBuild.Decor(plot.Transform, "Bar " + i, art.White, new Vector2(0f, 1f), new Vector2(slot * (i + 0.5f), 0f), new Vector2(slot * 0.7f, 4f), colour);
            // With the pivot at the foot, a change of height makes the bar grow upwards from the
            // baseline.
            bar.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 1f);
            ui._bars.Add(bar);
        }
        // With no bars there is no axis either, so the line sits in the middle of the whole box.
        ui._txtNoScores = UIBuild.Text(box.Transform, "NoScores", StatsUI.NoScores, UIBuild.Centre, Vector2.Zero, new Vector2(ChartWidth - 40f, 50f), 36f, TilePalette.TextDim);
    }
}
