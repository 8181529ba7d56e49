using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// A value from 0 to 1 shown by a fill image and an optional handle; when interactable the pointer
/// drags it along its rectangle's width, and Left and Right move it by <see cref="KeyStep"/> while it
/// has the keys' focus. The handle swells while hovered or focused.
/// </summary>
public sealed class UISlider : UISelectable
{
    float _value;

    /// <summary>An image cut to the value (it is made a horizontal fill).</summary>
    public UIImage? Fill { get; set; }

    /// <summary>A handle moved along the slider to the value.</summary>
    public UIRect? Handle { get; set; }

    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value)
                return;
            _value = v;
            Apply();
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>How far one press of Left or Right moves the value.</summary>
    public float KeyStep { get; set; } = 0.1f;

    /// <summary>The handle's scale while hovered or focused.</summary>
    public float HighlightScale { get; set; } = 1.25f;

    public event Action<float>? OnValueChanged;

    protected internal override void Awake() => Apply();

    protected internal override bool Nudge(int direction)
    {
        if (!Interactable || !GroupInteractable)
            return false;
        // Back onto the steps, so ten presses always reach an end.
        var steps = MathF.Round(_value / KeyStep) + Math.Sign(direction);
        Value = steps * KeyStep;
        return true;
    }

    protected override void OnStateChanged()
    {
        if (Handle is null)
            return;
        var s = State is UISelectableState.Hovered or UISelectableState.Pressed ? HighlightScale : 1f;
        Handle.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }

    protected override void OnPointerDown(Vector2 position) => FollowPointer(position);

    protected override void OnPointerDrag(Vector2 position) => FollowPointer(position);

    void FollowPointer(Vector2 position)
    {
        if (!Interactable || !GroupInteractable || GetComponent<UIRect>() is not { } rect)
            return;
        var r = rect.ScreenRect;
        if (r.Width > 0f)
            Value = (position.X - r.X) / r.Width;
    }

    void Apply()
    {
        if (Fill is { } fill)
        {
            fill.Filled = true;
            fill.FillMethod = UIFillMethod.Horizontal;
            fill.FillOrigin = UIFillOrigin.Start;
            fill.FillAmount = _value;
        }
        if (Handle is { } handle)
        {
            handle.SetAnchor(new Vector2(_value, 0.5f));
            handle.Position = Vector2.Zero;
        }
    }
}
