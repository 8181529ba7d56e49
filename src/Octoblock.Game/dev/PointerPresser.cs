using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.Dev;

/// <summary>
/// Presses a button through the pointer as a player would: a look, a short move onto it, a brief hold.
/// A new target (or none) starts over, letting go of a press still held.
/// </summary>
internal sealed class PointerPresser(float lookTime)
{
    const float MoveTime = 0.3f;
    const float HoldTime = 0.08f;

    UIButton? _target;
    float _timer;
    int _step;
    Vector2 _from;

    public void Update(InputState pointer, UIButton? target)
    {
        if (target != _target)
        {
            if (_step == 1)
                pointer.AutomateRelease();
            _target = target;
            _timer = 0f;
            _step = 0;
            _from = pointer.PointerPosition;
            return;
        }
        if (_target?.GetComponent<UIRect>() is not { } rect || _step == 2)
            return;
        _timer += Time.deltaTime;
        if (_timer < lookTime)
            return;
        var t = Math.Clamp((_timer - lookTime) / MoveTime, 0f, 1f);
        pointer.AutomatePointerPosition(Vector2.Lerp(_from, rect.ScreenCenter, Eases.Evaluate(Ease.InOutQuad, t)));
        if (t < 1f)
            return;
        if (_step == 0)
        {
            pointer.AutomatePress();
            _step = 1;
        }
        else if (_timer >= lookTime + MoveTime + HoldTime)
        {
            pointer.AutomateRelease();
            _step = 2;
            Log.Info("Autoplay: pressed " + _target.GameObject.Name);
        }
    }
}
