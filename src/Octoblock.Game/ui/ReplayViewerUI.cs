using System.Globalization;
using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>
/// The controls of a watched replay, a card over the playing board: pause and play, one placement
/// forward, 1x, 2x and 4x, and back to the menu; once the game is over, watch again. Space pauses,
/// Right steps, 1, 2 and 4 choose the speed, Escape goes back; Tab, the other arrows and Enter work the
/// buttons as on every card.
/// </summary>
public sealed class ReplayViewerUI : UIBaseView
{
    public static readonly Key[] Keys = [Key.Space, Key.Right, Key.Digit1, Key.Digit2, Key.Digit4];

    internal UIButton? _btnPause;
    // The bar's place at the screen's foot under the tray, moved with the tray's column in a wide window.
    internal Transform? footFrame;
    internal UIText? _pauseLabel;
    internal UIButton? _btnStep;
    internal UIButton? _btnSpeed1;
    internal UIButton? _btnSpeed2;
    internal UIButton? _btnSpeed4;
    internal UIButton? _btnBack;
    internal UIText? _status;

    /// <summary>The replay on screen, handed in by the scene.</summary>
    internal IReplayControls? _replays;
    string _shown = "";

    public UIButton? PauseButton => _btnPause;
    public UIButton? StepButton => _btnStep;
    public UIButton? BackButton => _btnBack;

    public UIButton? SpeedButton(int speed) => speed switch
    {
        1 => _btnSpeed1,
        2 => _btnSpeed2,
        4 => _btnSpeed4,
        _ => null,
    };

    /// <summary>What the status line says now.</summary>
    public string Status => _shown;

    protected override void Awake()
    {
        if (_btnPause is not null)
            _btnPause.OnClick += PauseOrAgain;
        if (_btnStep is not null)
            _btnStep.OnClick += () => _replays?.StepOne();
        if (_btnSpeed1 is not null)
            _btnSpeed1.OnClick += () => _replays?.SetSpeed(1);
        if (_btnSpeed2 is not null)
            _btnSpeed2.OnClick += () => _replays?.SetSpeed(2);
        if (_btnSpeed4 is not null)
            _btnSpeed4.OnClick += () => _replays?.SetSpeed(4);
        if (_btnBack is not null)
            _btnBack.OnClick += () => _replays?.ToMenu();
        if (Scope is { } scope)
        {
            scope.OwnKeys = Keys;
            scope.KeyPressed += OnKey;
        }
    }

    void OnKey(Key key)
    {
        if (key == Key.Space)
            PauseOrAgain();
        else if (key == Key.Right)
            _replays?.StepOne();
        else if (SpeedOf(key) is { } speed)
            _replays?.SetSpeed(speed);
    }

    static int? SpeedOf(Key key) => key == Key.Digit1 ? 1 : key == Key.Digit2 ? 2 : key == Key.Digit4 ? 4 : null;

    // Once the game is over the same button plays it again.
    void PauseOrAgain()
    {
        if (_replays is not { } r)
            return;
        if (r.Finished)
            r.Restart();
        else
            r.TogglePause();
    }

    protected override bool OnBack()
    {
        _replays?.ToMenu();
        return true;
    }

    protected override void Update()
    {
        var text = "";
        if (_replays is { IsWatching: true } r)
        {
            var (played, total) = r.Progress;
            text = r.Finished
                ? r.Reproduced == false ? "REPLAY OVER: IT ENDED ELSEWHERE" : "REPLAY OVER"
                : "REPLAY  " + played.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture)
                    + (r.Paused ? "  PAUSED" : "  " + r.Speed.ToString(CultureInfo.InvariantCulture) + "x");
        }
        if (text != _shown)
        {
            _shown = text;
            if (_status is not null)
                _status.Text = text;
        }
        var finished = _replays?.Finished == true;
        var label = finished ? "AGAIN" : _replays?.Paused == true ? "PLAY" : "PAUSE";
        if (_pauseLabel is not null && _pauseLabel.Text != label)
            _pauseLabel.Text = label;
        if (_btnStep is not null)
            _btnStep.Interactable = !finished;
    }
}
