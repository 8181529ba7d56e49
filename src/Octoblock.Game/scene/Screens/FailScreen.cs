using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>Builds the game-over card: score, best score and the button to play again.</summary>
internal static class FailScreen
{
    public static FailUI Build(Transform canvas, UIArt art)
    {
        var ui = UIBuild.Screen<FailUI>(canvas, "FailUI", modal: true);
        var group = ui.GameObject.AddComponent<UIGroup>();
        UIBuild.Dim(ui.Transform, art, 0.72f);
        var card = UIBuild.Rect(ui.Transform, "Card", UIBuild.Centre, new Vector2(0f, -60f), new Vector2(820f, 900f));
        UIBuild.Backing(card.Transform, art);
        UIBuild.Text(card.Transform, "Title", "GAME OVER", UIBuild.Top, new Vector2(0f, 120f), new Vector2(720f, 110f), 96f, TilePalette.Text);

        UIBuild.Text(card.Transform, "ScoreLabel", "SCORE", UIBuild.Centre, new Vector2(0f, -200f), new Vector2(400f, 60f), 50f, TilePalette.TextDim);
        var score = Runtime.Create<NumText>("CurScore", card.Transform);
        score._txtNum = UIBuild.Text(card.Transform, "Score", "0", UIBuild.Centre, new Vector2(0f, -90f), new Vector2(700f, 170f), 170f, TilePalette.Text);
        ui._txtCurScore = score;

        var bestRow = UIBuild.Rect(card.Transform, "Best", UIBuild.Centre, new Vector2(0f, 70f), new Vector2(560f, 100f));
        var chip = UIBuild.Panel(bestRow.Transform, "Chip", art, UIBuild.Centre, Vector2.Zero, new Vector2(520f, 100f));
        chip.RaycastTarget = false;
        UIBuild.Decor(bestRow.Transform, "Crown", art.Icon(UIIcon.Crown), UIBuild.Centre, new Vector2(-180f, -4f), new Vector2(66f), TilePalette.Accent);
        UIBuild.Text(bestRow.Transform, "Label", "BEST", UIBuild.Centre, new Vector2(-70f, 0f), new Vector2(140f, 60f), 48f, TilePalette.TextDim);
        var best = Runtime.Create<NumText>("BestScore", bestRow.Transform);
        best._txtNum = UIBuild.Text(bestRow.Transform, "Value", "0", UIBuild.Centre, new Vector2(110f, -2f), new Vector2(240f, 80f), 66f, TilePalette.Accent);
        ui._txtBestScore = best;

        var holder = UIBuild.Rect(card.Transform, "NextHolder", UIBuild.Bottom, new Vector2(0f, -150f), new Vector2(600f, 170f));
        ui._btnNext = UIBuild.PillButton(holder.Transform, "NextButton", art.ButtonGreen, "PLAY AGAIN", UIIcon.Play, art, UIBuild.Centre, Vector2.Zero, new Vector2(600f, 170f), 64f);
        ui._showAnim = ResultAnim.ResultEntrance(group, card.Transform, ui._btnNext.Transform);
        ui.GameObject.SetActive(false);
        return ui;
    }
}
