using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The base of every screen: shown and hidden by activating its object.</summary>
public abstract class UIBaseView : UIView;
