using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Daily;

namespace Octoblock.Game.UI;

/// <summary>
/// The month of daily levels: each day not played, played, or won with its best score; the streak of days
/// won on the day; today and the earlier days of the month to pick and play (later days are shut), the
/// picked day's result to copy. PLAY says the day is being prepared until its trials end. Escape is back.
/// </summary>
public sealed class DailyCalendarUI : UIBaseView, IDailyCalendar
{
    public const string Preparing = "PREPARING...";

    internal UIText? _txtTitle;
    internal UIText? _txtStreak;
    internal UIText? _txtDay;
    internal UIButton? _btnPlay;
    internal UIText? _txtPlay;
    internal UIButton? _btnCopy;
    internal UIButton? _btnBack;

    /// <summary>The month's cells in reading order, Monday first; a cell out of the month is hidden.</summary>
    internal readonly List<(UIButton Button, UIImage Image, UIText Number, UIText Score)> _cells = [];

    /// <summary>The pill each state shows, set by the scene: not played, played, won.</summary>
    internal Sprite? _spriteOpen, _spritePlayed, _spriteWon;

    internal IDailyHost? _host;

    DateOnly _today;
    DateOnly _picked;
    int _firstCell;

    public DateOnly Picked => _picked;

    /// <summary>Whether PLAY waits for the picked day's trials.</summary>
    public bool IsPreparing => _host is { } h && h.DailyLevelFor(_picked) is null;

    protected override void Awake()
    {
        if (_btnPlay is not null)
            _btnPlay.OnClick += () => _host?.PlayDaily(_picked);
        if (_btnCopy is not null)
            _btnCopy.OnClick += () => _host?.CopyDailyResult(_picked);
        if (_btnBack is not null)
            _btnBack.OnClick += Hide;
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = i;
            _cells[i].Button.OnClick += () => Pick(cell);
        }
    }

    protected override bool OnBack()
    {
        Hide();
        return true;
    }

    protected override void OnShown()
    {
        if (_host is not { } h)
            return;
        _today = h.Today;
        _picked = h.DailyInProgress ?? _today;
        var first = new DateOnly(_today.Year, _today.Month, 1);
        _firstCell = ((int)first.DayOfWeek + 6) % 7;
        if (_txtTitle is not null)
            _txtTitle.Text = "DAILY " + first.ToString("MMMM yyyy", CultureInfo.InvariantCulture).ToUpperInvariant();
        Refresh();
    }

    void Pick(int cell)
    {
        var date = new DateOnly(_today.Year, _today.Month, 1).AddDays(cell - _firstCell);
        if (!DailyRecord.CanPlay(date, _today))
            return;
        _picked = date;
        Refresh();
    }

    /// <summary>Every cell, the streak and the picked day's line from the record.</summary>
    public void Refresh()
    {
        if (_host is not { } h)
            return;
        var record = h.DailyRecord;
        var first = new DateOnly(_today.Year, _today.Month, 1);
        for (var i = 0; i < _cells.Count; i++)
        {
            var (button, image, number, score) = _cells[i];
            var date = first.AddDays(i - _firstCell);
            var inMonth = date.Month == _today.Month && date.Year == _today.Year;
            button.GameObject.SetActive(inMonth);
            if (!inMonth)
                continue;
            var day = record.Day(date);
            image.Sprite = (day.IsWon ? _spriteWon : day.Status == DailyStatus.Played ? _spritePlayed : _spriteOpen) ?? image.Sprite;
            button.Interactable = DailyRecord.CanPlay(date, _today);
            number.Text = date.Day.ToString(CultureInfo.InvariantCulture) + (date == _picked ? "•" : "");
            score.Text = day.Status == DailyStatus.NotPlayed ? "" : day.BestScore.ToString(CultureInfo.InvariantCulture);
        }
        if (_txtStreak is not null)
            _txtStreak.Text = "STREAK " + record.Streak(_today).ToString(CultureInfo.InvariantCulture);
        if (_txtDay is not null)
        {
            var day = record.Day(_picked);
            var state = day.Status switch
            {
                _ when h.DailyInProgress == _picked && !day.IsWon => "IN PROGRESS",
                DailyStatus.WonOnTheDay or DailyStatus.WonLate => "WON, BEST " + day.BestScore.ToString(CultureInfo.InvariantCulture),
                DailyStatus.Played => "PLAYED, BEST " + day.BestScore.ToString(CultureInfo.InvariantCulture),
                _ => "NOT PLAYED",
            };
            _txtDay.Text = _picked.ToString("MMM d", CultureInfo.InvariantCulture).ToUpperInvariant() + ": " + state;
        }
        if (_btnCopy is not null)
            _btnCopy.Interactable = record.Day(_picked).Status != DailyStatus.NotPlayed;
        UpdatePlay();
    }

    // The trials end off the frame: PLAY comes alive on the first frame that finds them done.
    protected override void Update() => UpdatePlay();

    void UpdatePlay()
    {
        if (_btnPlay is null)
            return;
        var preparing = IsPreparing;
        _btnPlay.Interactable = !preparing;
        if (_txtPlay is not null)
            _txtPlay.Text = preparing ? Preparing : "PLAY";
    }
}
