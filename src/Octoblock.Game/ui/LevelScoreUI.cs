using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>A score level's bar: a slider and a fill that follow the score towards the target, with both numbers.</summary>
public sealed class LevelScoreUI : Component
{
    // Authored in the scene.
    internal UISlider? scoreSlider;
    internal UIImage? fillIM;
    internal UIText? maxScoreTxt;
    internal UIText? currentScoreTxt;
    internal float fillOffset = -0.075f;
    internal int fillSpeed = 300;
    internal float _animSpeed = 630f;

    int maxScore;
    UIRect? _rect;
    UILayoutElement? _layoutElement;
    Action<float>? _fillStep;

    public int MaxScore => maxScore;

    /// <summary>The bar's centre in canvas pixels (its pivot is its centre, so a blink does not move it).</summary>
    public Vector2 RectPos => (_rect ??= GetComponent<UIRect>())?.ScreenCenter ?? Vector2.Zero;

    /// <summary>The slider's value, 0 to 1.</summary>
    public float SliderValue { get; private set; }

    /// <summary>The fill image's amount, 0 to 1: the slider's value plus the fill's offset.</summary>
    public float FillAmount { get; private set; }

    public void Init(int startScore, int max)
    {
        maxScoreTxt?.SetNumber(max);
        maxScore = max;
        _rect = GetComponent<UIRect>();
        _layoutElement = GetComponent<UILayoutElement>();
        UpdateCurrentScore(startScore);
    }

    public void UpdateCurrentScore(int current)
    {
        currentScoreTxt?.SetNumber(current);
        var r = maxScore == 0 ? 0f : current / (float)maxScore;
        SliderValue = Math.Clamp(r, 0f, 1f);
        FillAmount = Math.Clamp(r + fillOffset, 0f, 1f);
        scoreSlider?.Value = SliderValue;
        fillIM?.FillAmount = FillAmount;
    }

    /// <summary>After half a second the bar fills from 0 to <paramref name="currentScore"/> at <c>fillSpeed</c> points a second.</summary>
    public void PlayFillAnim(int currentScore)
    {
        _fillStep ??= v => UpdateCurrentScore((int)v);
        Tweens.Value(0f, currentScore, currentScore / (float)fillSpeed, _fillStep, GameObject).SetDelay(0.5f);
    }

    /// <summary>Flies the bar out of its row to <paramref name="endPos"/> (canvas pixels), where it is destroyed; returns the flight's seconds.</summary>
    public float StartAnim(Vector2 endPos)
    {
        var t = Transform;
        _layoutElement ??= GameObject.AddComponent<UILayoutElement>();
        _layoutElement.IgnoreLayout = true;
        var from = RectPos;
        var d = Vector2.Distance(from, endPos) / _animSpeed;
        var to = Transform.Parent?.GameObject.GetComponent<UIRect>() is { } parent && _rect is { } rect
            ? parent.ChildPositionAt(endPos, rect.AnchorMin)
            : endPos;
        var go = GameObject;
        Tweens.MoveLocal(t, new Vector3(to, 0f), d, Ease.InBack).OnComplete(() => GameObject.Destroy(go));
        var grow = 0.33f * d;
        Tweens.Scale(t, new Vector3(1.3f), grow, Ease.OutBack);
        Tweens.Scale(t, Vector3.One, d - grow, Ease.OutQuad).SetDelay(grow);
        return d;
    }

    public void DoBlinkAnim()
    {
        var t = Transform;
        Tweens.Scale(t, new Vector3(1.1f), 0.1f, Ease.OutQuad).OnComplete(() => Tweens.Scale(t, Vector3.One, 0.1f, Ease.OutQuad));
    }
}
