using System.Numerics;

namespace Octoblock.Engine;

/// <summary>What a layout group may know of one child: its wanted size, or that it stays out of the layout.</summary>
public sealed class UILayoutElement : Component
{
    /// <summary>Size the group gives the child; by default the child's own size.</summary>
    public Vector2? PreferredSize { get; set; }

    /// <summary>The child keeps its own place and the group lays out the others as if it were not there.</summary>
    public bool IgnoreLayout { get; set; }
}

public enum UILayoutAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// Lines up its active children in a row or a column, in child order, with spacing and padding;
/// the whole line is centred (or set to the start or end) inside the group's rectangle.
/// </summary>
public sealed class UILayoutGroup : Component
{
    public UILayoutAxis Axis { get; set; } = UILayoutAxis.Horizontal;
    public float Spacing { get; set; }

    /// <summary>Left, top, right, bottom.</summary>
    public Vector4 Padding { get; set; }

    /// <summary>Where the line sits along the axis: 0 start, 0.5 middle, 1 end.</summary>
    public float Alignment { get; set; } = 0.5f;

    /// <summary>Where each child sits across the axis: 0 start, 0.5 middle, 1 end.</summary>
    public float CrossAlignment { get; set; } = 0.5f;

    internal void Arrange(in ScreenRect own)
    {
        var children = Transform.Children;
        var horizontal = Axis == UILayoutAxis.Horizontal;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Participates(children[i], out _, out var size))
                continue;
            total += horizontal ? size.X : size.Y;
            count++;
        }
        if (count == 0)
            return;
        total += Spacing * (count - 1);
        var p = Padding;
        var inner = new ScreenRect(p.X, p.Y, own.Width - p.X - p.Z, own.Height - p.Y - p.W);
        var along = (horizontal ? inner.Width : inner.Height) - total;
        var cursor = (horizontal ? inner.X : inner.Y) + along * Alignment;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Participates(children[i], out var rect, out var size))
                continue;
            // Children are placed from the group's top-left corner, their pivot where it falls.
            rect.SetAnchor(Vector2.Zero);
            rect.Size = size;
            var pivot = rect.Pivot;
            Vector2 topLeft = horizontal
                ? new(cursor, inner.Y + (inner.Height - size.Y) * CrossAlignment)
                : new(inner.X + (inner.Width - size.X) * CrossAlignment, cursor);
            rect.Position = topLeft + pivot * size;
            cursor += (horizontal ? size.X : size.Y) + Spacing;
        }
    }

    static bool Participates(Transform child, out UIRect rect, out Vector2 size)
    {
        rect = null!;
        size = default;
        var go = child.GameObject;
        if (!go.ActiveSelf || go.GetComponent<UIRect>() is not { } r)
            return false;
        var element = go.GetComponent<UILayoutElement>();
        if (element is { IgnoreLayout: true })
            return false;
        rect = r;
        size = element?.PreferredSize ?? r.Size;
        return true;
    }
}
