using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.Scene;

/// <summary>The camera's three short shakes: side to side, up and down, and a shrinking circle.</summary>
internal static class CameraShakes
{
    /// <summary><paramref name="rest"/> is read as each shake plays: the camera's place follows the window's shape.</summary>
    public static void AddTo(Animator animator, Transform camera, Func<Vector3> rest)
    {
        animator.AddState("Shake0", new AnimationClip(0.36f, t =>
            camera.LocalPosition = rest() + new Vector3(MathF.Sin(t * MathF.Tau * 4.5f) * 0.16f * Decay(t), 0f, 0f)));
        animator.AddState("Shake1", new AnimationClip(0.32f, t =>
            camera.LocalPosition = rest() + new Vector3(0f, MathF.Sin(t * MathF.Tau * 4f) * 0.14f * Decay(t), 0f)));
        animator.AddState("Shake2", new AnimationClip(0.4f, t =>
        {
            var (s, c) = MathF.SinCos(t * MathF.Tau * 3f);
            camera.LocalPosition = rest() + new Vector3(c, s, 0f) * (0.13f * Decay(t));
        }));
    }

    // A quick attack, then a quadratic fade to rest.
    static float Decay(float t) => MathF.Min(1f, t * 12f) * (1f - t) * (1f - t);
}
