using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// The autoplay's hand on the screens around the adventure: it takes the adventure in the mode
/// selection while levels are left (the classic game otherwise), presses play on the map and the
/// next button of the level-completed and level-failed screens, each through the pointer after a pause.
/// </summary>
public sealed class AdventureAutoplay : Component
{
    const float LookTime = 1.4f;
    const float MoveTime = 0.3f;
    const float HoldTime = 0.08f;

    UIButton? _target;
    float _timer;
    int _step;
    Vector2 _from;

    InputState Pointer => GameObject.Runtime.Input;

    protected override void Update()
    {
        var target = FindTarget();
        if (target != _target)
        {
            _target = target;
            _timer = 0f;
            _step = 0;
            _from = Pointer.PointerPosition;
            return;
        }
        if (_target is null || ScreenPoint(_target) is not { } at)
            return;
        _timer += Time.deltaTime;
        if (_timer < LookTime)
            return;
        var t = Math.Clamp((_timer - LookTime) / MoveTime, 0f, 1f);
        Pointer.AutomatePointerPosition(Vector2.Lerp(_from, at, Eases.Evaluate(Ease.InOutQuad, t)));
        if (t < 1f)
            return;
        if (_step == 0)
        {
            Pointer.AutomatePress();
            _step = 1;
        }
        else if (_step == 1 && _timer >= LookTime + MoveTime + HoldTime)
        {
            Pointer.AutomateRelease();
            _step = 2;
            Log.Info("Autoplay: pressed " + _target.GameObject.Name);
        }
    }

    // A button by its laid-out rectangle.
    static Vector2? ScreenPoint(UIButton target) => target.GetComponent<UIRect>() is { } rect ? rect.ScreenCenter : null;

    static UIButton? FindTarget()
    {
        if (SceneController.instance is not { } c)
            return null;
        if (c._levelCompletedUI is { IsShown: true } done)
            return done._btnNext;
        if (c._adventure_FailUI is { IsShown: true } fail)
            return fail._btnNext;
        if (c._sagaMapUI is { IsShown: true } map)
            return map.startAdventureButton;
        if (c._modeSelectionUI is { IsShown: true } choice)
            return choice.adventureModeButton is { Interactable: true } adventure ? adventure : choice.classicModeButton;
        return null;
    }
}
