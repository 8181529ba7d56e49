using Octoblock.Engine;

namespace Octoblock.Game.Editor;

/// <summary>
/// Keeps its layer above the other layers of play (the settings gear comes onto the stack when a game
/// starts), so its Escape is asked first; cards still come over it and keep their own Escape.
/// </summary>
public sealed class KeepOverLayers : Component
{
    protected override void Update()
    {
        var scope = GetComponent<UIFocusScope>();
        if (scope is null || Runtime.Current?.Screens.Top is not { } top || top == scope || !top.PassesKeysDown)
            return;
        // Shown again, it joins the stack on top.
        GameObject.SetActive(false);
        GameObject.SetActive(true);
    }
}
