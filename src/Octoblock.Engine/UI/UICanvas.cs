using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// The root of a UI tree: its rectangle is the whole logical screen, and the UI pass draws canvases
/// after the world, by <see cref="SortingOrder"/>, with no camera involved.
/// </summary>
public sealed class UICanvas : Component
{
    internal int Sequence;

    public int SortingOrder { get; set; }

    /// <summary>
    /// When set, the canvas's children are laid out in a rectangle of this size centred on the screen,
    /// not in the whole screen: screens authored for one size stay whole and centred in any window. An
    /// element that must reach the window's edges (a dim) says so with <see cref="UIRect.FillsScreen"/>.
    /// </summary>
    public Vector2? FrameSize { get; set; }

    /// <summary>Its controls take the pointer and the keys while the game is paused (the pause card); the others stand still.</summary>
    public bool TakesInputWhilePaused { get; set; }
}

/// <summary>
/// A screen: shown and hidden by activating its object, with actions that run when it has been shown
/// or hidden. A modal view keeps the pointer from everything drawn under it.
/// </summary>
public class UIView : Component
{
    public event Action? Shown;
    public event Action? Hidden;

    public bool IsShown => GameObject.ActiveInHierarchy;

    /// <summary>While shown, the view takes every press, wherever it lands, from what is drawn under it.</summary>
    public bool IsModal { get; set; }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    protected virtual void OnShown() { }

    protected virtual void OnHidden() { }

    /// <summary>
    /// Escape, "back", on this screen while it is on the stack's top (its object has a
    /// <see cref="UIFocusScope"/>): true when it did something; false leaves the key to the screen under.
    /// </summary>
    protected internal virtual bool OnBack() => false;

    protected internal override void OnEnable()
    {
        OnShown();
        Shown?.Invoke();
    }

    protected internal override void OnDisable()
    {
        OnHidden();
        Hidden?.Invoke();
    }
}
