/*
 * Builds the daily calendar's card once, with a fixed grid of 42 blank day cells that the view
 * holds in a list to fill in. No column is used: each part has its own distance from the card's
 * top, so moving one means checking those below it. The host is set here, and the screen is
 * returned inactive.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>Builds the daily calendar: the month's title and streak, a week-by-week grid of day pills, the picked day's line, PLAY, COPY RESULT and BACK.</summary>
internal static class DailyCalendarScreen
{
    /// <summary>
    /// A cell of 104 on a step of 114 leaves 10 between days; seven across take 6 * 114 + 104 = 788
    /// of the card's 900.
    /// </summary>
    const float Cell = 104f;
    const float Step = 114f;

    public static DailyCalendarUI Build(Transform canvas, UIArt art, IDailyHost host)
    {
        // The group is dropped, as no entrance animation is built for this screen.
        var (ui, _, _) = Cards.Screen<DailyCalendarUI>(canvas, art, "DailyCalendarUI", 0.78f);
        var card = Cards.Card(ui.Transform, art, rise: 20f, height: 1500f, width: 900f);
        var c = card.Transform;
        ui._txtTitle = UIBuild.Text(c, "Title", "DAILY", UIBuild.Top, new Vector2(0f, 95f), new Vector2(800f, 100f), 76f, TilePalette.Accent);
        ui._txtStreak = UIBuild.Text(c, "Streak", "STREAK 0", UIBuild.Top, new Vector2(0f, 180f), new Vector2(600f, 60f), 50f, TilePalette.Text);
        string[] weekdays = ["M", "T", "W", "T", "F", "S", "S"];
        // Uses the same column formula as the cells below, so each letter stands over its days;
        // the week starts on Monday.
        for (var d = 0; d < 7; d++)
            UIBuild.Text(c, "Weekday", weekdays[d], UIBuild.Top, new Vector2((d - 3) * Step, 250f), new Vector2(Cell, 50f), 38f, TilePalette.TextDim);
        ui._spriteOpen = art.ButtonRow;
        ui._spritePlayed = art.ButtonOrange;
        ui._spriteWon = art.ButtonGreen;
        // Six weeks of seven cover every month: 31 days starting on a Sunday need 6 + 31 = 37
        // cells.
        for (var i = 0; i < 42; i++)
        {
            // Cell 0 lands at (-342, 320), cell 8 at (-228, 434) and cell 41 at (342, 890). The
            // list keeps this order, so an index gives both week and weekday.
            var pos = new Vector2((i % 7 - 3) * Step, 320f + (i / 7) * Step);
            // Starts with the sprite of an open day and no label; the number and best score are
            // separate texts, one above the other.
            var button = UIBuild.PillButton(c, "Day", art.ButtonRow, "", null, art, UIBuild.Top, pos, new Vector2(Cell), 44f);
            var image = button.GetComponent<UIImage>()!;
            var number = UIBuild.Text(button.Transform, "Number", "", UIBuild.Centre, new Vector2(0f, -16f), new Vector2(Cell, 50f), 44f, Color.White);
            var score = UIBuild.Text(button.Transform, "Best", "", UIBuild.Centre, new Vector2(0f, 24f), new Vector2(Cell - 10f, 34f), 28f, TilePalette.Text);
            ui._cells.Add((button, image, number, score));
        }
        ui._txtDay = UIBuild.Text(c, "Day", "", UIBuild.Top, new Vector2(0f, 1020f), new Vector2(800f, 60f), 46f, TilePalette.Text);
        ui._btnPlay = UIBuild.PillButton(c, "Play", art.ButtonGreen, "PLAY", UIIcon.Play, art, UIBuild.Top, new Vector2(0f, 1140f), new Vector2(620f, 140f), 56f);
        // PillButton returns only the button, so its label is looked up among the children.
        ui._txtPlay = ui._btnPlay.GetComponentInChildren<UIText>();
        var half = new Vector2(380f, 120f);
        ui._btnCopy = UIBuild.PillButton(c, "Copy", art.ButtonBlue, "COPY RESULT", null, art, UIBuild.Top, new Vector2(-200f, 1300f), half, 44f);
        ui._btnBack = UIBuild.PillButton(c, "Back", art.ButtonPink, "BACK", UIIcon.Home, art, UIBuild.Top, new Vector2(200f, 1300f), half, 48f);
        // Makes PLAY the scope's default button; a screen without a scope skips this.
        if (ui.Scope is { } scope)
            scope.Default = ui._btnPlay;
        ui._host = host;
        ui.GameObject.SetActive(false);
        return ui;
    }
}
