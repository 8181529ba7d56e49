using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>
/// Tells the player in the window, once, that progress is not being kept: the console is not where a
/// player looks. Shown for a few seconds over the play, never in the way of a press.
/// </summary>
public sealed class StorageNotice : Component
{
    internal GameObject? _card;
    internal float _showDuration = 5f;
    Action? _hide;
    Action? _deactivate;

    /// <summary>The notice is on screen.</summary>
    public bool Showing => _card?.ActiveSelf == true;

    protected override bool RunsWhilePaused => true;

    protected override void Update()
    {
        if (_card is null || _card.ActiveSelf || !StorageHealth.TakeUnshown())
            return;
        _card.Transform.LocalScale = Vector3.One;
        _card.SetActive(true);
        UIMotion.PopIn(_card.Transform);
        _hide ??= Hide;
        Tweens.DelayedCall(_showDuration, _hide, GameObject);
    }

    void Hide()
    {
        _deactivate ??= () => _card?.SetActive(false);
        if (_card is not null)
            Tweens.Scale(_card.Transform, Vector3.Zero, 0.2f, Ease.InBack).OnComplete(_deactivate);
    }
}
