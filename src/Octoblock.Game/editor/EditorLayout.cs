using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Scene;

namespace Octoblock.Game.Editor;

/// <summary>
/// Where the editor's two groups stand on a logical screen: the upper one (the list line, the name, the
/// board and its message) and the lower one (brushes, tools, goals, figures, actions, status), each
/// authored in its own part of the 1080x1920 frame. A portrait screen stacks them as authored, at the
/// top, across the middle. A landscape one puts the upper on the left and the lower on the right, both
/// at one scale, as large as fits across and within the height, centred; where side by side would be
/// smaller than the stack, the stack stays.
/// </summary>
internal readonly record struct EditorLayout(ScreenRect Upper, ScreenRect Lower, float Scale, bool SideBySide)
{
    /// <summary>The frame's y where the lower group begins (the brushes' rings reach just under it).</summary>
    public const float LowerTop = 1050f;

    /// <summary>The upper group's size: as wide as its widest line, down to the board's message.</summary>
    public static readonly Vector2 UpperSize = new(1000f, LowerTop);

    /// <summary>The lower group's size: as wide as the status line, down to the frame's foot.</summary>
    public static readonly Vector2 LowerSize = new(1060f, 1920f - LowerTop);

    /// <summary>Kept free at the screen's edges and between the groups side by side.</summary>
    public const float Margin = 40f;

    public static EditorLayout For(Vector2 screen)
    {
        var stack = Stacked(screen);
        if (!LogicalScreen.IsWide(screen))
            return stack;
        var high = MathF.Max(UpperSize.Y, LowerSize.Y);
        var scale = MathF.Min((screen.Y - 2f * Margin) / high, (screen.X - 3f * Margin) / (UpperSize.X + LowerSize.X));
        if (scale < 1f)
            return stack;
        var upper = UpperSize * scale;
        var lower = LowerSize * scale;
        var left = (screen.X - (upper.X + Margin + lower.X)) * 0.5f;
        return new EditorLayout(
            new ScreenRect(left, (screen.Y - upper.Y) * 0.5f, upper.X, upper.Y),
            new ScreenRect(left + upper.X + Margin, (screen.Y - lower.Y) * 0.5f, lower.X, lower.Y),
            scale, true);
    }

    static EditorLayout Stacked(Vector2 screen) => new(
        new ScreenRect((screen.X - UpperSize.X) * 0.5f, 0f, UpperSize.X, UpperSize.Y),
        new ScreenRect((screen.X - LowerSize.X) * 0.5f, LowerTop, LowerSize.X, LowerSize.Y),
        1f, false);
}

/// <summary>
/// Lays the editor out for the screen it is shown on, at build and whenever the window is resized, before
/// the UI reads that frame's pointer: the groups' places and scale, the backdrop and the camera.
/// </summary>
internal sealed class EditorFit : Component
{
    internal UIRect? _upper;
    internal UIRect? _lower;
    internal UIRect? _backdrop;
    internal Camera? _camera;
    Runtime? _runtime;

    /// <summary>The layout in force.</summary>
    public EditorLayout Layout { get; private set; }

    protected override void Awake()
    {
        _runtime = GameObject.Runtime;
        _runtime.ScreenResized += Apply;
    }

    protected override void OnDestroy()
    {
        _runtime?.ScreenResized -= Apply;
    }

    public void Apply(Vector2 screen)
    {
        var l = EditorLayout.For(screen);
        Layout = l;
        Place(_upper, l.Upper, l.Scale);
        Place(_lower, l.Lower, l.Scale);
        // Side by side the backdrop takes the whole window; stacked it is the frame's column, as it always was.
        _backdrop?.Size = l.SideBySide ? screen : new Vector2(SceneLayout.LogicalSize.X, screen.Y);
        if (_camera is { } cam)
        {
            cam.ScreenSize = screen;
            cam.OrthographicSize = screen.Y / 200f;
        }
    }

    // A group's pivot is its top-left corner, so its scale grows it right and down from its place.
    static void Place(UIRect? group, ScreenRect at, float scale)
    {
        if (group is null)
            return;
        group.Position = at.Min;
        group.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
