/*
 * Stores placement relative to the parent and works out world values by walking up the parent
 * chain on each read, with nothing cached. Points go from local to world through TransformPoint,
 * and InverseTransformPoint takes the same steps back; the world setters use the parent's values
 * to write local fields. SetParent keeps the parent link, the parent's child list and the
 * runtime's root list in agreement.
 */
using System.Numerics;

namespace Octoblock.Engine;

/// <summary>Position, z rotation and scale of an object relative to its parent.</summary>
public sealed class Transform
{
    readonly List<Transform> _children = [];
    Transform? _parent;
    Vector3 _localPosition;
    Vector3 _localScale = Vector3.One;
    float _localRotation;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about the z axis in degrees, counter-clockwise with y up.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        // If the parent chain has a zero scale on an axis, that coordinate is stored as 0 and the
        // requested position is not reached.
        set => _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation + _localRotation;
        // Under a parent at 30 degrees, a world rotation of 90 is stored as 60; angles are not
        // wrapped to a range.
        set => _localRotation = _parent is null ? value : value - _parent.Rotation;
    }

    /// <summary>World scale, ignoring the skew a rotated non-uniform parent would add.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then move: (1,0,0) with scale 2, rotation 90 and position (5,0,0)
        // becomes (2,0,0), (0,2,0), then (5,2,0).
        var p = Rotate(local * _localScale, _localRotation) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes the outermost ancestor first, then this level's move, rotation and scale, the
        // reverse of TransformPoint.
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Rotate(p - _localPosition, -_localRotation);
        return new Vector3(SafeDiv(p.X, _localScale.X), SafeDiv(p.Y, _localScale.Y), SafeDiv(p.Z, _localScale.Z));
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
            return;
        // Starting at the new parent itself also rejects self-parenting, and throwing before any
        // change leaves the tree intact.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this)
                throw new InvalidOperationException("A transform cannot become its own descendant.");

        // Read before relinking, because the world values depend on the current parent.
        var wasActive = GameObject.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (_parent is null)
            GameObject.Runtime.RemoveRoot(GameObject);
        else
            _parent._children.Remove(this);
        _parent = parent;
        if (parent is null)
            GameObject.Runtime.AddRoot(GameObject);
        else
            parent._children.Add(this);

        if (worldPositionStays)
        {
            // These setters convert through the new parent, so they must follow the relink.
            Position = worldPos;
            Rotation = worldRot;
            // A world scale of 2 under a parent scale of 4 is stored as 0.5.
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0f)
            return v;
        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    /// <summary>
    /// A zero scale gives 0 instead of an infinity or NaN that would spread through positions.
    /// </summary>
    static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;
}
