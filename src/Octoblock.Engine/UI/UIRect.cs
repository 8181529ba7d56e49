using System.Numerics;

namespace Octoblock.Engine;

/// <summary>A rectangle in logical screen pixels: origin top-left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    public ScreenRect Intersect(in ScreenRect o)
    {
        var x0 = MathF.Max(X, o.X);
        var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(X + Width, o.X + o.Width);
        var y1 = MathF.Min(Y + Height, o.Y + o.Height);
        return new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>
/// Where a UI element sits in its parent's rectangle. Anchors are fractions of the parent rectangle,
/// (0, 0) its top-left corner; with both anchors on one point the element keeps <see cref="Size"/>,
/// with anchors apart it stretches with the parent and <see cref="Size"/> is added to the span.
/// <see cref="Position"/> moves the pivot from its anchored place and is the transform's local
/// position, so the tweening layer moves UI elements as it moves anything else; the transform's
/// scale scales the element and its children about the pivot.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The element's own fixed point, as a fraction of its size from its top-left corner.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Size { get; set; }

    /// <summary>Anchored to the whole screen instead of the parent's rectangle (the parents' scale still counts).</summary>
    public bool FillsScreen { get; set; }

    public Vector2 Position
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Sets both anchors to one point of the parent.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    // Filled by the layout pass.
    internal ScreenRect LocalRect;
    internal Vector2 WorldOffset;
    internal Vector2 WorldScale = Vector2.One;
    internal float WorldRotation;
    internal Vector2 ParentOffset;
    internal Vector2 ParentScale = Vector2.One;
    internal int LayoutPass;

    /// <summary>The element's rectangle on screen after the last layout pass, scale included.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            var min = WorldOffset + WorldScale * LocalRect.Min;
            var size = WorldScale * LocalRect.Size;
            return new ScreenRect(min.X, min.Y, size.X, size.Y);
        }
    }

    public Vector2 ScreenCenter => ScreenRect.Center;

    /// <summary>The rectangle on screen without the element's own scale (its parents' still counts).</summary>
    public ScreenRect UnscaledScreenRect
    {
        get
        {
            var min = ParentOffset + ParentScale * LocalRect.Min;
            var size = ParentScale * LocalRect.Size;
            return new ScreenRect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle as laid out in the parent, before any scale.</summary>
    public ScreenRect LayoutRect => LocalRect;

    /// <summary>
    /// The <see cref="Position"/> that puts the pivot of a child anchored at <paramref name="anchor"/>
    /// on the screen point <paramref name="screen"/>, as this element was laid out in the last pass.
    /// A camera's screen points are in the same logical pixels, so a child can be put over a world point.
    /// </summary>
    public Vector2 ChildPositionAt(Vector2 screen, Vector2 anchor)
    {
        var scale = new Vector2(WorldScale.X == 0f ? 1f : WorldScale.X, WorldScale.Y == 0f ? 1f : WorldScale.Y);
        var local = (screen - WorldOffset) / scale;
        return local - (LocalRect.Min + anchor * LocalRect.Size);
    }

    /// <summary>Lays out this element in <paramref name="parent"/> (a rectangle in the parent's own space).</summary>
    internal void Compute(in ScreenRect parent, Vector2 parentOffset, Vector2 parentScale, float parentRotation, int pass)
    {
        var pmin = parent.Min;
        var psize = parent.Size;
        var a0 = pmin + AnchorMin * psize;
        var a1 = pmin + AnchorMax * psize;
        var size = a1 - a0 + Size;
        var pivotPos = Vector2.Lerp(a0, a1, Pivot) + Position;
        var min = pivotPos - Pivot * size;
        LocalRect = new ScreenRect(min.X, min.Y, size.X, size.Y);
        var s = Transform.LocalScale;
        WorldScale = parentScale * new Vector2(s.X, s.Y);
        // This element's space: the parent's, scaled about the pivot.
        WorldOffset = parentOffset + parentScale * pivotPos - WorldScale * pivotPos;
        WorldRotation = parentRotation + Transform.LocalRotation;
        ParentOffset = parentOffset;
        ParentScale = parentScale;
        LayoutPass = pass;
    }
}
