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
            OnStateChanged();
        }
    }

    public bool IsPointerDown { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>Pressed while the pointer that went down on it is held over it.</summary>
    public UISelectableState State =>
        !_interactable || !GroupInteractable ? UISelectableState.Disabled
        : IsPointerDown && IsHovered ? UISelectableState.Pressed
        : IsHovered ? UISelectableState.Hovered
        : UISelectableState.Normal;

    internal bool GroupInteractable = true;

    internal void PointerDown(Vector2 position)
    {
        IsPointerDown = true;
        IsHovered = true;
        OnPointerDown(position);
        OnStateChanged();
    }

    internal void PointerDrag(Vector2 position, bool over)
    {
        var changed = IsHovered != over;
        IsHovered = over;
        OnPointerDrag(position);
        if (changed)
            OnStateChanged();
    }

    internal void PointerUp(Vector2 position, bool over)
    {
        IsPointerDown = false;
        IsHovered = over;
        OnPointerUp(position, over);
        OnStateChanged();
    }

    internal void SetHovered(bool hovered)
    {
        if (IsHovered == hovered)
            return;
        IsHovered = hovered;
        OnStateChanged();
    }

    internal void CancelPointer()
    {
        if (!IsPointerDown && !IsHovered)
            return;
        IsPointerDown = false;
        IsHovered = false;
        OnStateChanged();
    }

    protected virtual void OnPointerDown(Vector2 position) { }
    protected virtual void OnPointerDrag(Vector2 position) { }
    protected virtual void OnPointerUp(Vector2 position, bool over) { }
    protected virtual void OnStateChanged() { }

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsHovered = false;
    }
}
