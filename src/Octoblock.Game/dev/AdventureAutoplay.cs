using Octoblock.Engine;
using Octoblock.Game.Flow;

namespace Octoblock.Game.Dev;

/// <summary>
/// The autoplay's hand on the screens around the adventure: it takes the adventure in the mode
/// selection while levels are left (the classic game otherwise), presses play on the map and the
/// next button of the level-completed and level-failed screens, each through the pointer after a pause.
/// </summary>
public sealed class AdventureAutoplay : Component
{
    const float LookTime = 1.4f;
    readonly PointerPresser _presser = new(LookTime);

    /// <summary>The game whose screens the hand presses, handed in by the host.</summary>
    internal SceneController? _game;

    protected override void Update() => _presser.Update(GameObject.Runtime.Input, FindTarget());

    UIButton? FindTarget()
    {
        if (_game is not { } c)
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
