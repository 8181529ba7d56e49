/*
 * Finds the nearest box a ray hits. Raycast walks the running engine's colliders, asks each active
 * one for its world bounds and gives these to Intersect, which returns the entry distance.
 * Distances count lengths of the ray's Direction, so they are world units only when that has
 * length one.
 */
using System.Numerics;

namespace Octoblock.Engine;

/// <summary>An axis-aligned box in the object's local space that ray casts can hit.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var t = Transform;
        var c = t.TransformPoint(Center);
        var s = t.LossyScale;
        // Abs keeps min at or below max under a negative scale, as Intersect needs.
        var half = new Vector3(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y), MathF.Abs(Size.Z * s.Z)) * 0.5f;
        min = c - half;
        max = c + half;
    }
}

public readonly record struct RaycastHit(BoxCollider Collider, float Distance, Vector3 Point)
{
    /// <summary>
    /// Throws on a default hit, which Raycast leaves on a miss, as Collider is null there.
    /// </summary>
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

public static class Physics
{
    /// <summary>Nearest active collider along the ray, if any.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var runtime = Runtime.Current;
        if (runtime is null)
            return false;
        var best = float.PositiveInfinity;
        BoxCollider? bestCollider = null;
        foreach (var box in runtime.Colliders)
        {
            if (!box.IsActiveAndEnabled)
                continue;
            box.GetWorldBounds(out var min, out var max);
            // On equal distances the earlier collider in the list wins.
            if (!Intersect(ray, min, max, out var dist) || dist > maxDistance || dist >= best)
                continue;
            best = dist;
            bestCollider = box;
        }
        if (bestCollider is null)
            return false;
        hit = new RaycastHit(bestCollider, best, ray.Origin + ray.Direction * best);
        return true;
    }

    static bool Intersect(Ray ray, Vector3 min, Vector3 max, out float distance)
    {
        // Starting at zero drops boxes behind the origin and gives distance 0 from inside one.
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        distance = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = ray.Origin[axis];
            var d = ray.Direction[axis];
            var lo = min[axis];
            var hi = max[axis];
            // A ray parallel to this pair of faces never crosses them, and dividing could give
            // NaN.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                    return false;
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            // A negative direction meets the high face first.
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            // Origin 0, direction 1: spans 4..6 on x and 7..9 on y give tMin 7, tMax 6, a miss.
            if (tMin > tMax)
                return false;
        }
        distance = tMin;
        return true;
    }
}
