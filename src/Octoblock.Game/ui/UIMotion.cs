using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>The small motions screens share.</summary>
public static class UIMotion
{
    /// <summary>Scales an element from <paramref name="from"/> to its size with a spring.</summary>
    public static void PopIn(Transform t, float from = 0.6f, float duration = 0.35f)
    {
        Tweens.Kill(t);
        t.LocalScale = new Vector3(from, from, 1f);
        Tweens.Scale(t, Vector3.One, duration, Ease.OutBack);
    }
}
