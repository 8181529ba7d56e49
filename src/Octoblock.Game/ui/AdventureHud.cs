using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;

namespace Octoblock.Game.UI;

/// <summary>
/// The adventure's part of the HUD: the level's number and score, one widget per gem goal or the
/// score bar of a score level, the gems flying into their goals, and the start panel that shows
/// the goals in the middle of the screen before they fly to their places. All of it is on the
/// HUD's canvas: a camera shake moves the board, never the goals.
/// </summary>
public sealed class AdventureHud : Component, ILevelGoalsView
{
    // Authored in the scene.
    internal Template<LevelReqUI>? levelReqUITemplate;
    internal Template<LevelReqUI>? levelAnimUITemplate;
    internal Template<LevelScoreUI>? levelScoreUITemplate;
    internal Transform? _levelReqUIParentTr;
    internal GameObject? _levelReqsStartAnimLayout;
    internal Transform? _startAnimRow;

    /// <summary>The canvas layer flying icons and the start panel's bar cross the screen on.</summary>
    internal UIRect? _flyLayer;
    internal NumText? _numTxt_LevelScore;
    internal UIText? _txtLevel;
    internal UIText? _txtStartTitle;
    internal UIText? _txtStartHint;
    internal GameObject? adventureModeUI;
    internal readonly List<GameObject> normalModeUI = [];
    internal Camera? _gameCam;

    readonly List<LevelReqUI> _levelReqUis = [];
    readonly List<LevelReqUI> _levelStartAmimReqUis = [];
    LevelScoreUI? currenLevelScore;

    public IReadOnlyList<LevelReqUI> LevelReqUis => _levelReqUis;
    public LevelScoreUI? CurrentLevelScore => currenLevelScore;

    /// <summary>The game the HUD shows, handed in by the scene.</summary>
    internal IHudHost? _host;

    protected override void Awake()
    {
        ScoreManager.Event_CurrentScoreChanged += OnCurrentScoreChange;
        _levelReqsStartAnimLayout?.SetActive(false);
    }

    protected override void OnDestroy() => ScoreManager.Event_CurrentScoreChanged -= OnCurrentScoreChange;

    protected override void OnEnable() => ShowMode();

    /// <summary>The adventure's elements in the adventure, the classic ones otherwise.</summary>
    public void ShowMode()
    {
        var adventure = _host?.Mode.Hud == HudKind.LevelGoals;
        adventureModeUI?.SetActive(adventure);
        foreach (var go in normalModeUI)
            go.SetActive(!adventure);
        if (!adventure)
            return;
        if (_txtLevel is not null && _host is { } c)
            _txtLevel.Text = c.LevelName;
        OnCurrentScoreChange(ScoreManager.CurrentScore);
    }

    void OnCurrentScoreChange(int val)
    {
        // The last score stays behind the result card while the saved game is reset.
        if (_host is not { Mode.Hud: HudKind.LevelGoals, KeepsFinalScore: false })
            return;
        var start = LevelManager.Instance is { HasLevels: true } lm ? lm.GetLevelStartScore() : 0;
        _numTxt_LevelScore?.SetNum(val + start, NumText.NumTxtDefaultAddDuration, 0f);
    }

    public void AddRequirement(TileType type, int count)
    {
        if (levelReqUITemplate is null || _levelReqUIParentTr is null)
            return;
        var widget = levelReqUITemplate.Instantiate(_levelReqUIParentTr, _levelReqUIParentTr.Position);
        widget._iconLayer = _flyLayer?.Transform;
        widget.Init(type, count, _gameCam, useBlinkAnim: true);
        _levelReqUis.Add(widget);
        FitRow(_levelReqUIParentTr);
    }

    public void AddLevelScore(int startScore, int maxScore)
    {
        if (levelScoreUITemplate is null || _levelReqUIParentTr is null)
            return;
        currenLevelScore = levelScoreUITemplate.Instantiate(_levelReqUIParentTr, _levelReqUIParentTr.Position);
        currenLevelScore.Init(startScore, maxScore);
    }

    public void UpdateLevelScore(int current)
    {
        // As the score: the bar keeps where the level ended while the card is up.
        if (_host is { KeepsFinalScore: true })
            return;
        currenLevelScore?.UpdateCurrentScore(current);
    }

    public void UpdateGemCount(TileType type, Vector3 tilePos, float delay) =>
        FindReqUIByType(type)?.CreateCollectAnim(tilePos, Vector3.One, delay, updateCount: true);

    public LevelReqUI? FindReqUIByType(TileType type)
    {
        foreach (var w in _levelReqUis)
            if (w.Type == type)
                return w;
        return null;
    }

    /// <summary>The start panel: copies of the goals in the middle, then they fly to their places.</summary>
    public void OnRequirementsCompleted()
    {
        if (_levelReqsStartAnimLayout is null)
            return;
        var row = _startAnimRow ?? _levelReqsStartAnimLayout.Transform;
        if (_txtStartTitle is not null && _host is { } c)
            _txtStartTitle.Text = c.LevelName;
        if (_txtStartHint is not null)
            _txtStartHint.Text = _levelReqUis.Count == 0 ? "Reach the target score" : "Collect the gems";
        if (_levelReqUis.Count == 0)
        {
            if (levelScoreUITemplate is null || currenLevelScore is null)
                return;
            var copy = levelScoreUITemplate.Instantiate(row, row.Position);
            copy.Init(ScoreManager.CurrentScore, currenLevelScore.MaxScore);
            StartRoutine(ScoreModeStartAnim(copy));
            return;
        }
        if (levelAnimUITemplate is null)
            return;
        foreach (var w in _levelReqUis)
        {
            var copy = levelAnimUITemplate.Instantiate(row, row.Position);
            copy.Init(w.Type, w.CurrentCount, _gameCam, useBlinkAnim: false);
            _levelStartAmimReqUis.Add(copy);
        }
        FitRow(row);
        StartRoutine(GemModeStartAnim());
    }

    IEnumerator<Wait> GemModeStartAnim()
    {
        yield return Wait.ForSeconds(0.25f);
        _levelReqsStartAnimLayout!.SetActive(true);
        yield return Wait.ForSeconds(1f);
        for (var i = 0; i < _levelReqUis.Count; i++)
        {
            var w = _levelReqUis[i];
            LevelReqUI? copy = null;
            foreach (var c in _levelStartAmimReqUis)
            {
                if (c.Type == w.Type)
                {
                    copy = c;
                    break;
                }
            }
            // Both ends are on the canvas already, so the copy's point needs no trip through the world.
            if (copy is not null)
                w.CreateCollectAnimFrom(copy.RectPos, new Vector3(1.5f), 0.1f * i, updateCount: false);
        }
        yield return Wait.ForSeconds(0.5f);
        _levelReqsStartAnimLayout.SetActive(false);
    }

    IEnumerator<Wait> ScoreModeStartAnim(LevelScoreUI animLevelScore)
    {
        yield return Wait.ForSeconds(0.25f);
        _levelReqsStartAnimLayout!.SetActive(true);
        yield return Wait.ForSeconds(1f);
        // The copy leaves the panel so that hiding the panel does not hide it in flight.
        MoveToFlyLayer(animLevelScore);
        var d = animLevelScore.StartAnim(currenLevelScore!.RectPos);
        yield return Wait.ForSeconds(d);
        currenLevelScore.DoBlinkAnim();
        _levelReqsStartAnimLayout.SetActive(false);
    }

    /// <summary>A row of goal widgets shrinks as a whole when they would not fit its width.</summary>
    internal static void FitRow(Transform row)
    {
        if (row.GameObject.GetComponent<UIRect>() is not { } rect || row.GameObject.GetComponent<UILayoutGroup>() is not { } group)
            return;
        var width = 0f;
        var n = 0;
        for (var i = 0; i < row.ChildCount; i++)
        {
            var child = row.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<UIRect>() is not { } r)
                continue;
            width += r.Size.X;
            n++;
        }
        width += group.Spacing * Math.Max(0, n - 1);
        var k = width > rect.Size.X ? rect.Size.X / width : 1f;
        row.LocalScale = new Vector3(k, k, 1f);
    }

    // Same place on screen, another parent.
    void MoveToFlyLayer(LevelScoreUI bar)
    {
        if (_flyLayer is null || bar.GetComponent<UIRect>() is not { } rect)
            return;
        var at = bar.RectPos;
        bar.Transform.SetParent(_flyLayer.Transform, worldPositionStays: false);
        rect.SetAnchor(Vector2.Zero);
        rect.Position = _flyLayer.ChildPositionAt(at, Vector2.Zero);
    }
}
