/*
 * Shows a combo's artwork with its multiplier, then lifts and fades it away. Init is called once
 * after the popup is instantiated: it lays out the text, makes room among the other popups, starts
 * the animation and schedules destruction. Yield cuts this short with a quicker fade. Both fades
 * go through SetAlpha, which works on the renderer lists collected beforehand.
 */
using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.Board;

/// <summary>The combo popup: the combo artwork and, beside it, the multiplier.</summary>
public sealed class ComboPopup : Component, IYieldingPopup
{
    /// <summary>
    /// Seconds until destruction, well past the end of the animation at 0.58 s (0.38 delay plus 0.2
    /// fade).
    /// </summary>
    const float Lifetime = 2f;

    internal float _wordOffsetX = -0.8f;
    internal TextRenderer? _txtCoef;
    internal TextRenderer? _txtCoefBG;
    internal GameObject? _objWord;
    readonly List<SpriteRenderer> _fadeSprites = [];
    readonly List<TextRenderer> _fadeTexts = [];

    public int Coef { get; private set; }

    public void Init(int coef)
    {
        Coef = coef;
        // A multiplier of 3 shows "x3" with the artwork shifted aside by _wordOffsetX; at 1 or
        // below the text is hidden and the artwork is centred.
        if (coef > 1)
        {
            var text = "x" + coef.ToString(System.Globalization.CultureInfo.InvariantCulture);
            ShowCoef(_txtCoef, text);
            ShowCoef(_txtCoefBG, text);
            SetWordX(_wordOffsetX);
        }
        else
        {
            ShowCoef(_txtCoef, null);
            ShowCoef(_txtCoefBG, null);
            SetWordX(0f);
        }
        PopupStack.MakeRoom(this);
        Animate();
        GameObject.Destroy(GameObject, Lifetime);
    }

    static void ShowCoef(TextRenderer? t, string? text)
    {
        if (t is null)
            return;
        t.Enabled = text is not null;
        if (text is not null)
            t.Text = text;
    }

    static void Fade(TextRenderer? t, float a)
    {
        if (t is null)
            return;
        t.Color = t.Color.WithAlpha(a);
        // The outline has its own colour and would stay visible if only the fill faded.
        t.OutlineColor = t.OutlineColor.WithAlpha(a);
    }

    void SetWordX(float x)
    {
        if (_objWord is null)
            return;
        var p = _objWord.Transform.LocalPosition;
        _objWord.Transform.LocalPosition = new Vector3(x, p.Y, 0f);
    }

    // Slams in with a little overshoot, holds, and lifts away fading just before the clear's score
    // comes up in the same place.
    void Animate()
    {
        var t = Transform;
        // Has to come before the lift below, whose target is computed from the corrected position.
        t.Position = PopupPlacement.KeepOnScreen(t.Position);
        t.LocalScale = new Vector3(1.8f);
        t.LocalRotation = -8f;
        Tweens.Scale(t, Vector3.One, 0.2f, Ease.OutBack);
        Tweens.Rotate(t, 0f, 0.2f, Ease.OutQuad);
        Tweens.Move(t, t.Position + new Vector3(0f, 0.6f, 0f), 0.22f, Ease.InOutQuad).SetDelay(0.36f);
        GameObject.GetComponentsInChildren(_fadeSprites);
        GameObject.GetComponentsInChildren(_fadeTexts);
        Tweens.Value(1f, 0f, 0.2f, SetAlpha, GameObject).SetDelay(0.38f);
    }

    bool _yielding;

    /// <summary>A newer clear's popup is coming up here: rise out of its way and fade fast.</summary>
    public void Yield()
    {
        // Starts from the current alpha, so a half-faded popup does not flash back to full
        // strength.
        var from = _txtCoef?.Color.A ?? 1f;
        if (!PopupStack.StartYield(this, ref _yielding, from))
            return;
        // The lists are still empty if Yield comes before Animate has filled them.
        if (_fadeSprites.Count == 0)
            GameObject.GetComponentsInChildren(_fadeSprites);
        if (_fadeTexts.Count == 0)
            GameObject.GetComponentsInChildren(_fadeTexts);
        Tweens.Value(from, 0f, PopupStack.YieldTime * 0.6f, SetAlpha, GameObject);
    }

    void SetAlpha(float a)
    {
        foreach (var s in _fadeSprites)
            s.Color = s.Color.WithAlpha(a);
        foreach (var t in _fadeTexts)
            Fade(t, a);
    }
}
