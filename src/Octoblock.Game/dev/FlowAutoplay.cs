using Octoblock.Engine;
using Octoblock.Game.Flow;

namespace Octoblock.Game.Dev;

/// <summary>
/// The autoplay's hand on the classic game's screens: it takes the revive the revive screen offers
/// (and then watches the video to its end) and presses the next button of the result screens, each
/// through the pointer after a short look, as a player would.
/// </summary>
public sealed class FlowAutoplay : Component
{
    /// <summary>How long the hand looks before it moves; well inside the revive countdown.</summary>
    public const float LookTime = 1.2f;

    readonly PointerPresser _presser = new(LookTime);

    /// <summary>The game whose screens the hand presses, handed in by the host.</summary>
    internal SceneController? _game;

    protected override void Update() => _presser.Update(GameObject.Runtime.Input, FindTarget());

    UIButton? FindTarget()
    {
        if (_game is not { Screens: { } s })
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
