using System.Numerics;

namespace Octoblock.Engine;

public enum UISelectableState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

/// <summary>
/// Something the pointer works: it takes a press that lands on its object or its children, follows
/// the pointer while held, and hears the release.
/// </summary>
public abstract class UISelectable : Component
{
    bool _interactable = true;

    /// <summary>When false the element shows its disabled look and ignores the pointer (it still blocks it).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (!value)
            {
                IsPointerDown = false;
                IsHovered = false;
            }
            StateChanged();
        }
    }

    public bool IsPointerDown { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>The keys' focus is on it and shown (the keys are in use); it then looks hovered.</summary>
    public bool IsFocusShown { get; private set; }

    /// <summary>
    /// A control of its card: the keys can focus it and a desktop shows the hand over it. False for
    /// catch-all layers, such as the dim around a card that closes it.
    /// </summary>
    public bool Focusable { get; set; } = true;

    /// <summary>An object shown while the control is hovered, focused or held (a ring around it); hidden otherwise.</summary>
    public GameObject? Highlight { get; set; }

    /// <summary>Pressed while the pointer that went down on it is held over it.</summary>
    public UISelectableState State =>
        !_interactable || !GroupInteractable ? UISelectableState.Disabled
        : IsPointerDown && IsHovered ? UISelectableState.Pressed
        : IsHovered || IsFocusShown ? UISelectableState.Hovered
        : UISelectableState.Normal;

    internal bool GroupInteractable { get; private set; } = true;

    /// <summary>The UI pass found its group's interactable changed (a card fading out, say): the look follows.</summary>
    internal void SetGroupInteractable(bool interactable)
    {
        if (GroupInteractable == interactable)
            return;
        GroupInteractable = interactable;
        StateChanged();
    }

    /// <summary>The UI pass that last laid it out; one that missed the latest pass is not on screen for the pointer.</summary>
    internal int SeenPass;

    internal void SetFocusShown(bool shown)
    {
        if (IsFocusShown == shown)
            return;
        IsFocusShown = shown;
        StateChanged();
    }

    void StateChanged()
    {
        Highlight?.SetActive(State is UISelectableState.Hovered or UISelectableState.Pressed);
        OnStateChanged();
    }

    /// <summary>Enter or Space on the focused control; true when it did something.</summary>
    protected internal virtual bool Submit() => false;

    /// <summary>Left (-1) or Right (+1) on the focused control; true when the control used it (a slider moves).</summary>
    protected internal virtual bool Nudge(int direction) => false;

    internal void PointerDown(Vector2 position)
    {
        IsPointerDown = true;
        IsHovered = true;
        OnPointerDown(position);
        StateChanged();
    }

    internal void PointerDrag(Vector2 position, bool over)
    {
        var changed = IsHovered != over;
        IsHovered = over;
        OnPointerDrag(position);
        if (changed)
            StateChanged();
    }

    internal void PointerUp(Vector2 position, bool over)
    {
        IsPointerDown = false;
        IsHovered = over;
        OnPointerUp(position, over);
        StateChanged();
    }

    internal void SetHovered(bool hovered)
    {
        if (IsHovered == hovered)
            return;
        IsHovered = hovered;
        StateChanged();
    }

    internal void CancelPointer()
    {
        if (!IsPointerDown && !IsHovered)
            return;
        IsPointerDown = false;
        IsHovered = false;
        StateChanged();
    }

    protected virtual void OnPointerDown(Vector2 position) { }
    protected virtual void OnPointerDrag(Vector2 position) { }
    protected virtual void OnPointerUp(Vector2 position, bool over) { }
    protected virtual void OnStateChanged() { }

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsHovered = false;
        IsFocusShown = false;
        Highlight?.SetActive(false);
    }
}
