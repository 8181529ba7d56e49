using System.Globalization;
using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>A score level's bar: a fill and a marker that follow the score towards the target, with both numbers.</summary>
public sealed class LevelScoreUI : Component
{
    // Authored in the scene.
    internal SpriteRenderer? fillIM;
    internal Transform? sliderHandle;
    internal TextRenderer? maxScoreTxt;
    internal TextRenderer? currentScoreTxt;
    internal float barWidth = 5f;
    internal float fillOffset = -0.075f;
    internal int fillSpeed = 300;
    internal float _animSpeed = 630f / SceneLayout.PixelsPerCell;

    int maxScore;
    int _shownScore = -1;
    Action<float>? _fillStep;

    public int MaxScore => maxScore;
    public Vector3 RectPos => Transform.Position;

    /// <summary>The slider's value, 0 to 1.</summary>
    public float SliderValue { get; private set; }

    /// <summary>The fill image's amount, 0 to 1: the slider's value plus the fill's offset.</summary>
    public float FillAmount { get; private set; }

    public void Init(int startScore, int max)
    {
        maxScore = max;
        if (maxScoreTxt is not null)
            maxScoreTxt.Text = max.ToString(CultureInfo.InvariantCulture);
        UpdateCurrentScore(startScore);
    }

    public void UpdateCurrentScore(int current)
    {
        if (currentScoreTxt is not null && current != _shownScore)
            currentScoreTxt.Text = current.ToString(CultureInfo.InvariantCulture);
        _shownScore = current;
        var r = maxScore == 0 ? 0f : current / (float)maxScore;
        SliderValue = Math.Clamp(r, 0f, 1f);
        FillAmount = Math.Clamp(r + fillOffset, 0f, 1f);
        if (fillIM is not null)
        {
            // The fill grows from the bar's left end.
            var w = barWidth * FillAmount;
            fillIM.Enabled = w > 0.001f;
            fillIM.Size = new Vector2(w, fillIM.Size?.Y ?? 0.3f);
            fillIM.Transform.LocalPosition = new Vector3(-barWidth / 2f + w / 2f, 0f, 0f);
        }
        if (sliderHandle is not null)
            sliderHandle.LocalPosition = new Vector3(-barWidth / 2f + barWidth * SliderValue, 0f, 0f);
    }

    /// <summary>After half a second the bar fills from 0 to <paramref name="currentScore"/> at <c>fillSpeed</c> points a second.</summary>
    public void PlayFillAnim(int currentScore)
    {
        _fillStep ??= v => UpdateCurrentScore((int)v);
        Tweens.Value(0f, currentScore, currentScore / (float)fillSpeed, _fillStep, GameObject).SetDelay(0.5f);
    }

    /// <summary>Flies the bar to <paramref name="endPos"/>, where it is destroyed; returns the flight's seconds.</summary>
    public float StartAnim(Vector3 endPos)
    {
        var t = Transform;
        var d = Vector2.Distance(new Vector2(t.Position.X, t.Position.Y), new Vector2(endPos.X, endPos.Y)) / _animSpeed;
        var go = GameObject;
        Tweens.Move(t, endPos, d, Ease.InBack).OnComplete(() => GameObject.Destroy(go));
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
