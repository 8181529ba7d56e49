using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// A button in the world: a press and a release both inside its box click it. A button that is not
/// interactable is drawn dimmed and ignores the pointer.
/// </summary>
public sealed class WorldButton : Component
{
    internal Vector2 size = new(3.6f, 1.1f);
    internal SpriteRenderer? _backing;
    internal TextRenderer? _label;

    bool _pressed;
    bool _interactable = true;

    public event Action? Clicked;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            var tint = value ? Color.White : new Color(0.45f, 0.45f, 0.5f, 0.8f);
            if (_backing is not null)
                _backing.Color = tint;
            if (_label is not null)
                _label.Color = value ? Color.White : new Color(0.7f, 0.7f, 0.75f, 0.8f);
        }
    }

    /// <summary>Whether a world point lies on the button.</summary>
    public bool Contains(Vector3 world)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        return MathF.Abs(world.X - p.X) <= size.X * s.X / 2f && MathF.Abs(world.Y - p.Y) <= size.Y * s.Y / 2f;
    }

    /// <summary>Clicks as if pressed (tests, keyboard).</summary>
    public void Click()
    {
        if (_interactable)
            Clicked?.Invoke();
    }

    protected override void OnDisable() => _pressed = false;

    protected override void Update()
    {
        if (!_interactable || Camera.main is not { } cam)
            return;
        if (Input.GetMouseButtonDown(0))
            _pressed = Contains(cam.ScreenToWorldPoint(Input.mousePosition));
        if (!Input.GetMouseButtonUp(0) || !_pressed)
            return;
        _pressed = false;
        if (Contains(cam.ScreenToWorldPoint(Input.mousePosition)))
            Click();
    }
}
