using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The entrance the result screens share: the dim fades in, the card springs up, the button follows.</summary>
internal static class ResultAnim
{
    public const float FadeTime = 0.25f;

    public static Action Entrance(UIGroup group, Transform card, Transform button)
    {
        var entrance = ResultEntrance(group, card, button);
        return () => entrance(false);
    }

    /// <summary>
    /// As <see cref="Entrance"/>; over a board that is already dimmed the screen's dim is there at once
    /// (it takes over from the dim before it) and only the card fades in.
    /// </summary>
    public static Action<bool> ResultEntrance(UIGroup group, Transform card, Transform button)
    {
        var cardGroup = card.GameObject.GetComponent<UIGroup>() ?? card.GameObject.AddComponent<UIGroup>();
        return overDim =>
        {
            Tweens.Kill(group.GameObject);
            Tweens.Kill(cardGroup.GameObject);
            var fading = overDim ? cardGroup : group;
            group.Alpha = overDim ? 1f : 0f;
            cardGroup.Alpha = overDim ? 0f : 1f;
            Tweens.Value(0f, 1f, FadeTime, a => fading.Alpha = a, fading.GameObject, Ease.OutQuad);
            UIBuild.PopIn(card, 0.6f, 0.4f);
            var holder = button.Parent!;
            holder.LocalScale = new Vector3(0f, 0f, 1f);
            Tweens.Scale(holder, Vector3.One, 0.35f, Ease.OutBack).SetDelay(0.35f);
        };
    }
}
