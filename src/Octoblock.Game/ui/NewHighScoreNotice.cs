using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>The in-game "new best" notice: pops in when shown and tucks itself away again.</summary>
public sealed class NewHighScoreNotice : Component
{
    internal float _showDuration = 2.4f;
    internal UIParticleEffect? _sparkles;
    Action? _hide;
    Action? _deactivate;

    protected override void OnEnable()
    {
        GameUI.Pop(Transform, 0.2f);
        _sparkles?.Play();
        _hide ??= Hide;
        Tweens.DelayedCall(_showDuration, _hide, GameObject);
    }

    void Hide()
    {
        _deactivate ??= () => GameObject.SetActive(false);
        Tweens.Scale(Transform, Vector3.Zero, 0.2f, Ease.InBack).OnComplete(_deactivate);
    }
}
