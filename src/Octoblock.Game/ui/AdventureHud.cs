using System.Globalization;
using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// The adventure's part of the HUD: the level's number and score, one widget per gem goal or the
/// score bar of a score level, the gems flying into their goals, and the start panel that shows
/// the goals in the middle of the screen before they fly to their places.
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
    internal NumText? _numTxt_LevelScore;
    internal TextRenderer? _txtLevel;
    internal TextRenderer? _txtStartTitle;
    internal GameObject? adventureModeUI;
    internal readonly List<GameObject> normalModeUI = [];
    internal float goalSpacing = 2.1f;
    internal float startGoalSpacing = 2.4f;

    readonly List<LevelReqUI> _levelReqUis = [];
    readonly List<LevelReqUI> _levelStartAmimReqUis = [];
    LevelScoreUI? currenLevelScore;

    public IReadOnlyList<LevelReqUI> LevelReqUis => _levelReqUis;
    public LevelScoreUI? CurrentLevelScore => currenLevelScore;

    static SceneController? Controller => SceneController.instance;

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
        var adventure = !(Controller?.IsNormalMode ?? true);
        adventureModeUI?.SetActive(adventure);
        foreach (var go in normalModeUI)
            go.SetActive(!adventure);
        if (!adventure)
            return;
        if (_txtLevel is not null && Controller is { } c)
            _txtLevel.Text = "LEVEL " + c.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        OnCurrentScoreChange(ScoreManager.CurrentScore);
    }

    void OnCurrentScoreChange(int val)
    {
        if (Controller?.IsNormalMode ?? true)
            return;
        var start = LevelManager.Instance is { levels.Count: > 0 } lm ? lm.GetLevelStartScore() : 0;
        _numTxt_LevelScore?.SetNum(val + start, NumText.NumTxtDefaultAddDuration, 0f);
    }

    public void AddRequirement(TileType type, int count)
    {
        if (levelReqUITemplate is null || _levelReqUIParentTr is null)
            return;
        var widget = levelReqUITemplate.Instantiate(_levelReqUIParentTr, _levelReqUIParentTr.Position);
        widget.Init(type, count, useBlinkAnim: true);
        _levelReqUis.Add(widget);
        LayOut(_levelReqUis, _levelReqUIParentTr, goalSpacing);
    }

    public void AddLevelScore(int startScore, int maxScore)
    {
        if (levelScoreUITemplate is null || _levelReqUIParentTr is null)
            return;
        currenLevelScore = levelScoreUITemplate.Instantiate(_levelReqUIParentTr, _levelReqUIParentTr.Position);
        currenLevelScore.Init(startScore, maxScore);
    }

    public void UpdateLevelScore(int current) => currenLevelScore?.UpdateCurrentScore(current);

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
        if (_txtStartTitle is not null && Controller is { } c)
            _txtStartTitle.Text = "LEVEL " + c.CurrentLevel.ToString(CultureInfo.InvariantCulture);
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
            copy.Init(w.Type, w.CurrentCount, useBlinkAnim: false);
            _levelStartAmimReqUis.Add(copy);
        }
        LayOut(_levelStartAmimReqUis, row, startGoalSpacing);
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
            if (copy is not null)
                w.CreateCollectAnim(copy.RectPos, new Vector3(1.5f), 0.1f * i, updateCount: false);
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
        animLevelScore.Transform.SetParent(Transform);
        var d = animLevelScore.StartAnim(currenLevelScore!.RectPos);
        yield return Wait.ForSeconds(d);
        currenLevelScore.DoBlinkAnim();
        _levelReqsStartAnimLayout.SetActive(false);
    }

    // Widgets sit in one centred row, in goal order.
    static void LayOut(List<LevelReqUI> widgets, Transform parent, float spacing)
    {
        var first = -(widgets.Count - 1) * spacing / 2f;
        for (var i = 0; i < widgets.Count; i++)
            widgets[i].Transform.LocalPosition = new Vector3(first + i * spacing, 0f, 0f);
    }
}
