using Octoblock.Engine;

namespace Octoblock.Game.UI;

public delegate void AnimEvent(AnimEventHelper helper);

/// <summary>Sits on an animated object and relays the animation's marked moment.</summary>
public sealed class AnimEventHelper : Component
{
    public event AnimEvent? Event;

    /// <summary>What the animation calls at its marked moment.</summary>
    public void CallEvent() => Event?.Invoke(this);
}
