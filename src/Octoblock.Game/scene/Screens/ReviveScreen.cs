using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>Builds the revive offer: a card with a beating heart, the countdown, its time bar and the revive button.</summary>
internal static class ReviveScreen
{
    /// <summary>
    /// With the mark below, this puts the start of the countdown 0.4 seconds into the show (0.8 of
    /// 0.5).
    /// </summary>
    public const float ShowDuration = 0.5f;

    /// <summary>The moment of the show animation (as a fraction of it) at which the countdown starts.</summary>
    public const float TimerStartMark = 0.8f;

    const string HeartbeatState = "Beat";
    const float HeartbeatDuration = 0.45f;

    public static ReviveUI Build(Transform canvas, UIArt art)
    {
        var (ui, group, dim) = Cards.Screen<ReviveUI>(canvas, art, "ReviveUI", 0.7f);
        ui._dim = dim;
        var card = Cards.Card(ui.Transform, art, rise: 40f, height: 980f);
        var cardGroup = card.GameObject.AddComponent<UIGroup>();
        var column = Cards.Column(card, top: 60f);
        column.Text("Title", "OUT OF SPACE!", 720f, 100f, 84f, TilePalette.Text);
        ui._txtSubtitle = column.Gap(10f).Text("Subtitle", ReviveUI.OfferText, 700f, 60f, 44f, TilePalette.TextDim);
        ui._subtitleColor = TilePalette.TextDim;
        ui._subtitleWarnColor = TilePalette.AccentHot;

        var heartRoot = column.Gap(25f).Holder("Heart", new Vector2(330f));
        var particle = UIBuild.Rect(heartRoot.Transform, "Particles", UIBuild.Centre, Vector2.Zero, new Vector2(10f)).GameObject.AddComponent<UIParticleEffect>().Apply(ParticlePresets.ReviveEmbers, art.SoftDot);
        UIBuild.Decor(heartRoot.Transform, "Glow", art.SoftDot, UIBuild.Centre, Vector2.Zero, new Vector2(480f), TilePalette.AccentHot.WithAlpha(0.45f));
        var heart = UIBuild.Decor(heartRoot.Transform, "HeartIcon", art.Icon(UIIcon.Heart), UIBuild.Centre, Vector2.Zero, new Vector2(330f), TilePalette.AccentHot);
        ui._txtTime = UIBuild.Text(heartRoot.Transform, "Time", "5", UIBuild.Centre, new Vector2(0f, -6f), new Vector2(200f, 170f), 150f, TilePalette.Text);
        ui._particle = particle;

        column.Gap(47f);
        var track = UIBuild.Decor(card.Transform, "TimeBar", art.BarTrack, UIBuild.Top, Vector2.Zero, new Vector2(UIArt.TimeBarWidth, UIArt.TimeBarHeight));
        var fill = UIBuild.Decor(track.Transform, "Fill", art.BarFill, UIBuild.Centre, Vector2.Zero, new Vector2(UIArt.TimeBarWidth, UIArt.TimeBarHeight));
        fill.Filled = true;
        ui._imgTimeBar = fill;

        column.Gap(57f);
        ui._btnRevive = UIBuild.PillButton(card.Transform, "ReviveButton", art.ButtonGreen, "REVIVE", UIIcon.Video, art, UIBuild.Top, Vector2.Zero, Cards.NextSize, 70f);

        var helper = card.GameObject.AddComponent<AnimEventHelper>();
        ui._animEventHelper = helper;
        var animator = card.GameObject.AddComponent<Animator>();
        ui._animator = animator;
        AddStates(animator, card.Transform, group, cardGroup, dim, helper, fill, heart);

        // The throb is one clip played again at each beat: nothing is made per beat.
        var heartT = heartRoot.Transform;
        var throb = heartRoot.GameObject.AddComponent<Animator>();
        throb.AddState(HeartbeatState, new AnimationClip(HeartbeatDuration, t =>
        {
            var s = 1.16f - 0.16f * Eases.Evaluate(Ease.OutQuad, t);
            heartT.LocalScale = new Vector3(s, s, 1f);
        }));
        ui._onHeartbeat = () => throb.SetTrigger(HeartbeatState);
        ui.Init(4f);
        ui.GameObject.SetActive(false);
        return ui;
    }

    static void AddStates(Animator animator, Transform card, UIGroup group, UIGroup cardGroup, UIImage dim, AnimEventHelper helper, UIImage fill, UIImage heart)
    {
        var dimColor = dim.Color;
        var fired = false;
        // Show: the dim fades in and the card springs up; the countdown starts at the marked moment.
        animator.AddState(ReviveUI.State_Idle, new AnimationClip(ShowDuration, t =>
        {
            if (t <= 0f)
                fired = false;
            group.Alpha = 1f;
            cardGroup.Alpha = 1f;
            dim.Color = dimColor.WithAlpha(dimColor.A * Math.Min(1f, t * 2.5f));
            var s = 0.6f + 0.4f * Eases.Evaluate(Ease.OutBack, t);
            card.LocalScale = new Vector3(s, s, 1f);
            fill.Color = Color.White;
            heart.Color = TilePalette.AccentHot;
            if (!fired && t >= TimerStartMark)
            {
                fired = true;
                helper.CallEvent();
            }
        }));
        // Pause: the countdown freezes and its colours go quiet while the video is asked for.
        animator.AddState(ReviveUI.State_Pause, new AnimationClip(0.25f, t =>
        {
            var grey = Color.Lerp(Color.White, new Color(0.55f, 0.55f, 0.65f), t);
            fill.Color = grey;
            heart.Color = Color.Lerp(TilePalette.AccentHot, new Color(0.55f, 0.4f, 0.6f), t);
        }));
        // Hide: everything fades and the card sinks away.
        animator.AddState(ReviveUI.State_Hide, new AnimationClip(0.35f, t =>
        {
            group.Alpha = 1f - t;
            var s = 1f - 0.15f * Eases.Evaluate(Ease.InBack, t);
            card.LocalScale = new Vector3(s, s, 1f);
        }));
        // The game ended: the card alone fades and sinks; the dim stays for the result card.
        animator.AddState(ReviveUI.State_HideCard, new AnimationClip(0.35f, t =>
        {
            cardGroup.Alpha = 1f - t;
            var s = 1f - 0.15f * Eases.Evaluate(Ease.InBack, t);
            card.LocalScale = new Vector3(s, s, 1f);
        }));
    }
}
