using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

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
    /// (it takes over from the dim before it) and everything else on the screen fades in over it.
    /// </summary>
    public static Action<bool> ResultEntrance(UIGroup group, Transform card, Transform button)
    {
        // Built once: one group for each part of the screen but its dim.
        var parts = new List<UIGroup>();
        var screen = group.Transform;
        for (var i = 0; i < screen.ChildCount; i++)
        {
            var child = screen.GetChild(i).GameObject;
            if (child.Name != UIBuild.DimName)
                parts.Add(child.GetComponent<UIGroup>() ?? child.AddComponent<UIGroup>());
        }
        var setParts = (float a) =>
        {
            foreach (var part in parts)
                part.Alpha = a;
        };
        return overDim =>
        {
            Tweens.Kill(group.GameObject);
            if (overDim)
            {
                group.Alpha = 1f;
                setParts(0f);
                Tweens.Value(0f, 1f, FadeTime, setParts, group.GameObject, Ease.OutQuad);
            }
            else
            {
                setParts(1f);
                group.Alpha = 0f;
                Tweens.Value(0f, 1f, FadeTime, a => group.Alpha = a, group.GameObject, Ease.OutQuad);
            }
            UIMotion.PopIn(card, 0.6f, 0.4f);
            var holder = button.Parent!;
            holder.LocalScale = new Vector3(0f, 0f, 1f);
            Tweens.Scale(holder, Vector3.One, 0.35f, Ease.OutBack).SetDelay(0.35f);
        };
    }
}
