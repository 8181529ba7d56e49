/*
 * Maps linear progress to eased progress with no state of its own. Up to rounding, each curve
 * gives 0 at 0 and 1 at 1, so the choice of ease never changes where an animation ends.
 */
namespace Octoblock.Engine;

public enum Ease
{
    Linear,
    OutQuad,
    OutQuart,
    OutBack,
    InBack,
    InOutQuad,
    OutCubic,
}

public static class Eases
{
    const float BackC1 = 1.70158f;
    /// <summary>
    /// The extra 1 makes InBack end on BackC3 - BackC1 = 1 and OutBack start on 0.
    /// </summary>
    const float BackC3 = BackC1 + 1f;

    /// <summary>Eased progress for a linear progress <paramref name="t"/> in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.OutQuart:
            {
                var u = 1f - t;
                return 1f - u * u * u * u;
            }
            case Ease.OutCubic:
            {
                var u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.OutBack:
            {
                var u = t - 1f;
                // Runs past 1 before settling: t = 0.5 gives u = -0.5 and about 1.088.
                return 1f + BackC3 * u * u * u + BackC1 * u * u;
            }
            case Ease.InBack:
                return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            default:
                return t;
        }
    }
}
