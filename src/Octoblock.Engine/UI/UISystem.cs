using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// Lays out, hit-tests and draws the UI canvases. The pointer goes here first each frame: a press
/// that lands on a raycast target belongs to the UI for the whole gesture, and the game's own
/// pointer reads (<see cref="Input"/>) do not see it. The keys go next down the <see cref="ScreenStack"/>.
/// </summary>
internal sealed class UISystem
{
    struct Hit
    {
        public ScreenRect Rect;
        public ScreenRect Clip;
        public UISelectable? Selectable;
    }

    static readonly Comparison<UICanvas> CanvasOrder = CompareCanvases;
    /// <summary>
    /// Large enough that intersecting it with an on-screen rectangle returns that rectangle; also
    /// compared by value to tell that no mask is in force.
    /// </summary>
    static readonly ScreenRect NoClip = new(-1e7f, -1e7f, 2e7f, 2e7f);

    readonly Runtime _runtime;
    readonly List<UICanvas> _canvases = [];
    UICanvas[] _sorted = new UICanvas[8];
    Hit[] _hits = new Hit[64];
    int _hitCount;
    int _pass;
    int _canvasSequence;
    UISelectable? _pressed;
    UISelectable? _hovered;
    UISelectable? _focusShown;
    IRenderer? _drawTarget;
    bool _pausedOnly;

    /// <summary>The keys are in use, so the focus is shown and the pointer's hover is not; the pointer moving ends it.</summary>
    public bool FocusVisible { get; private set; }

    public UISystem(Runtime runtime) => _runtime = runtime;

    public Vector2 ScreenSize => _runtime.ScreenSize;

    public void Register(UICanvas canvas)
    {
        // Sequence numbers grow with registration and break ties between equal sorting orders: the
        // later canvas is drawn on top.
        canvas.Sequence = ++_canvasSequence;
        _canvases.Add(canvas);
    }

    /// <summary>The screens over the game, the top one first for the keys.</summary>
    public ScreenStack Stack { get; } = new();

    /// <summary>The scope with the keys: the top one of those the latest pass laid out that works its controls.</summary>
    public UIFocusScope? TopScope
    {
        get
        {
            var screens = Stack.Screens;
            for (var i = screens.Count - 1; i >= 0; i--)
            {
                var s = screens[i];
                if (!IsStanding(s))
                    continue;
                if (s.Navigates)
                    return s;
                if (!s.PassesKeysDown)
                    return null;
            }
            return null;
        }
    }

    // On screen now: a scope on a canvas standing still under the pause is not.
    bool IsStanding(UIFocusScope s) => s.IsActiveAndEnabled && s.SeenPass == _pass;

    public void Compact()
    {
        _canvases.RemoveAll(static c => c.GameObject.IsDestroyed);
        Stack.Compact();
        if (_focusShown is { GameObject.IsDestroyed: true })
            _focusShown = null;
        if (_pressed is { GameObject.IsDestroyed: true })
            _pressed = null;
        if (_hovered is { GameObject.IsDestroyed: true })
            _hovered = null;
    }

    public void Clear()
    {
        _canvases.Clear();
        Stack.Clear();
        _pressed = null;
        _hovered = null;
        _focusShown = null;
        _hitCount = 0;
    }

    /// <summary>
    /// Runs right after input is latched, before any component steps. While the game is paused
    /// (<paramref name="pausedOnly"/>) only the canvases that run while paused are there for it.
    /// </summary>
    public void ProcessPointer(InputState input, bool pausedOnly = false)
    {
        _pausedOnly = pausedOnly;
        Walk(null);
        _pausedOnly = false;
        if (input.PointerMovedThisFrame || input.PointerPressedThisFrame)
            FocusVisible = false;
        var pos = input.PointerPosition;
        var over = HitTest(pos, out var underPointer);
        input.PointerOverUI = over;
        input.PointerOverControl = underPointer is { Focusable: true } control && CanUse(control);
        // A control of a canvas standing still under the pause gives up the gesture.
        if (_pressed is { } stale && stale.SeenPass != _pass)
            Drop();
        if (input.PointerPressedThisFrame)
        {
            // A screen waiting for a key takes a click as "never mind", and nothing under it gets it.
            var listening = TopScope is { Listening: true };
            input.PointerUsedByUI = over || listening;
            ClearHover();
            if (!listening && underPointer is { } sel && CanUse(sel))
            {
                _pressed = sel;
                sel.PointerDown(pos);
            }
        }
        else if (_pressed is { } held && input.PointerHeld)
        {
            if (CanUse(held))
                held.PointerDrag(pos, IsOver(held, underPointer, pos));
            else
                Drop();
        }
        if (input.PointerReleasedThisFrame)
        {
            if (_pressed is { } released)
            {
                _pressed = null;
                if (released.IsActiveAndEnabled)
                    released.PointerUp(pos, IsOver(released, underPointer, pos) && CanUse(released));
            }
        }
        else if (!input.PointerHeld && input.TouchCount == 0)
        {
            UpdateHover(underPointer is { } h && CanUse(h) && !FocusVisible ? h : null);
        }
    }

    static readonly InputAction[] FocusActions =
        [InputAction.NextShape, InputAction.PreviousShape, InputAction.Up, InputAction.Down, InputAction.Left, InputAction.Right, InputAction.Confirm];

    /// <summary>
    /// Right after the pointer: the keys and the pad go down the stack from the top. The first screen
    /// that works its controls takes the focus actions (next and previous, the moves and Confirm; see
    /// <see cref="UIFocusScope"/>); Back goes to each screen in turn until one handles it. A card stops
    /// both; a layer passes on what it did not take. A screen waiting for any key gets every press.
    /// </summary>
    public void ProcessKeys(InputState input)
    {
        var wasVisible = FocusVisible;
        if (input.AnyButtonDownThisFrame)
            FocusVisible = true;
        UIFocusScope? navigated = null;
        var pressed = InputAction.Count;
        var screens = Stack.Screens;
        for (var i = screens.Count - 1; i >= 0; i--)
        {
            if (i >= screens.Count)
                continue;
            var scope = screens[i];
            if (!IsStanding(scope))
                continue;
            var layer = scope.PassesKeysDown;
            foreach (var key in scope.OwnKeys)
            {
                if (input.IsKeyDownUnused(key) && !(layer && input.IsKeyClaimed(key)))
                {
                    input.UseKey(key);
                    scope.RaiseKey(key);
                }
            }
            if (navigated is null && scope.Navigates)
            {
                navigated = scope;
                if (scope.Listening)
                {
                    input.UseEverything();
                    break;
                }
                // The pointer's hover is the focus too, so the keys go on from where the mouse left off.
                if (_hovered is { } hovered)
                    scope.Focus(hovered);
                foreach (var action in FocusActions)
                {
                    if (input.IsActionDownUnused(action) && !(layer && input.IsActionClaimed(action)))
                    {
                        input.UseAction(action);
                        if (pressed == InputAction.Count)
                            pressed = action;
                    }
                }
            }
            if (input.IsActionDownUnused(InputAction.Back) && !(layer && input.IsActionClaimed(InputAction.Back)) && scope.RaiseBack())
                input.UseAction(InputAction.Back);
            if (layer)
                continue;
            // A card holds what it did not handle: nothing under it sees a key while it is up.
            if (input.IsActionDownUnused(InputAction.Back))
                input.UseAction(InputAction.Back);
            break;
        }
        if (navigated is null)
        {
            ShowFocus(null);
            return;
        }
        if (pressed != InputAction.Count && navigated.IsActiveAndEnabled)
            Navigate(navigated, pressed, wasVisible);
        ShowFocus(FocusVisible && navigated.IsActiveAndEnabled && TopScope == navigated ? navigated.Focused : null);
    }

    static void Navigate(UIFocusScope scope, InputAction action, bool wasVisible)
    {
        var focused = scope.Focused;
        // A slider takes Left and Right even before the focus shows: there is no surprise in it.
        if (action is InputAction.Left or InputAction.Right && focused is not null && focused.Nudge(action == InputAction.Left ? -1 : 1))
            return;
        // The first key after the mouse only shows where the focus stands; with one control there is no
        // doubt where that is, nor on a card that presses its own button at once.
        if (!wasVisible && scope.Controls().Count > 1 && !(scope.PressesAtOnce && action == InputAction.Confirm))
            return;
        switch (action)
        {
            case InputAction.NextShape:
                scope.FocusNext(1);
                break;
            case InputAction.PreviousShape:
                scope.FocusNext(-1);
                break;
            case InputAction.Up:
                scope.FocusToward(new Vector2(0f, -1f));
                break;
            case InputAction.Down:
                scope.FocusToward(new Vector2(0f, 1f));
                break;
            case InputAction.Left:
                scope.FocusToward(new Vector2(-1f, 0f));
                break;
            case InputAction.Right:
                scope.FocusToward(new Vector2(1f, 0f));
                break;
            case InputAction.Confirm:
                focused?.Submit();
                break;
        }
    }

    void ShowFocus(UISelectable? now)
    {
        if (_focusShown == now)
            return;
        if (_focusShown is { GameObject.IsDestroyed: false } old)
            old.SetFocusShown(false);
        _focusShown = now;
        now?.SetFocusShown(true);
    }

    void Drop()
    {
        _pressed?.CancelPointer();
        _pressed = null;
    }

    // A held button sinks a little; the pointer still counts as over it where it stood unpressed.
    static bool IsOver(UISelectable held, UISelectable? underPointer, Vector2 pos)
    {
        if (underPointer == held)
            return true;
        // Another selectable on top means not over. With none there, the rectangle without the
        // element's own scale decides, so shrinking under the press at its edge does not lose it.
        if (underPointer is not null || held.GetComponent<UIRect>() is not { } rect)
            return false;
        return rect.UnscaledScreenRect.Contains(pos);
    }

    static bool CanUse(UISelectable s) => s.IsActiveAndEnabled && s.Interactable && s.GroupInteractable;

    void UpdateHover(UISelectable? now)
    {
        if (_hovered == now)
            return;
        // A disabled element has already reset its own flags in OnDisable.
        if (_hovered is { IsActiveAndEnabled: true } old)
            old.SetHovered(false);
        _hovered = now;
        now?.SetHovered(true);
    }

    void ClearHover()
    {
        if (_hovered is { IsActiveAndEnabled: true } old && old != _pressed)
            old.SetHovered(false);
        _hovered = null;
    }

    bool HitTest(Vector2 p, out UISelectable? selectable)
    {
        // Runs backwards because later hits were drawn on top. The first match ends the search
        // even when it has no selectable, which is how plain graphics block what lies beneath.
        for (var i = _hitCount - 1; i >= 0; i--)
        {
            ref var h = ref _hits[i];
            if (h.Rect.Contains(p) && h.Clip.Contains(p))
            {
                selectable = h.Selectable;
                return true;
            }
        }
        selectable = null;
        return false;
    }

    /// <summary>Whether a screen point lies on something of the UI that takes presses.</summary>
    public bool IsOverUI(Vector2 p)
    {
        Walk(null);
        return HitTest(p, out _);
    }

    public void Render(IRenderer target)
    {
        target.BeginUI();
        Walk(target);
        target.EndUI();
    }

    /// <summary>One pass over every canvas: lays out the rectangles, collects the pointer targets, draws when given a target.</summary>
    void Walk(IRenderer? target)
    {
        _pass++;
        _hitCount = 0;
        _drawTarget = target;
        var n = 0;
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || (_pausedOnly && !c.TakesInputWhilePaused))
                continue;
            if (n == _sorted.Length)
                Array.Resize(ref _sorted, n * 2);
            _sorted[n++] = c;
        }
        _sorted.AsSpan(0, n).Sort(CanvasOrder);
        var screen = new ScreenRect(0f, 0f, ScreenSize.X, ScreenSize.Y);
        for (var i = 0; i < n; i++)
        {
            var state = new WalkState(FrameOf(_sorted[i], screen), Vector2.Zero, Vector2.One, 0f, 1f, NoClip, null, true, true);
            Visit(_sorted[i].GameObject, state);
            _sorted[i] = null!;
        }
        _drawTarget = null;
    }

    static ScreenRect FrameOf(UICanvas canvas, in ScreenRect screen)
    {
        if (canvas.FrameSize is not { } f)
            return screen;
        return new ScreenRect((screen.Width - f.X) * 0.5f, (screen.Height - f.Y) * 0.5f, f.X, f.Y);
    }

    // The screen in the space an element's parent lays it out in.
    ScreenRect ScreenIn(in WalkState parent)
    {
        var sx = parent.Scale.X == 0f ? 1f : parent.Scale.X;
        var sy = parent.Scale.Y == 0f ? 1f : parent.Scale.Y;
        var size = ScreenSize;
        return new ScreenRect(-parent.Offset.X / sx, -parent.Offset.Y / sy, size.X / sx, size.Y / sy);
    }

    /// <summary>
    /// What a parent hands down. Each object works on its own copies, so changes reach its
    /// descendants but not its siblings.
    /// </summary>
    readonly record struct WalkState(
        ScreenRect ParentRect,
        Vector2 Offset,
        Vector2 Scale,
        float Rotation,
        float Alpha,
        ScreenRect Clip,
        UISelectable? Selectable,
        bool Raycasts,
        bool Interactable);

    void Visit(GameObject go, in WalkState parent)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        var components = go.Components;
        var rectLocal = parent.ParentRect;
        var offset = parent.Offset;
        var scale = parent.Scale;
        var rotation = parent.Rotation;
        var alpha = parent.Alpha;
        var raycasts = parent.Raycasts;
        var interactable = parent.Interactable;
        var selectable = parent.Selectable;
        var clip = parent.Clip;
        var masked = false;
        UILayoutGroup? layout = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIText { SizeToText: true } t when t.Enabled && go.GetComponent<UIRect>() is { } sized:
                    sized.Size = new Vector2(MeasureWidth(t), sized.Size.Y);
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIRect r when r.Enabled:
                    r.Compute(r.FillsScreen ? ScreenIn(parent) : parent.ParentRect, parent.Offset, parent.Scale, parent.Rotation, _pass);
                    rectLocal = r.LocalRect;
                    offset = r.WorldOffset;
                    scale = r.WorldScale;
                    rotation = r.WorldRotation;
                    break;
                case UIGroup g when g.Enabled:
                    alpha *= g.Alpha;
                    raycasts &= g.BlocksRaycasts;
                    interactable &= g.Interactable;
                    break;
                case UISelectable s when s.Enabled:
                    selectable = s;
                    s.SeenPass = _pass;
                    break;
                case UIFocusScope f when f.Enabled:
                    f.SeenPass = _pass;
                    break;
                case UILayoutGroup l when l.Enabled:
                    layout = l;
                    break;
                case UIMask m when m.Enabled:
                    masked = true;
                    break;
            }
        }
        if (selectable is not null && selectable.GameObject == go)
            selectable.SetGroupInteractable(interactable);
        var min = offset + scale * rectLocal.Min;
        var size = scale * rectLocal.Size;
        var screenRect = new ScreenRect(min.X, min.Y, size.X, size.Y);
        var target = _drawTarget;
        var clipChanged = false;
        if (masked)
        {
            clip = clip.Intersect(screenRect);
            clipChanged = true;
            target?.SetUIClip(clip);
        }
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIView { IsModal: true, Enabled: true } when raycasts:
                    AddHit(new ScreenRect(-1e7f, -1e7f, 2e7f, 2e7f), clip, null);
                    break;
                case UIGraphic g when g.Enabled:
                    if (target is not null)
                        g.Draw(target, new UIDrawContext(screenRect, scale, rotation, alpha));
                    if (g.RaycastTarget && raycasts)
                        AddHit(screenRect, clip, selectable);
                    break;
            }
        }
        layout?.Arrange(rectLocal);
        var children = go.Transform.Children;
        if (children.Count > 0)
        {
            var state = new WalkState(rectLocal, offset, scale, rotation, alpha, clip, selectable, raycasts, interactable);
            for (var i = 0; i < children.Count; i++)
                Visit(children[i].GameObject, state);
        }
        if (clipChanged && target is not null)
        {
            if (parent.Clip == NoClip)
                target.ClearUIClip();
            else
                target.SetUIClip(parent.Clip);
        }
    }

    // Without a renderer to ask, about what a proportional font measures.
    float MeasureWidth(UIText text) =>
        _runtime.Renderer?.MeasureUIText(text.Chars, text.Font ?? FontAsset.Default, text.FontSize).X ?? text.Chars.Length * text.FontSize * 0.55f;

    void AddHit(in ScreenRect rect, in ScreenRect clip, UISelectable? selectable)
    {
        if (_hitCount == _hits.Length)
            Array.Resize(ref _hits, _hitCount * 2);
        _hits[_hitCount++] = new Hit { Rect = rect, Clip = clip, Selectable = selectable };
    }

    static int CompareCanvases(UICanvas a, UICanvas b)
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
