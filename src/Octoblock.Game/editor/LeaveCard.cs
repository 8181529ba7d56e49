using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Editor;

/// <summary>The question before unsaved changes are dropped: a card on the stack, KEEP EDITING focused; Escape keeps editing.</summary>
public sealed class LeaveCard : UIBaseView
{
    internal UIButton? _drop;
    internal UIButton? _keep;
    Action? _then;

    /// <summary>Connects the buttons once the scene has made them.</summary>
    internal void Wire()
    {
        if (_drop is not null)
            _drop.OnClick += () =>
            {
                var then = _then;
                _then = null;
                Hide();
                then?.Invoke();
            };
        if (_keep is not null)
            _keep.OnClick += Keep;
    }

    /// <summary>Shows the card; <paramref name="then"/> runs if the author drops the changes.</summary>
    public void Ask(Action then)
    {
        _then = then;
        Show();
    }

    void Keep()
    {
        _then = null;
        Hide();
    }

    protected override bool OnBack()
    {
        Keep();
        return true;
    }
}
