using System.Globalization;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>A lost level: how far the player got (the goals still open with what they lacked, or the score bar filling up) and a retry.</summary>
public sealed class Adventure_FailUI : UIBaseView
{
    public const float ReloadDelay = 0.7f;

    internal WorldButton? _btnNext;
    internal Transform? _levelReqUIParentTr;
    internal Template<LevelReqUI>? levelReqUITemplate;
    internal Template<LevelScoreUI>? levelScoreUITemplate;
    internal TextRenderer? _txtTitle;
    internal float spacing = 2.1f;

    readonly List<LevelReqUI> _shown = [];
    bool _leaving;

    public IReadOnlyList<LevelReqUI> ShownGoals => _shown;
    public LevelScoreUI? ShownScore { get; private set; }

    static SceneController? Controller => SceneController.instance;

    protected override void Awake()
    {
        if (_btnNext is not null)
            _btnNext.Clicked += OnBtnNextClick;
    }

    protected override void OnEnable()
    {
        if (_txtTitle is not null && Controller is { } c)
            _txtTitle.Text = "LEVEL " + c.CurrentLevel.ToString(CultureInfo.InvariantCulture) + " FAILED";
        if (LevelManager.Instance is not { } lm || _shown.Count > 0 || ShownScore is not null)
            return;
        if (lm.IsScoreLevel)
        {
            AddLevelScore(lm.CurrentLevelMaxScore, ScoreManager.CurrentScore);
            return;
        }
        foreach (var goal in lm.CurrentLevelGoals)
            AddRequirement(goal.TargetPiece, goal.TargetCount);
    }

    public void AddLevelScore(int maxScore, int currentScore)
    {
        if (levelScoreUITemplate is null || _levelReqUIParentTr is null)
            return;
        var bar = levelScoreUITemplate.Instantiate(_levelReqUIParentTr, _levelReqUIParentTr.Position);
        bar.Init(0, maxScore);
        bar.PlayFillAnim(currentScore);
        ShownScore = bar;
    }

    public void AddRequirement(TileType type, int count)
    {
        if (levelReqUITemplate is null || _levelReqUIParentTr is null)
            return;
        var w = levelReqUITemplate.Instantiate(_levelReqUIParentTr, _levelReqUIParentTr.Position);
        w.Init(type, count, useBlinkAnim: true);
        _shown.Add(w);
        var first = -(_shown.Count - 1) * spacing / 2f;
        for (var i = 0; i < _shown.Count; i++)
            _shown[i].Transform.LocalPosition = new System.Numerics.Vector3(first + i * spacing, 0f, 0f);
    }

    /// <summary>The same level again: the adventure is asked for and the scene reloads 0.7 s later.</summary>
    public void OnBtnNextClick()
    {
        if (_leaving)
            return;
        _leaving = true;
        Controller?.RetryAvdenture();
        RestartGameSceneWithDelay();
    }

    public void RestartGameSceneWithDelay() => Tweens.DelayedCall(ReloadDelay, () => Controller?.RestartGameScene(), GameObject);
}
