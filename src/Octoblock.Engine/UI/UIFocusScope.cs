using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// A card the keys work. Of the scopes on screen the one shown last has the keys: Tab moves its focus
/// to the next control (in the order they stand in the tree), the arrows to the nearest control that
/// way, Enter or Space press the focused one, Left and Right move a focused slider, and Escape raises
/// <see cref="Back"/>. Those presses are used up, so nothing under the card sees them. The pointer
/// moves the same focus as it hovers; the focus is shown only while the keys are in use, and the first
/// key after the mouse only shows where it stands.
/// </summary>
public sealed class UIFocusScope : Component
{
    readonly List<UISelectable> _controls = [];
    UISelectable? _focused;

    internal int Sequence;
    internal int SeenPass;

    /// <summary>Where the focus starts when the scope is shown; its first control when unset or unusable.</summary>
    public UISelectable? Default { get; set; }

    /// <summary>Escape on this scope; when nothing listens, Escape is left to others.</summary>
    public event Action? Back;

    /// <summary>The focused control, or null when the scope has none it could focus.</summary>
    public UISelectable? Focused
    {
        get
        {
            if (_focused is null || !IsUsable(_focused) || !Contains(_focused))
                _focused = IsUsable(Default) && Contains(Default!) ? Default : FirstControl();
            return _focused;
        }
    }

    /// <summary>Puts the focus on <paramref name="control"/>, if it is one of this scope's usable controls.</summary>
    public void Focus(UISelectable? control)
    {
        if (control is not null && control.Focusable && IsUsable(control) && Contains(control))
            _focused = control;
    }

    /// <summary>The usable controls in tree order (a nested scope's are its own).</summary>
    public IReadOnlyList<UISelectable> Controls()
    {
        _controls.Clear();
        Collect(GameObject, root: true);
        return _controls;
    }

    /// <summary>Moves the focus one control on (or back) in tree order, round the end.</summary>
    public void FocusNext(int step)
    {
        var controls = Controls();
        if (controls.Count == 0)
            return;
        var at = Focused is { } f ? IndexOf(controls, f) : -1;
        var next = at < 0 ? 0 : ((at + step) % controls.Count + controls.Count) % controls.Count;
        _focused = controls[next];
    }

    /// <summary>
    /// Moves the focus to the nearest control in <paramref name="direction"/> (screen pixels, y down):
    /// first among those that share the focused one's band (its rows for Left and Right, its columns
    /// for Up and Down), else among those more that way than aside. Up and Down fall back to the order
    /// when nothing lies there; Left and Right then stay.
    /// </summary>
    public void FocusToward(Vector2 direction)
    {
        if (Focused is not { } from || from.GetComponent<UIRect>() is not { } fromRect)
        {
            FocusNext(1);
            return;
        }
        var origin = fromRect.ScreenRect;
        UISelectable? best = null;
        var bestScore = float.MaxValue;
        var bestInBand = false;
        foreach (var c in Controls())
        {
            if (c == from || c.GetComponent<UIRect>() is not { } rect)
                continue;
            var r = rect.ScreenRect;
            var d = r.Center - origin.Center;
            var along = Vector2.Dot(d, direction);
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (along <= 1f)
                continue;
            var inBand = direction.X != 0f
                ? r.Y < origin.Y + origin.Height && origin.Y < r.Y + r.Height
                : r.X < origin.X + origin.Width && origin.X < r.X + r.Width;
            if (!inBand && (bestInBand || along <= across))
                continue;
            // In the band the nearest edge counts (a wide row just below beats a narrow control lined
            // up further on); outside it, the centres, with going aside weighing double.
            var score = inBand ? MathF.Max(0f, EdgeGap(origin, r, direction)) + across * 0.25f : along + across * 2f;
            if ((inBand && !bestInBand) || score < bestScore)
                (best, bestScore, bestInBand) = (c, score, inBand);
        }
        if (best is not null)
            _focused = best;
        else if (direction.X == 0f)
            FocusNext(direction.Y > 0f ? 1 : -1);
    }

    static float EdgeGap(in ScreenRect from, in ScreenRect to, Vector2 direction) =>
        direction.X > 0f ? to.X - (from.X + from.Width)
        : direction.X < 0f ? from.X - (to.X + to.Width)
        : direction.Y > 0f ? to.Y - (from.Y + from.Height)
        : from.Y - (to.Y + to.Height);

    internal bool RaiseBack()
    {
        if (Back is null)
            return false;
        Back();
        return true;
    }

    protected internal override void OnEnable()
    {
        _focused = null;
        GameObject.Runtime.UI.AddScope(this);
    }

    protected internal override void OnDisable() => GameObject.Runtime.UI.RemoveScope(this);

    internal bool Contains(UISelectable control)
    {
        for (var t = control.Transform; t is not null; t = t.Parent)
        {
            if (t == Transform)
                return true;
            if (t != control.Transform && t.GameObject.GetComponent<UIFocusScope>() is { } inner && inner != this)
                return false;
        }
        return false;
    }

    static bool IsUsable(UISelectable? s) => s is { IsActiveAndEnabled: true, Interactable: true, GroupInteractable: true };

    UISelectable? FirstControl()
    {
        var controls = Controls();
        return controls.Count > 0 ? controls[0] : null;
    }

    static int IndexOf(IReadOnlyList<UISelectable> list, UISelectable s)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == s)
                return i;
        return -1;
    }

    void Collect(GameObject go, bool root)
    {
        if (!go.ActiveSelf || go.IsDestroyed || (!root && go.GetComponent<UIFocusScope>() is not null))
            return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UISelectable { Enabled: true, Focusable: true } s && IsUsable(s))
                _controls.Add(s);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i].GameObject, root: false);
    }
}
