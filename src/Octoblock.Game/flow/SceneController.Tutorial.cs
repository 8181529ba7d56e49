using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Services;

namespace Octoblock.Game.Flow;

/// <summary>
/// The tutorial: a fixed run of steps before the first classic game, each a prepared board with one
/// shape that may only go on marked cells. A placed shape moves on to the next step a second later.
/// </summary>
public sealed partial class SceneController
{
    public const float TutorialStepAdvanceDelay = 1f;

    internal readonly List<TutorialSet> _tutorialSets = [];
    internal Template<ShapeSet> tutorialShapeSetTemplate = null!;

    int _curTutorialStep;
    TutorialSet? _curTutorialSet;

    public int CurrentTutorialStep => _curTutorialStep;
    public TutorialSet? CurrentTutorialSet => _curTutorialSet;
    public IReadOnlyList<TutorialSet> TutorialSets => _tutorialSets;

    /// <summary>Starts step <paramref name="step"/>, or ends the tutorial when there is no such step.</summary>
    public void SetTutorialStep(int step) => SetTutorialStep(step, resumed: false);

    // A resumed step is the step as it began: its tiles are laid again but not counted again.
    void SetTutorialStep(int step, bool resumed)
    {
        Log.Info("SetTutorialStep " + step.ToString(CultureInfo.InvariantCulture));
        _curTutorialSet?.GameObject.SetActive(false);
        TrayReady();
        _curTutorialStep = step;
        Set_TutorialStep(true);
        if (step >= _tutorialSets.Count)
        {
            _curTutorialSet = null;
            _isTutorialDone = true;
            Set_IsTutorialDone(true);
            ScoreManager.SetCurrentScore(0);
            _grid.SetBannedTileHolderIndices([]);
            // The tutorial's clears run a combo; the first game must not inherit it, nor their popups.
            _grid.ResetCombo();
            _grid.EndPopups();
            StartGame();
            return;
        }
        if (!EnterState(FlowState.Tutorial))
            return;
        var set = _tutorialSets[step];
        _curTutorialSet = set;
        set.GameObject.SetActive(true);
        ClearTutorialBoard();
        CreateTutorialTiles(set.presetTiles);
        if (!resumed)
            ScoreManager.IncreaseCurrentScore(set.presetTiles.Count);
        else
            // Without a kept score (a folder from before it was kept) the stored one already holds
            // this step's tiles; either way the best, set to 0 for the tutorial, follows it.
            ScoreManager.SetCurrentScore(DataManager.GetInt(Key_TutorialStepScore, -1) is var kept and >= 0 ? kept : ScoreManager.CurrentScore);
        DataManager.SetInt(Key_TutorialStepScore, ScoreManager.CurrentScore, true);
        set.animObject?.SetActive(true);
        var allowed = new List<BoardIndex>(set.freeSpots.Count);
        foreach (var spot in set.freeSpots)
            allowed.Add(Grid.GetIndexByPos(spot.Transform.Position));
        _grid.SetOnlyAllowedTileHolderIndices(allowed);
        if (set.shape is null)
            return;
        var shape = CreateShape(set.shape, set.shapeTileType);
        if (_curShapeSet is not null)
        {
            _curShapeSet.Deactivate();
            GameObject.Destroy(_curShapeSet.GameObject);
        }
        var tray = tutorialShapeSetTemplate.Instantiate(null, _shapeSetPosition);
        tray.Lay(_shapeSetPosition, _trayColumn, null);
        tray.InitShapes([shape]);
        tray.Activate();
        _curShapeSet = tray;
    }

    /// <summary>Puts the step's preset tiles on the board.</summary>
    void CreateTutorialTiles(List<PresetTileInfo> preTileInfos)
    {
        foreach (var info in preTileInfos)
        {
            var tile = baseTileTemplate.Instantiate(null, info.Transform.Position);
            tile.Init(info.type);
            if (!_grid.TryAbsorbPresetTile(tile))
                GameObject.Destroy(tile.GameObject);
        }
    }

    // Each step is its own board, as it is when a tutorial resumes at that step: what an earlier step
    // left behind shrinks away before the new tiles come.
    void ClearTutorialBoard()
    {
        _grid.EndPopups();
        foreach (var holder in _grid.TileHolders)
        {
            if (holder.CurrentTile is not { } tile)
                continue;
            holder.SetCurrentTile(null);
            Tweens.Scale(tile.Transform, System.Numerics.Vector3.Zero, 0.2f, Ease.InBack);
            GameObject.Destroy(tile.GameObject, 0.25f);
        }
    }

    /// <summary>The drag controller picked a shape up: the hint steps aside.</summary>
    public void SetShapeGrabbed(Shape shape)
    {
        ShapeGrabbed?.Invoke(shape);
        if (_isTutorialDone)
            return;
        _curTutorialSet?.animObject?.SetActive(false);
    }

    /// <summary>The drag controller let a shape go: the hint comes back, or the step is done.</summary>
    public void SetShapeGrabFinished(Shape shape, bool isAbsorbed)
    {
        ShapeGrabFinished?.Invoke(shape, isAbsorbed);
        if (_isTutorialDone)
            return;
        if (!isAbsorbed)
        {
            _curTutorialSet?.animObject?.SetActive(true);
            return;
        }
        Tweens.DelayedCall(TutorialStepAdvanceDelay, AdvanceTutorial, GameObject);
    }

    internal event Action<Shape>? ShapeGrabbed;
    internal event Action<Shape, bool>? ShapeGrabFinished;

    // The events go out before the step starts, so the tutorial's last ones come before the first
    // game's "StartNormalGame" that the last step starts.
    void AdvanceTutorial()
    {
        var next = _curTutorialStep + 1;
        PublisherSdk.TrackEventCount("tutorial_step", next);
        if (next >= _tutorialSets.Count)
            PublisherSdk.TrackEvent("tutorial_finished");
        SetTutorialStep(next);
    }
}
