using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;

namespace Octoblock.Game.UI;

/// <summary>
/// The statistics card: the player's figures, a bar chart of the last classic scores on an axis of
/// round steps, and the kept replays to watch. A card on the screen stack over the settings menu or the
/// mode selection; BACK or Escape return to it. The figures are read each time it is shown.
/// </summary>
public sealed class StatsUI : UIBaseView
{
    public const string NoReplays = "No replays yet";
    public const string NoScores = "Finish a classic game to see it here";

    /// <summary>The figures in the order the card lists them.</summary>
    public static readonly string[] FigureNames =
    [
        "Games played", "Best score", "Average score", "Median score", "Lines cleared",
        "Best combo", "Time played", "Levels won", "Daily streak", "Hints used",
    ];

    /// <summary>A replay row: the text and the button that opens it.</summary>
    internal sealed record ReplayRow(GameObject Root, UIText Label, UIButton Watch);

    internal UIButton? _btnBack;
    internal readonly UIText?[] _figures = new UIText?[FigureNames.Length];
    internal readonly List<UIImage> _bars = [];
    internal readonly List<UIText> _axisLabels = [];
    internal readonly List<UIRect> _gridLines = [];
    internal float _chartHeight;
    internal UIText? _txtNoScores;
    internal UIText? _txtNoReplays;
    internal readonly List<ReplayRow> _replayRows = [];
    readonly List<KeptReplay> _replaysShown = [];

    /// <summary>Where the replays and the streak come from, handed in by the scene.</summary>
    internal IReplayShelf? _shelf;
    internal IDailyStreak? _streak;

    /// <summary>The entrance animation, set by the scene.</summary>
    internal Action? _showAnim;

    protected override void Awake()
    {
        if (_btnBack is not null)
            _btnBack.OnClick += Hide;
        for (var i = 0; i < _replayRows.Count; i++)
        {
            var index = i;
            _replayRows[i].Watch.OnClick += () => OnWatch(index);
        }
    }

    protected override bool OnBack()
    {
        Hide();
        return true;
    }

    protected override void OnShown()
    {
        Refresh();
        _showAnim?.Invoke();
    }

    /// <summary>The text a figure shows now.</summary>
    public string Figure(string name)
    {
        var i = Array.IndexOf(FigureNames, name);
        return i >= 0 ? _figures[i]?.Text ?? "" : throw new ArgumentException("No figure " + name, nameof(name));
    }

    /// <summary>The bars on screen, oldest first: their heights in layout pixels.</summary>
    public IEnumerable<float> BarHeights => _bars.Where(b => b.GameObject.ActiveSelf).Select(b => b.GetComponent<UIRect>()!.Size.Y);

    /// <summary>The labels of the chart's axis from the bottom up.</summary>
    public IEnumerable<string> AxisLabels => _axisLabels.Where(t => t.GameObject.ActiveSelf).Select(t => t.Text);

    /// <summary>The replay rows shown, top first, or the empty shelf's line.</summary>
    public IEnumerable<string> ReplayLines => _txtNoReplays is { GameObject.ActiveSelf: true } none
        ? [none.Text]
        : _replayRows.Where(r => r.Root.ActiveSelf).Select(r => r.Label.Text);

    public IReadOnlyList<UIButton> WatchButtons => _replayRows.Where(r => r.Root.ActiveSelf).Select(r => r.Watch).ToList();

    public UIButton? BackButton => _btnBack;

    void Refresh()
    {
        var s = Statistics.Book;
        Set(0, s.GamesPlayed.ToString(CultureInfo.InvariantCulture));
        Set(1, ScoreManager.BestScore > 0 || s.GamesPlayed > 0 ? ScoreManager.BestScore.ToString(CultureInfo.InvariantCulture) : "-");
        Set(2, ScoreFigures.Figure(s.AverageScore));
        Set(3, ScoreFigures.Figure(s.MedianScore));
        Set(4, s.LinesCleared.ToString(CultureInfo.InvariantCulture));
        Set(5, s.BestCombo > 0 ? "x" + s.BestCombo.ToString(CultureInfo.InvariantCulture) : "-");
        Set(6, ScoreFigures.Duration(s.SecondsPlayed));
        Set(7, s.LevelsWon.ToString(CultureInfo.InvariantCulture));
        Set(8, _streak?.CurrentStreak is { } days ? days.ToString(CultureInfo.InvariantCulture) : "-");
        Set(9, s.HintsUsed.ToString(CultureInfo.InvariantCulture));
        DrawChart(s.LastScores);
        ListReplays();
    }

    void Set(int i, string text)
    {
        if (_figures[i] is { } t)
            t.Text = text;
    }

    void DrawChart(IReadOnlyList<int> scores)
    {
        var max = 0;
        foreach (var score in scores)
            max = Math.Max(max, score);
        // The axis ends at the first round step at or above the best kept score.
        var step = ScoreFigures.AxisStep(max, Math.Max(1, _axisLabels.Count - 1));
        var used = Math.Max(1, (max + step - 1) / step);
        var axisTop = (float)(used * step);
        for (var i = 0; i < _axisLabels.Count; i++)
        {
            var shown = scores.Count > 0 && i <= used;
            var y = -_chartHeight * i / used;
            var label = _axisLabels[i];
            label.GameObject.SetActive(shown);
            label.Text = (i * step).ToString(CultureInfo.InvariantCulture);
            var at = label.GetComponent<UIRect>()!;
            at.Position = at.Position with { Y = y };
            if (i >= _gridLines.Count)
                continue;
            _gridLines[i].GameObject.SetActive(shown);
            _gridLines[i].Position = _gridLines[i].Position with { Y = y };
        }
        for (var i = 0; i < _bars.Count; i++)
        {
            var bar = _bars[i];
            var has = i < scores.Count;
            bar.GameObject.SetActive(has);
            if (!has)
                continue;
            var rect = bar.GetComponent<UIRect>()!;
            rect.Size = rect.Size with { Y = MathF.Max(4f, _chartHeight * scores[i] / axisTop) };
        }
        _txtNoScores?.GameObject.SetActive(scores.Count == 0);
    }

    void ListReplays()
    {
        _replaysShown.Clear();
        if (_shelf is { } shelf)
            _replaysShown.AddRange(shelf.Kept().Take(_replayRows.Count));
        for (var i = 0; i < _replayRows.Count; i++)
        {
            var row = _replayRows[i];
            var has = i < _replaysShown.Count;
            row.Root.SetActive(has);
            if (has)
                row.Label.Text = Describe(_replaysShown[i]);
        }
        _txtNoReplays?.GameObject.SetActive(_replaysShown.Count == 0);
    }

    internal static string Describe(KeptReplay r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Mode}  {r.Score}  {r.PlayedAtUtc.ToLocalTime():d MMM}{(r.IsBest ? "  best" : "")}");

    void OnWatch(int index)
    {
        if (index < _replaysShown.Count && _shelf is { } shelf)
            shelf.Watch(_replaysShown[index]);
    }
}
