using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The entrance the result screens share: the dim fades in, the card springs up, the button follows.</summary>
internal static class ResultAnim
{
    public static Action Entrance(UIGroup group, Transform card, Transform button)
    {
        return () =>
        {
            group.Alpha = 0f;
            Tweens.Kill(group.GameObject);
            Tweens.Value(0f, 1f, 0.25f, a => group.Alpha = a, group.GameObject, Ease.OutQuad);
            UIBuild.PopIn(card, 0.6f, 0.4f);
            var holder = button.Parent!;
            holder.LocalScale = new Vector3(0f, 0f, 1f);
            Tweens.Scale(holder, Vector3.One, 0.35f, Ease.OutBack).SetDelay(0.35f);
        };
    }
}
