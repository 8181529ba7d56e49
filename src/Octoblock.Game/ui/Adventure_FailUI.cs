using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Model;

namespace Octoblock.Game.UI;

/// <summary>A lost level: how far the player got (the goals still open with what they lacked, or the score bar filling up) and a retry.</summary>
public sealed class Adventure_FailUI : ResultScreen
{
    public const float ReloadDelay = 0.7f;

    internal Transform? _levelReqUIParentTr;
    internal Template<LevelReqUI>? levelReqUITemplate;
    internal Template<LevelScoreUI>? levelScoreUITemplate;
    internal UIText? _txtTitle;
    internal UIText? _txtProgress;

    readonly List<LevelReqUI> _shown = [];

    public IReadOnlyList<LevelReqUI> ShownGoals => _shown;
    public LevelScoreUI? ShownScore { get; private set; }

    protected override void OnShown()
    {
        base.OnShown();
        if (_txtTitle is not null && _host is { } c)
            _txtTitle.Text = c.LevelTitle(completed: false);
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
        if (Add(levelScoreUITemplate, "YOUR SCORE") is not { } bar)
            return;
        bar.Init(0, maxScore);
        bar.PlayFillAnim(currentScore);
        ShownScore = bar;
    }

    public void AddRequirement(TileType type, int count)
    {
        if (Add(levelReqUITemplate, "STILL TO COLLECT") is not { } w)
            return;
        w.Init(type, count, null, useBlinkAnim: true);
        _shown.Add(w);
        AdventureHud.FitRow(_levelReqUIParentTr!);
    }

    /// <summary>A part of the progress row, under the label that names what the row shows.</summary>
    T? Add<T>(Template<T>? template, string label) where T : Component
    {
        if (template is null || _levelReqUIParentTr is null)
            return null;
        if (_txtProgress is not null)
            _txtProgress.Text = label;
        return template.Instantiate(_levelReqUIParentTr, _levelReqUIParentTr.Position);
    }

    /// <summary>The same level again: the adventure is asked for and the scene reloads 0.7 s later.</summary>
    protected override void Next()
    {
        _host?.RetryAvdenture();
        RestartGameSceneAfter(ReloadDelay);
    }
}
