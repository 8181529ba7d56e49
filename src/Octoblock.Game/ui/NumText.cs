/*
 * Keeps an integer and its on-screen text in step while tweens move it to a target. SetNum stores
 * the target, cancels earlier tweens, then waits, jumps or counts, with steps going through
 * UpdateCurNum.
 */
using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>A number on screen that counts to a new value instead of jumping.</summary>
public sealed class NumText : Component
{
    public const float NumTxtDefaultAddDuration = 0.4f;

    internal UIText? _txtNum;

    int _curNum;
    int _finalNum;
    Tween? _tween_SetNum;
    Tween? _tween_GentlyAdd;
    float _scoreAddTimer;
    Action<float>? _onStep;
    Action? _onCountDone;
    Action? _onDelayDone;
    float _pendingAddTime;

    public int CurrentNumber => _curNum;
    public int FinalNumber => _finalNum;
    /// <summary>
    /// The wait before a delayed count is included, through _tween_SetNum.
    /// </summary>
    public bool IsCounting => _tween_GentlyAdd is { IsActive: true } || _tween_SetNum is { IsActive: true };

    protected override void Awake() => Show(_curNum);

    void Show(int val)
    {
        _txtNum?.SetNumber(val);
    }

    public void SetNum(int num, float addTime, float delay)
    {
        _finalNum = num;
        TryKillTweens();
        if (delay > 0f)
        {
            _pendingAddTime = addTime;
            // Reads fields, not parameters: the delegate is created once, so captured arguments
            // would stay those of the first delayed call.
            _onDelayDone ??= () => SetNum(_finalNum, _pendingAddTime, 0f);
            _tween_SetNum = Tweens.DelayedCall(delay, _onDelayDone, GameObject);
            return;
        }
        _scoreAddTimer = addTime;
        if (addTime <= 0f)
        {
            UpdateCurNum(num);
            return;
        }
        // The cast drops the fraction, so 4.9 shows as 4; _onCountDone then sets the exact target.
        _onStep ??= v => UpdateCurNum((int)v);
        _onCountDone ??= () => UpdateCurNum(_finalNum);
        // Starting from _curNum lets an interrupted count continue from the number it had reached.
        _tween_GentlyAdd = Tweens.Value(_curNum, _finalNum, addTime, _onStep, GameObject, Ease.Linear).OnComplete(_onCountDone);
    }

    /// <summary>Shows a float in its default text form; the counted number is left alone.</summary>
    public void ForceValue(float val)
    {
        // A count still running overwrites this text at its next step.
        _txtNum?.SetNumber(val);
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
        _curNum = val;
        Show(val);
    }
}
