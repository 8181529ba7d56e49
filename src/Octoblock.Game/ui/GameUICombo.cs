using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>What the HUD's combo widget does for each number of remaining combo chances.</summary>
public sealed class GameUICombo : Component
{
    public event Action? UE_ComboLife_0;
    public event Action? UE_ComboLife_1;
    public event Action? UE_ComboLife_2;
    public event Action? UE_ComboLife_3;

    internal void Raise(int val)
    {
        var e = val switch
        {
            0 => UE_ComboLife_0,
            1 => UE_ComboLife_1,
            2 => UE_ComboLife_2,
            3 => UE_ComboLife_3,
            _ => null,
        };
        e?.Invoke();
    }
}
