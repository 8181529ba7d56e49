namespace Octoblock.Engine;

/// <summary>
/// The screens that stand over the game, in the order they came: a <see cref="UIFocusScope"/> joins
/// on top when it is shown (push) and leaves when it is hidden (pop). The one it came over is
/// suspended, and resumed when it is the top again. Each frame the keys go to the top screen first
/// and down from there: a screen passes on what it does not handle only if it
/// <see cref="UIFocusScope.PassesKeysDown"/> (a layer over play); a card holds the rest, so nothing
/// under it, the game's own reads included, sees a key while it is up.
/// </summary>
public sealed class ScreenStack
{
    readonly List<UIFocusScope> _screens = [];

    /// <summary>The screens from the bottom up.</summary>
    public IReadOnlyList<UIFocusScope> Screens => _screens;

    /// <summary>The screen that came last, or null when none stands.</summary>
    public UIFocusScope? Top => _screens.Count > 0 ? _screens[^1] : null;

    internal void Push(UIFocusScope screen)
    {
        var at = _screens.IndexOf(screen);
        if (at == _screens.Count - 1 && at >= 0)
            return;
        if (at >= 0)
            _screens.RemoveAt(at);
        // A screen that stays on top (a replay's controls) keeps the keys: the new one goes in under it.
        var below = _screens.Count;
        while (!screen.StaysOnTop && below > 0 && _screens[below - 1].StaysOnTop)
            below--;
        if (below < _screens.Count)
        {
            _screens.Insert(below, screen);
            screen.RaiseEntering();
            return;
        }
        var under = Top;
        _screens.Add(screen);
        under?.RaiseSuspending();
        screen.RaiseEntering();
    }

    internal void Pop(UIFocusScope screen)
    {
        var at = _screens.IndexOf(screen);
        if (at < 0)
            return;
        var wasTop = at == _screens.Count - 1;
        _screens.RemoveAt(at);
        screen.RaiseExiting();
        if (wasTop)
            Top?.RaiseResuming();
    }

    internal void Compact() => _screens.RemoveAll(static s => s.GameObject.IsDestroyed);

    internal void Clear() => _screens.Clear();
}
