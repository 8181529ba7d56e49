/*
 * Builds the new-best card and the animation that shows it, in layers: dim, turning rays, card,
 * confetti. The order of creation sets those layers. The show animation wraps the shared result
 * entrance so that the confetti restarts with each showing. Spin, which turns the rays, also
 * serves the level-completed card.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>Builds the new-best card: turning rays, the crown, the counting best score, confetti and the next button.</summary>
internal static class HighScoreScreen
{
    public static HighScoreUI Build(Transform canvas, UIArt art)
    {
        var (ui, group, _) = Cards.Screen<HighScoreUI>(canvas, art, "HighScoreUI", 0.75f);
        // At 1100 wide against the card's 820, the rays reach 140 past it on either side and stay
        // visible behind it.
        var rays = UIBuild.Decor(ui.Transform, "Rays", art.Rays, UIBuild.Centre, new Vector2(0f, -250f), new Vector2(1100f), TilePalette.Accent.WithAlpha(0.35f));
        rays.GameObject.AddComponent<Spin>().DegreesPerSecond = 12f;
        var card = Cards.Card(ui.Transform, art, rise: 20f, height: 860f);
        var column = Cards.Column(card, top: 110f);
        // The crown sits on the card's top edge, above the column.
        Cards.OutOfColumn(UIBuild.Decor(card.Transform, "Crown", art.Icon(UIIcon.Crown), UIBuild.Top, new Vector2(0f, -10f), new Vector2(220f), TilePalette.Accent));
        column.Text("Title", "NEW BEST!", 720f, 120f, 108f, TilePalette.Accent);
        column.Text("Subtitle", "Your highest score yet", 700f, 60f, 46f, TilePalette.TextDim);
        var best = Runtime.Create<NumText>("BestScore", card.Transform);
        // Gap and text are chained because the gap is itself a child of the card and must be
        // created just before the text it pushes down.
        best._txtNum = column.Gap(50f).Text("Score", "0", 720f, 200f, 190f, TilePalette.Text);
        ui._txtBestScore = best;

        // A child of the screen, not of the card, so it takes no place in the column.
        var confetti = UIBuild.Rect(ui.Transform, "Confetti", UIBuild.Top, new Vector2(0f, -40f), new Vector2(10f)).GameObject.AddComponent<UIParticleEffect>().Apply(ParticlePresets.BestConfetti, art.Sparkle);

        ui._btnNext = Cards.NextButton(column.Gap(85f).NextHolder(), art, "NextButton", art.ButtonGreen, "CONTINUE", UIIcon.Play);
        ui._btnDaily = Cards.DailyButton(card, art, () => ui._daily);
        ui._btnWatch = ResultWatchButton.Build(card, art);
        var entrance = ResultAnim.ResultEntrance(group, card.Transform, ui._btnNext.Transform);
        // Replaces the plain entrance: the view calls one function and gets both the card's
        // animation and the confetti.
        ui._showAnim = overDim =>
        {
            entrance(overDim);
            // Rewinding before playing makes a second showing start from the beginning instead of
            // from where the last one stopped.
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
    /// <summary>
    /// Stays 0, so the object stands still, until set: 12 gives a full turn in 30 seconds.
    /// </summary>
    public float DegreesPerSecond { get; set; }

    /// <summary>
    /// Scaled by the frame's time, so the speed does not depend on the frame rate.
    /// </summary>
    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Time.deltaTime;
}
