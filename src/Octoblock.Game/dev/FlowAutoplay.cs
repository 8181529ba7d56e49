using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// The autoplay's hand on the classic game's screens: it takes the revive the revive screen offers
/// (and then watches the video to its end) and presses the next button of the result screens, each
/// through the pointer after a short look, as a player would.
/// </summary>
public sealed class FlowAutoplay : Component
{
    /// <summary>How long the hand looks before it moves; well inside the revive countdown.</summary>
    public const float LookTime = 1.2f;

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
            if (_step == 1)
                Pointer.AutomateRelease();
            _target = target;
            _timer = 0f;
            _step = 0;
            _from = Pointer.PointerPosition;
            return;
        }
        if (_target?.GetComponent<UIRect>() is not { } rect || _step == 2)
            return;
        _timer += Time.deltaTime;
        if (_timer < LookTime)
            return;
        var t = Math.Clamp((_timer - LookTime) / MoveTime, 0f, 1f);
        Pointer.AutomatePointerPosition(Vector2.Lerp(_from, rect.ScreenCenter, Eases.Evaluate(Ease.InOutQuad, t)));
        if (t < 1f)
            return;
        if (_step == 0)
        {
            Pointer.AutomatePress();
            _step = 1;
        }
        else if (_timer >= LookTime + MoveTime + HoldTime)
        {
            Pointer.AutomateRelease();
            _step = 2;
            Log.Info("Autoplay: pressed " + _target.GameObject.Name);
        }
    }

    static UIButton? FindTarget()
    {
        if (SceneController.instance is not { Screens: { } s })
            return null;
        if (s.RewardedVideoUI.IsShown)
            return null;
        if (s.ReviveUI.IsShown && s.ReviveUI.ReviveButton is { Interactable: true } revive)
            return revive;
        if (s.FailUI.IsShown && s.FailUI._btnNext is { Interactable: true } failNext)
            return failNext;
        if (s.HighScoreUI.IsShown && s.HighScoreUI._btnNext is { Interactable: true } highNext)
            return highNext;
        return null;
    }
}
