using System.Globalization;
using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The celebration of a completed level: its sound, the map's new gem growing in, and the way on to the next level.</summary>
public sealed class LevelCompletedUI : UIBaseView
{
    public const float ReloadDelay = 0.7f;

    internal UIButton? _btnNext;
    internal UIText? _txtTitle;
    internal UIImage? _imgEarned;
    internal UIParticleEffect? _confetti;

    /// <summary>The entrance animation, set by the scene.</summary>
    internal Action? _showAnim;

    bool _leaving;

    static SceneController? Controller => SceneController.instance;

    protected override void Awake()
    {
        if (_btnNext is not null)
            _btnNext.OnClick += OnBtnNextClick;
    }

    protected override void OnShown()
    {
        SoundSystem.Play(SceneController.SoundKey_GameOver);
        _showAnim?.Invoke();
        if (Controller is not { } c)
            return;
        if (_txtTitle is not null)
            _txtTitle.Text = "LEVEL " + c.NumOfPlayedLevels.ToString(CultureInfo.InvariantCulture) + " COMPLETE!";
        var earned = c.sagaMapManager?.NextItem;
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
    public void OnBtnNextClick()
    {
        if (_leaving)
            return;
        _leaving = true;
        Controller?.RetryAvdenture();
        RestartGameSceneWithDelay();
    }

    public void RestartGameSceneWithDelay() => Tweens.DelayedCall(ReloadDelay, () => Controller?.RestartGameScene(), GameObject);
}
