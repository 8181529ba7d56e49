using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Audio;

namespace Octoblock.Game.UI;

/// <summary>The celebration of a completed level: its sound, the map's new gem growing in, and the way on to the next level.</summary>
public sealed class LevelCompletedUI : ResultScreen
{
    public const float ReloadDelay = 0.7f;

    internal UIText? _txtTitle;
    internal UIText? _txtEarned;
    internal UIImage? _imgEarned;
    internal UIParticleEffect? _confetti;

    protected override void OnShown()
    {
        SoundSystem.Play(SoundKeys.GameOver);
        base.OnShown();
        if (_host is not { } c)
            return;
        if (_txtTitle is not null)
            _txtTitle.Text = c.LevelTitle(completed: true);
        // A won day has no next level: the card leads back to the calendar.
        if (_btnNext?.GetComponentInChildren<UIText>() is { } next)
            next.Text = c.IsCampaignLevel ? "NEXT LEVEL" : "CALENDAR";
        if (_txtEarned is not null)
            _txtEarned.Text = c.IsCampaignLevel ? "A new gem for your map" : "The day is won";
        var earned = c.NextMapItem;
        if (_imgEarned is not null && earned?.openSprite?.Sprite is { } sprite)
        {
            _imgEarned.Sprite = sprite;
            var t = _imgEarned.Transform;
            t.LocalScale = Vector3.Zero;
            Tweens.Scale(t, new Vector3(1.25f), 0.45f, Ease.OutBack).SetDelay(0.25f)
                .OnComplete(() => Tweens.Scale(t, Vector3.One, 0.25f, Ease.OutQuad));
        }
        if (_confetti is not null)
            Tweens.DelayedCall(0.3f, () =>
            {
                _confetti.Rewind();
                _confetti.Play();
            }, GameObject);
    }

    /// <summary>The next level: the adventure is asked for again and the scene reloads 0.7 s later.</summary>
    protected override void Next()
    {
        _host?.RetryAvdenture();
        RestartGameSceneAfter(ReloadDelay);
    }
}
