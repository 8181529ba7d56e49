using System.Globalization;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>A number on screen that counts to a new value instead of jumping.</summary>
public sealed class NumText : Component
{
    public const float NumTxtDefaultAddDuration = 0.4f;

    internal TextRenderer? _txtNum;
    int _curNum;
    int _finalNum;
    Tween? _tween_SetNum;
    Tween? _tween_GentlyAdd;
    float _scoreAddTimer;
    Action<float>? _onStep;

    public int CurrentNumber => _curNum;
    public int FinalNumber => _finalNum;

    protected override void Awake() => UpdateCurNum(_curNum);

    public void SetNum(int num, float addTime, float delay)
    {
        _finalNum = num;
        TryKillTweens();
        if (delay > 0f)
        {
            _tween_SetNum = Tweens.DelayedCall(delay, () => SetNum(num, addTime, 0f), GameObject);
            return;
        }
        _scoreAddTimer = addTime;
        if (addTime <= 0f)
        {
            UpdateCurNum(num);
            return;
        }
        _onStep ??= v => UpdateCurNum((int)v);
        _tween_GentlyAdd = Tweens.Value(_curNum, _finalNum, addTime, _onStep, GameObject, Ease.Linear)
            .OnComplete(() => UpdateCurNum(_finalNum));
    }

    /// <summary>Shows a float in its default text form; the counted number is left alone.</summary>
    public void ForceValue(float val)
    {
        if (_txtNum is not null)
            _txtNum.Text = val.ToString(CultureInfo.InvariantCulture);
    }

    public void TryKillTweens()
    {
        _tween_SetNum?.Kill();
        _tween_SetNum = null;
        _tween_GentlyAdd?.Kill();
        _tween_GentlyAdd = null;
    }

    public void UpdateCurNum(int val)
    {
        if (val == _curNum && _txtNum is { Text.Length: > 0 })
            return;
        _curNum = val;
        if (_txtNum is not null)
            _txtNum.Text = val.ToString(CultureInfo.InvariantCulture);
    }
}
