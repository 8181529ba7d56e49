using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>A DAILY button's label: "PREPARING" while today's trials run, "DAILY" once the day can be played.</summary>
public sealed class DailyButtonLabel : Component
{
    public const string Ready = "DAILY";
    public const string Preparing = "PREPARING";

    /// <summary>The door to the game, read when the label updates (the screen gets it after it is built).</summary>
    internal Func<IDailyHost?>? _host;
    internal UIText? _text;

    protected override void Update()
    {
        if (_text is null || _host?.Invoke() is not { IsDailyOpen: true } host)
            return;
        var label = host.DailyLevelFor(host.Today) is null ? Preparing : Ready;
        if (_text.Text != label)
            _text.Text = label;
    }
}
