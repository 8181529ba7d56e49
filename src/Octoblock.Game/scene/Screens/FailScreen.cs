/*
 * Builds the game-over card as a column of title, score, best score and next button, then adds the
 * daily and watch buttons and the entrance animation. The parts and gaps take 835 of the card's
 * 900, so little room is left for more. The view is returned inactive, and its hosts are set by
 * other code before use.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>Builds the game-over card: score, best score and the button to play again.</summary>
internal static class FailScreen
{
    public static FailUI Build(Transform canvas, UIArt art)
    {
        var (ui, group, _) = Cards.Screen<FailUI>(canvas, art, "FailUI", 0.72f);
        var card = Cards.Card(ui.Transform, art, rise: 60f, height: 900f);
        var column = Cards.Column(card, top: 65f);
        column.Text("Title", "GAME OVER", 720f, 110f, 96f, TilePalette.Text);
        column.Gap(50f).Text("ScoreLabel", "SCORE", 400f, 50f, 50f, TilePalette.TextDim);
        // The view holds a NumText, not the text itself; the column makes the text so that it gets
        // its place in the stack, and the NumText must be given it.
        var score = Runtime.Create<NumText>("CurScore", card.Transform);
        score._txtNum = column.Text("Score", "0", 700f, 170f, 170f, TilePalette.Text);
        ui._txtCurScore = score;

        var bestRow = column.Gap(25f).Holder("Best", new Vector2(560f, 100f));
        // Created before the crown, label and value so that it lies behind them. All are placed
        // from the row's centre and move with it as one.
        var chip = UIBuild.Panel(bestRow.Transform, "Chip", art, UIBuild.Centre, Vector2.Zero, new Vector2(520f, 100f));
        chip.RaycastTarget = false;
        UIBuild.Decor(bestRow.Transform, "Crown", art.Icon(UIIcon.Crown), UIBuild.Centre, new Vector2(-180f, -4f), new Vector2(66f), TilePalette.Accent);
        UIBuild.Text(bestRow.Transform, "Label", "BEST", UIBuild.Centre, new Vector2(-70f, 0f), new Vector2(140f, 60f), 48f, TilePalette.TextDim);
        var best = Runtime.Create<NumText>("BestScore", bestRow.Transform);
        best._txtNum = UIBuild.Text(bestRow.Transform, "Value", "0", UIBuild.Centre, new Vector2(110f, -2f), new Vector2(240f, 80f), 66f, TilePalette.Accent);
        ui._txtBestScore = best;

        ui._btnNext = Cards.NextButton(column.Gap(95f).NextHolder(), art, "NextButton", art.ButtonGreen, "PLAY AGAIN", UIIcon.Play);
        // Reads _daily when called, since it is not yet set here.
        ui._btnDaily = Cards.DailyButton(card, art, () => ui._daily);
        ui._btnWatch = ResultWatchButton.Build(card, art);
        ui._showAnim = ResultAnim.ResultEntrance(group, card.Transform, ui._btnNext.Transform);
        ui.GameObject.SetActive(false);
        return ui;
    }
}
