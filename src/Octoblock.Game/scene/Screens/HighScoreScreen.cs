using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>Builds the new-best card: turning rays, the crown, the counting best score, confetti and the next button.</summary>
internal static class HighScoreScreen
{
    public static HighScoreUI Build(Transform canvas, UIArt art)
    {
        var ui = UIBuild.Screen<HighScoreUI>(canvas, "HighScoreUI", modal: true);
        var group = ui.GameObject.AddComponent<UIGroup>();
        UIBuild.Dim(ui.Transform, art, 0.75f);
        var rays = UIBuild.Decor(ui.Transform, "Rays", art.Rays, UIBuild.Centre, new Vector2(0f, -250f), new Vector2(1100f), TilePalette.Accent.WithAlpha(0.35f));
        rays.GameObject.AddComponent<Spin>().DegreesPerSecond = 12f;
        var card = UIBuild.Rect(ui.Transform, "Card", UIBuild.Centre, new Vector2(0f, -20f), new Vector2(820f, 860f));
        UIBuild.Backing(card.Transform, art);
        UIBuild.Decor(card.Transform, "Crown", art.Icon(UIIcon.Crown), UIBuild.Top, new Vector2(0f, -10f), new Vector2(220f), TilePalette.Accent);
        UIBuild.Text(card.Transform, "Title", "NEW BEST!", UIBuild.Top, new Vector2(0f, 170f), new Vector2(720f, 120f), 108f, TilePalette.Accent);
        UIBuild.Text(card.Transform, "Subtitle", "Your highest score yet", UIBuild.Top, new Vector2(0f, 260f), new Vector2(700f, 60f), 46f, TilePalette.TextDim);
        var best = Runtime.Create<NumText>("BestScore", card.Transform);
        best._txtNum = UIBuild.Text(card.Transform, "Score", "0", UIBuild.Centre, new Vector2(0f, 10f), new Vector2(720f, 200f), 190f, TilePalette.Text);
        ui._txtBestScore = best;

        var confetti = UIBuild.Rect(ui.Transform, "Confetti", UIBuild.Top, new Vector2(0f, -40f), new Vector2(10f)).GameObject.AddComponent<UIParticleEffect>().Apply(ParticlePresets.BestConfetti, art.Sparkle);

        var holder = UIBuild.Rect(card.Transform, "NextHolder", UIBuild.Bottom, new Vector2(0f, -150f), new Vector2(600f, 170f));
        ui._btnNext = UIBuild.PillButton(holder.Transform, "NextButton", art.ButtonGreen, "CONTINUE", UIIcon.Play, art, UIBuild.Centre, Vector2.Zero, new Vector2(600f, 170f), 64f);
        var entrance = ResultAnim.ResultEntrance(group, card.Transform, ui._btnNext.Transform);
        ui._showAnim = overDim =>
        {
            entrance(overDim);
            confetti.Rewind();
            confetti.Play();
        };
        ui.GameObject.SetActive(false);
        return ui;
    }
}

/// <summary>Turns its object steadily (rays behind a title).</summary>
internal sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; }

    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Time.deltaTime;
}
