using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The in-game "new best" notice: pops in when shown and tucks itself away again.</summary>
public sealed class NewHighScoreNotice : Component
{
    internal float _showDuration = 2.4f;

    protected override void OnEnable()
    {
        GameUI.Pop(Transform, 0.2f);
        Tweens.DelayedCall(_showDuration, Hide, GameObject);
    }

    void Hide() => Tweens.Scale(Transform, Vector3.Zero, 0.2f, Ease.InBack).OnComplete(() => GameObject.SetActive(false));
}
