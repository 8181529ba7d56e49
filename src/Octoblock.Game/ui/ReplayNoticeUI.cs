using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>The card that says a replay cannot be shown, and why; its button (or Escape) returns to the menu.</summary>
public sealed class ReplayNoticeUI : UIBaseView
{
    internal UIText? _file;
    internal UIText? _problem;
    internal UIButton? _btnOk;

    /// <summary>The replays (their way back to the menu), handed in by the scene.</summary>
    internal IReplayControls? _replays;

    public UIButton? OkButton => _btnOk;

    public string Problem => _problem?.Text ?? "";

    protected override void Awake()
    {
        if (_btnOk is not null)
            _btnOk.OnClick += Close;
    }

    /// <summary>Puts up the reader's line: "file: field: problem", the file on a line of its own.</summary>
    public void Say(string notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        var cut = notice.IndexOf(": ", StringComparison.Ordinal);
        if (_file is not null)
            _file.Text = cut > 0 ? notice[..cut] : "";
        if (_problem is not null)
            _problem.Text = cut > 0 ? notice[(cut + 2)..] : notice;
        Show();
    }

    void Close()
    {
        Hide();
        _replays?.ToMenu();
    }

    protected override bool OnBack()
    {
        Close();
        return true;
    }
}

/// <summary>
/// Always there on the screens' canvas: brings up the viewer when the scene plays a replay, and the
/// notice when a replay was refused.
/// </summary>
public sealed class ReplayScreens : Component
{
    internal ReplayViewerUI? _viewer;
    internal ReplayNoticeUI? _notice;
    internal IReplayControls? _replays;

    // The replay answers the revive card and the video itself; a press of the watcher's must not.
    internal UIButton?[] _answeredByReplay = [];

    protected override void Start()
    {
        if (_replays?.IsWatching == true)
            _viewer?.Show();
    }

    protected override void Update()
    {
        if (_notice is not null && _replays?.TakeNotice() is { } notice)
            _notice.Say(notice);
        if (_replays?.IsWatching != true)
            return;
        foreach (var button in _answeredByReplay)
            if (button is { Interactable: true })
                button.Interactable = false;
    }
}
