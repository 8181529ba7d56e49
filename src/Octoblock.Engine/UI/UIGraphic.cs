using System.Numerics;

namespace Octoblock.Engine;

/// <summary>What the UI pass knows about the element being drawn.</summary>
internal readonly record struct UIDrawContext(ScreenRect Rect, Vector2 Scale, float Rotation, float Alpha);

/// <summary>
/// Something the UI pass draws in its element's rectangle, in hierarchy order (parents first). A
/// raycast target catches the pointer: a press on it belongs to the UI, whatever lies behind.
/// </summary>
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops here. Off for decoration that must not block presses.</summary>
    public bool RaycastTarget { get; set; } = true;

    internal abstract void Draw(IRenderer target, in UIDrawContext context);
}

/// <summary>Fades a whole subtree and can take it out of pointer handling (a view fading away).</summary>
public sealed class UIGroup : Component
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, nothing in the subtree catches the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, buttons and sliders in the subtree ignore the pointer (they still block it).</summary>
    public bool Interactable { get; set; } = true;
}

/// <summary>Clips the drawing and the pointer of its children to its own rectangle (a scroll view's window).</summary>
public sealed class UIMask : Component;
