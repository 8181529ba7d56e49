using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// A screen on the <see cref="ScreenStack"/>, and the focus the keys move on it. Shown, it goes on top
/// of the stack; hidden, it leaves. On the top card Tab moves the focus to the next control (in the
/// order they stand in the tree), the arrows to the nearest control that way, Enter or Space press the
/// focused one, Left and Right move a focused slider, and Escape is "back": <see cref="Back"/>, else its
/// view's answer. Those presses are used up, so nothing under the card sees them. The pointer moves the
/// same focus as it hovers; the focus is shown only while the keys are in use, and the first key after
/// the mouse only shows where it stands (unless the card has one control: there is nowhere else to be).
/// </summary>
public sealed class UIFocusScope : Component
{
    readonly List<UISelectable> _controls = [];
    UISelectable? _focused;

    internal int SeenPass;

    /// <summary>Where the focus starts when the scope is shown; its first control when unset or unusable.</summary>
    public UISelectable? Default { get; set; }

    /// <summary>Confirm (Enter, Space, the pad's A) presses the focused control even as the first key after the mouse (a card whose own button is the plain way on).</summary>
    public bool PressesAtOnce { get; set; }

    /// <summary>Escape on this scope; when nothing listens, its view answers (<see cref="UIView.OnBack"/>).</summary>
    public event Action? Back;

    /// <summary>Screens shown while this one is up go in under it, so it keeps the keys (a replay's controls over the cards the replay plays).</summary>
    public bool StaysOnTop { get; set; }

    /// <summary>Keys the screen answers itself, ahead of its focus (a viewer's Space and Right); each press raises <see cref="KeyPressed"/>.</summary>
    public IReadOnlyList<Key> OwnKeys { get; set; } = [];

    public event Action<Key>? KeyPressed;

    /// <summary>Tab, the arrows, Enter and Space work its controls; off for a layer whose keys are play's.</summary>
    public bool Navigates { get; set; } = true;

    /// <summary>
    /// The keys it does not handle go on to the screen under it and at last to the game (a layer over
    /// play, as the settings button's); off, it is a card and holds them. A layer leaves alone the keys
    /// the game has claimed (a shape held by the keys owns Escape).
    /// </summary>
    public bool PassesKeysDown { get; set; }

    /// <summary>
    /// It waits for any key or pad button (a rebinding): while it has the keys, nothing is navigated or
    /// sent back, every press is used up, and it reads them raw (<see cref="InputState.WasKeyPressed"/>).
    /// </summary>
    public bool Listening { get; set; }

    /// <summary>It came onto the stack (it was shown).</summary>
    public event Action? Entering;

    /// <summary>It left the stack (it was hidden).</summary>
    public event Action? Exiting;

    /// <summary>Another screen came over it.</summary>
    public event Action? Suspending;

    /// <summary>It is the top again: the one over it left.</summary>
    public event Action? Resuming;

    /// <summary>The screen whose scope this is (on the same object), asked about Escape when nobody listens to <see cref="Back"/>.</summary>
    UIView? View => _view ??= GetComponent<UIView>();
    UIView? _view;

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

    /// <summary>Escape: true when this screen handled it.</summary>
    internal void RaiseKey(Key key) => KeyPressed?.Invoke(key);

    internal bool RaiseBack()
    {
        if (Back is not null)
        {
            Back();
            return true;
        }
        return View?.OnBack() == true;
    }

    internal void RaiseEntering() => Entering?.Invoke();

    internal void RaiseExiting() => Exiting?.Invoke();

    internal void RaiseSuspending() => Suspending?.Invoke();

    internal void RaiseResuming() => Resuming?.Invoke();

    protected internal override void OnEnable()
    {
        _focused = null;
        GameObject.Runtime.UI.Stack.Push(this);
    }

    protected internal override void OnDisable() => GameObject.Runtime.UI.Stack.Pop(this);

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
