using System.Numerics;

namespace Octoblock.Engine;

/// <summary>The look of a button in one state: a tint for its image and, optionally, another sprite.</summary>
public readonly record struct UIButtonLook(Color Tint, Sprite? Sprite = null);

/// <summary>
/// A button: it clicks when the pointer that pressed it is released over it, never when released
/// elsewhere, and not while it is not interactable. Its image takes the look of its state; it swells
/// a little while hovered (or focused by the keys), sinks while held and springs back on release.
/// </summary>
public sealed class UIButton : UISelectable
{
    float _scale = 1f;
    float _scaleVelocity;
    bool _animating;

    /// <summary>The image the looks apply to; by default the image on the button's own object.</summary>
    public UIImage? TargetImage { get; set; }

    UIButtonLook _normal = new(Color.White);
    UIButtonLook _hovered = new(Color.White);
    UIButtonLook _pressed = new(new Color(0.82f, 0.82f, 0.86f));
    UIButtonLook _disabled = new(new Color(0.55f, 0.55f, 0.62f, 0.75f));

    public UIButtonLook Normal
    {
        get => _normal;
        set => SetLook(ref _normal, value);
    }

    public UIButtonLook Hovered
    {
        get => _hovered;
        set => SetLook(ref _hovered, value);
    }

    public UIButtonLook Pressed
    {
        get => _pressed;
        set => SetLook(ref _pressed, value);
    }

    public UIButtonLook Disabled
    {
        get => _disabled;
        set => SetLook(ref _disabled, value);
    }

    void SetLook(ref UIButtonLook field, UIButtonLook value)
    {
        field = value;
        ApplyLook();
    }

    /// <summary>The button's scale while held.</summary>
    public float PressedScale { get; set; } = 0.92f;

    /// <summary>The button's scale while hovered or focused.</summary>
    public float HoveredScale { get; set; } = 1.04f;

    // It springs back on a card that runs while the game is paused, on the real clock.
    protected internal override bool RunsWhilePaused => true;

    public event Action? OnClick;

    /// <summary>Clicks the button as a key would: with its press animation, if it is interactable and shown.</summary>
    public bool PerformClick()
    {
        if (!Interactable || !GroupInteractable || !IsActiveAndEnabled)
            return false;
        _scale = PressedScale;
        _scaleVelocity = 0f;
        _animating = true;
        OnClick?.Invoke();
        return true;
    }

    protected internal override bool Submit() => PerformClick();

    protected internal override void Awake()
    {
        TargetImage ??= GetComponent<UIImage>();
        ApplyLook();
    }

    protected override void OnPointerUp(Vector2 position, bool over)
    {
        _animating = true;
        if (over && Interactable && GroupInteractable)
            OnClick?.Invoke();
    }

    protected override void OnStateChanged()
    {
        _animating = true;
        ApplyLook();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _scale = 1f;
        _scaleVelocity = 0f;
        SetScale(1f);
        ApplyLook();
    }

    protected internal override void Update()
    {
        if (!_animating)
            return;
        // A damped spring towards the state's scale: a quick sink, a small overshoot on release.
        var target = State switch
        {
            UISelectableState.Pressed => PressedScale,
            UISelectableState.Hovered => HoveredScale,
            _ => 1f,
        };
        var dt = Math.Min(Time.unscaledDeltaTime, 1f / 30f);
        const float stiffness = 900f;
        const float damping = 28f;
        _scaleVelocity += ((target - _scale) * stiffness - _scaleVelocity * damping) * dt;
        _scale += _scaleVelocity * dt;
        if (MathF.Abs(target - _scale) < 0.0005f && MathF.Abs(_scaleVelocity) < 0.01f)
        {
            _scale = target;
            _scaleVelocity = 0f;
            _animating = false;
        }
        SetScale(_scale);
    }

    void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, 1f);

    void ApplyLook()
    {
        if (TargetImage is not { } image)
            return;
        var look = State switch
        {
            UISelectableState.Hovered => Hovered,
            UISelectableState.Pressed => Pressed,
            UISelectableState.Disabled => Disabled,
            _ => Normal,
        };
        image.Color = look.Tint;
        if (look.Sprite is not null)
            image.Sprite = look.Sprite;
        else if (Normal.Sprite is not null)
            image.Sprite = Normal.Sprite;
    }
}
