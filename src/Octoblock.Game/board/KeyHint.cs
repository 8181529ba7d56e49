/*
 * Keeps a one-line control hint in step with the current bindings until the player first places a
 * shape. Start either hides the object, when the stored flag says the hint was already seen, or
 * subscribes to the grab controller's ShapePlaced. Update then rewrites the text through Describe
 * whenever the bindings version or the last-used device changes. The first placement unsubscribes,
 * stores the flag and fades the text out before the object is deactivated.
 */
using Octoblock.Engine;

namespace Octoblock.Game.Board;

/// <summary>
/// One line under the tray that tells a new player the keys, or the pad's buttons while the pad was
/// the last thing pressed (as they are bound); it fades after the first shape put on the board (by
/// keys, pad or mouse) and stays away from then on.
/// </summary>
public sealed class KeyHint : Component
{
    public const string Text = "Tab or 1 2 3 pick   arrows move   Enter drop   Esc back";
    public const string PadText = "LB RB pick   stick or d-pad move   A drop   B back";

    /// <summary>
    /// Bindings version the text was last written for; -1 until Update first writes it.
    /// </summary>
    int _version = -1;
    bool _forPad;

    /// <summary>The line for the keys or the pad as they are bound now.</summary>
    public static string Describe(InputBindings b, bool pad)
    {
        if (pad)
        {
            var pick = Join(InputBindings.PadLabel(b.PadOf(InputAction.PreviousShape)), InputBindings.PadLabel(b.PadOf(InputAction.NextShape)));
            // The d-pad is named only while all four directions sit on their own d-pad buttons;
            // rebinding one leaves just "stick".
            var dpad = b.PadOf(InputAction.Up) == PadButton.DPadUp && b.PadOf(InputAction.Down) == PadButton.DPadDown
                && b.PadOf(InputAction.Left) == PadButton.DPadLeft && b.PadOf(InputAction.Right) == PadButton.DPadRight;
            return $"{pick} pick   {(dpad ? "stick or d-pad" : "stick")} move   {InputBindings.PadLabel(b.PadOf(InputAction.Confirm))} drop   {InputBindings.PadLabel(b.PadOf(InputAction.Back))} back";
        }
        var slots = Join(KeyName(b, InputAction.Shape1), KeyName(b, InputAction.Shape2), KeyName(b, InputAction.Shape3));
        var next = KeyName(b, InputAction.NextShape);
        // With Tab and 1 2 3 bound this gives "Tab or 1 2 3"; if one side has no key, the other
        // stands alone without the "or".
        var picks = next is null ? slots : slots is null ? next : $"{next} or {slots}";
        var arrows = b.KeyOf(InputAction.Up, 0) == Key.Up && b.KeyOf(InputAction.Down, 0) == Key.Down
            && b.KeyOf(InputAction.Left, 0) == Key.Left && b.KeyOf(InputAction.Right, 0) == Key.Right;
        // Up, left, down, right order, so letter bindings read as W A S D.
        var moves = arrows ? "arrows" : Join(KeyName(b, InputAction.Up), KeyName(b, InputAction.Left), KeyName(b, InputAction.Down), KeyName(b, InputAction.Right));
        return $"{picks} pick   {moves} move   {KeyName(b, InputAction.Confirm)} drop   {KeyName(b, InputAction.Back)} back";
    }

    // The action's first key that is bound, as a label.
    static string? KeyName(InputBindings b, InputAction a)
    {
        for (var slot = 0; slot < InputBindings.KeySlots; slot++)
            if (b.KeyOf(a, slot) is var k and not Key.None)
                return InputBindings.KeyLabel(k);
        return null;
    }

    static string? Join(params string?[] parts)
    {
        // Unbound parts (null or "-") are dropped, and null comes back when none remain, so
        // callers can tell an empty group from a label.
        var shown = parts.Where(p => p is not null && p != "-").ToArray();
        return shown.Length == 0 ? null : string.Join(' ', shown);
    }

    public const string Key_KeyHintSeen = "KeyHintSeen";
    const float FadeTime = 0.6f;

    internal TextRenderer? _text;
    ShapesGrabController? _grab;

    public static bool IsSeen => PlayerPrefs.GetInt(Key_KeyHintSeen, 0) == 1;

    protected override void Start()
    {
        if (IsSeen)
        {
            GameObject.SetActive(false);
            return;
        }
        _grab = GameObject.Runtime.FindObjectOfType<ShapesGrabController>();
        if (_grab is not null)
            _grab.ShapePlaced += OnShapePlaced;
    }

    protected override void Update()
    {
        if (_text is null || GameObject.Runtime is not { } runtime)
            return;
        var input = runtime.Input;
        if (_version == input.Bindings.Version && _forPad == input.LastInputWasPad)
            return;
        _version = input.Bindings.Version;
        _forPad = input.LastInputWasPad;
        _text.Text = Describe(input.Bindings, _forPad);
    }

    protected override void OnDestroy()
    {
        if (_grab is not null)
            _grab.ShapePlaced -= OnShapePlaced;
    }

    void OnShapePlaced()
    {
        // Unsubscribing first keeps a second placement during the fade from starting another one;
        // the null then makes OnDestroy skip its own removal.
        if (_grab is not null)
            _grab.ShapePlaced -= OnShapePlaced;
        _grab = null;
        // Stored before the fade, so quitting midway still counts as seen, even with no text to
        // fade.
        PlayerPrefs.SetInt(Key_KeyHintSeen, 1);
        PlayerPrefs.Save();
        if (_text is null)
            return;
        var from = _text.Color.A;
        Tweens.Value(from, 0f, FadeTime, SetAlpha, GameObject).OnComplete(() => GameObject.SetActive(false));
    }

    void SetAlpha(float a)
    {
        if (_text is null)
            return;
        _text.Color = _text.Color.WithAlpha(a);
        // The outline stays at 0.8 of the text's alpha: at 0.5 it is 0.4.
        _text.OutlineColor = _text.OutlineColor.WithAlpha(a * 0.8f);
    }
}
