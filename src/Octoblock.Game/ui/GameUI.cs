using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Modes;

namespace Octoblock.Game.UI;

/// <summary>
/// The heads-up display of a game: current and best score, the combo widget with its multiplier and
/// remaining chances, the no-space-left notice and, in development runs, the board's fill fraction.
/// The adventure goals come with the adventure mode.
/// </summary>
public sealed class GameUI : UIBaseView, IComboView
{
    internal NumText? _numTxt_CurScore;
    internal NumText? _numTxt_LevelScore;
    internal NumText? _numTxt_BestScore;
    internal NumText? _numTxt_Pertange;
    internal GameObject? _go_NoSpaceLeft;
    internal readonly List<GameObject> _comboFires = [];
    internal UIText? _txtComboMultiplier;
    internal GameUICombo? _gameUICombo;
    internal GameObject? normalModeUI;
    internal GameObject? adventureModeUI;
    // The HUD's band and what stands over the board, each moved whole to where the screen's layout puts them.
    internal Transform? hudFrame;
    internal Transform? boardFrame;

    /// <summary>The combo widget's root: shown while a combo runs.</summary>
    internal GameObject? _comboRoot;
    internal GameObject? _gameOverRoot;
    internal UIText? _txtGameOver;
    internal UIText? _txtGameOverScore;
    internal UIButton? _btnPause;
    internal UIButton? _btnHint;
    internal UIText? _txtHintCount;
    int _hintsShown = int.MinValue;

    /// <summary>Fades the no-space-left notice when it yields to a card.</summary>
    internal UIGroup? _noSpaceLeftGroup;

    public const float NoSpaceLeftYieldTime = 0.2f;

    /// <summary>The game the HUD shows, handed in by the scene.</summary>
    internal IHudHost? _host;

    int _comboMultiplier;

    public int ComboMultiplierShown => _comboMultiplier;
    public int ComboLifeShown { get; private set; } = -1;
    public bool IsComboShown => _comboRoot is { ActiveSelf: true };
    public bool IsNoSpaceLeftShown => _go_NoSpaceLeft is { ActiveSelf: true };

    protected override void Awake()
    {
        ScoreManager.Event_CurrentScoreChanged += OnCurrentScoreChange;
        ScoreManager.Event_BestScoreChanged += OnBestScoreChange;
        _comboRoot?.SetActive(false);
        _go_NoSpaceLeft?.SetActive(false);
        _gameOverRoot?.SetActive(false);
        // It comes with the gear, when a game is on.
        _btnPause?.GameObject.SetActive(false);
        if (_btnHint is not null)
            _btnHint.OnClick += OnHintButtonClick;
        foreach (var fire in _comboFires)
            fire.SetActive(false);
    }

    protected override void OnShown()
    {
        var adventure = _host?.Mode.Hud == HudKind.LevelGoals;
        _numTxt_LevelScore?.SetNum(ScoreManager.CurrentScore + LevelStartScore(), NumText.NumTxtDefaultAddDuration, 0f);
        _numTxt_CurScore?.SetNum(ScoreManager.CurrentScore, NumText.NumTxtDefaultAddDuration, 0f);
        _numTxt_BestScore?.SetNum(ScoreManager.BestScore, NumText.NumTxtDefaultAddDuration, 0f);
        adventureModeUI?.SetActive(adventure);
        normalModeUI?.SetActive(!adventure);
    }

    // The score keeper outlives the scene, so the HUD must let go of it.
    protected override void OnDestroy()
    {
        ScoreManager.Event_CurrentScoreChanged -= OnCurrentScoreChange;
        ScoreManager.Event_BestScoreChanged -= OnBestScoreChange;
    }

    // The fill fraction is written every frame, only while its (development) readout is on screen.
    protected override void Update()
    {
        if (_numTxt_Pertange is { } pertange && pertange.GameObject.ActiveInHierarchy && _host is { } sc)
            pertange.ForceValue(sc.TablePertange);
        UpdateHintButton();
    }

    /// <summary>The hint button: H (or what Hint is bound to) presses it; it shows the hints left and is greyed while none can be shown.</summary>
    void UpdateHintButton()
    {
        if (_host is not { } host || _btnHint is not { } button)
            return;
        if (Input.GetActionDown(InputAction.Hint) && button.GameObject.ActiveInHierarchy)
            OnHintButtonClick();
        var left = host.HintsLeft;
        if (left != _hintsShown && _txtHintCount is { } count)
        {
            _hintsShown = left;
            // Written only when the count changes, so a frame makes no string.
            count.Text = left == IHudHost.FreeHints ? "free" : left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var can = host.CanShowHint;
        if (button.Interactable != can)
            button.Interactable = can;
    }

    public void OnHintButtonClick() => _host?.ShowHint();

    public UIButton? HintButton => _btnHint;

    /// <summary>The hints left as the button shows them.</summary>
    public string HintCountShown => _txtHintCount?.Text ?? "";

    public bool IsPauseButtonShown => _btnPause is { GameObject.ActiveInHierarchy: true };

    /// <summary>The pause button shows with the gear; the tutorial has neither.</summary>
    public void SetPauseButtonShown(bool isShown) => _btnPause?.GameObject.SetActive(isShown);

    // The adventure level's start score joins with the adventure mode.
    static int LevelStartScore() => 0;

    public void OnCurrentScoreChange(int val)
    {
        // The saved game is reset behind the result card; the game's last score stays until the next game.
        if (_host is { KeepsFinalScore: true })
            return;
        _numTxt_CurScore?.SetNum(val, NumText.NumTxtDefaultAddDuration, 0f);
        _numTxt_LevelScore?.SetNum(val + LevelStartScore(), NumText.NumTxtDefaultAddDuration, 0f);
    }

    public void OnBestScoreChange(int val) => _numTxt_BestScore?.SetNum(val, NumText.NumTxtDefaultAddDuration, 0f);

    public void Set_NoSpaceLeft_Visibility(bool isVisible)
    {
        if (_go_NoSpaceLeft is null)
            return;
        if (_noSpaceLeftGroup is { } group)
        {
            Tweens.Kill(group.GameObject);
            group.Alpha = 1f;
        }
        _go_NoSpaceLeft.SetActive(isVisible);
    }

    Action? _noSpaceLeftGone;
    Action<float>? _setNoSpaceLeftAlpha;

    /// <summary>A card comes over the board: the notice fades out of its way.</summary>
    public void YieldNoSpaceLeft()
    {
        if (_go_NoSpaceLeft is not { ActiveSelf: true } notice)
            return;
        if (_noSpaceLeftGroup is not { } group)
        {
            notice.SetActive(false);
            return;
        }
        _noSpaceLeftGone ??= () => Set_NoSpaceLeft_Visibility(false);
        _setNoSpaceLeftAlpha ??= a => group.Alpha = a;
        Tweens.Kill(group.GameObject);
        Tweens.Value(group.Alpha, 0f, NoSpaceLeftYieldTime, _setNoSpaceLeftAlpha, group.GameObject, Ease.OutQuad).OnComplete(_noSpaceLeftGone);
    }

    /// <summary>The multiplier as "3x"; the widget shows while a combo runs.</summary>
    public void SetComboText(int multiplier)
    {
        _comboMultiplier = multiplier;
        _txtComboMultiplier?.SetNumber(multiplier, "x");
        if (_comboRoot is null)
            return;
        var show = multiplier > 1;
        if (show && !_comboRoot.ActiveSelf)
        {
            _comboRoot.SetActive(true);
            Pop(_comboRoot.Transform, 0.6f);
        }
        else if (show)
        {
            Pop(_comboRoot.Transform, 0.85f);
        }
        else
        {
            _comboRoot.SetActive(false);
        }
    }

    /// <summary>Shows the marker of <paramref name="val"/> remaining chances and raises its reaction.</summary>
    public void SetComboLife(int val)
    {
        ComboLifeShown = val;
        foreach (var fire in _comboFires)
            fire.SetActive(false);
        if (val >= 0 && val < _comboFires.Count)
            _comboFires[val].SetActive(true);
        _gameUICombo?.Raise(val);
    }

    /// <summary>The end of a game before the result screens: a line over the covered board.</summary>
    public void ShowGameOver(int score, bool isNewBest)
    {
        if (_gameOverRoot is null)
            return;
        if (_txtGameOver is not null)
            _txtGameOver.Text = isNewBest ? "New best!" : "No more space";
        _txtGameOverScore?.SetNumber(score);
        _gameOverRoot.SetActive(true);
        Pop(_gameOverRoot.Transform, 0.4f);
    }

    internal static void Pop(Transform t, float from)
    {
        Tweens.Kill(t);
        t.LocalScale = new Vector3(from);
        Tweens.Scale(t, Vector3.One, 0.3f, Ease.OutBack);
    }
}
