using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The base of a screen: shown and hidden by activating its object.</summary>
public abstract class UIBaseView : Component
{
    public bool IsShown => GameObject.ActiveSelf;

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
