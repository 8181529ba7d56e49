using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>
/// The base of every screen: shown and hidden by activating its object. A screen with a
/// <see cref="UIFocusScope"/> stands on the screen stack while shown: the keys work its buttons, and
/// Escape asks its <see cref="UIView.OnBack"/>.
/// </summary>
public abstract class UIBaseView : UIView
{
    /// <summary>Its place on the screen stack, or null for a screen the keys pass by.</summary>
    public UIFocusScope? Scope => GetComponent<UIFocusScope>();
}
