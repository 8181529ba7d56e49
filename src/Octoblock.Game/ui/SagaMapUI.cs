using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Modes;

namespace Octoblock.Game.UI;

/// <summary>The level map's screen: the level to play, the trophy filling with the completed share, start and back.</summary>
public sealed class SagaMapUI : UIBaseView
{
    internal UIButton? startAdventureButton;
    internal UIText? levelText;
    internal UIButton? backButton;
    internal UIImage? trophyFillIM;
    internal UIText? progressText;
    internal UIButton? ownLevelsButton;
    internal UIButton? editorButton;

    /// <summary>Opens the list of the player's own levels, beside the campaign; handed in by the scene when there is one.</summary>
    public Action? OpenOwnLevels { get; set; }

    /// <summary>Opens the level editor (development runs); handed in by the scene.</summary>
    public Action? OpenEditor { get; set; }

    /// <summary>The entrance animation, set by the scene.</summary>
    internal Action? _showAnim;

    /// <summary>The game the choice goes to, handed in by the scene.</summary>
    internal IModeChoiceHost? _host;

    /// <summary>The trophy's fill, 0 to 1.</summary>
    public float TrophyFill { get; private set; }

    protected override void Awake()
    {
        if (startAdventureButton is not null)
            startAdventureButton.OnClick += OnStartAdventureButtonClick;
        if (backButton is not null)
            backButton.OnClick += OnBackButtonClick;
        if (ownLevelsButton is not null)
            ownLevelsButton.OnClick += () => OpenOwnLevels?.Invoke();
        if (editorButton is not null)
            editorButton.OnClick += () => OpenEditor?.Invoke();
    }

    protected override void OnShown()
    {
        ownLevelsButton?.GameObject.SetActive(OpenOwnLevels is not null);
        editorButton?.GameObject.SetActive(OpenEditor is not null);
        UpdateLevelText();
        _showAnim?.Invoke();
    }

    public void OnStartAdventureButtonClick() => _host?.SelectionModeCompleted(GameMode.Adventure);

    public void OnBackButtonClick() => _host?.CloseSagaMap(true);

    /// <summary>Escape is the back button: the mode selection again.</summary>
    protected override bool OnBack()
    {
        if (backButton is not { Interactable: true, IsActiveAndEnabled: true })
            return false;
        OnBackButtonClick();
        return true;
    }

    public void UpdateLevelText()
    {
        if (_host is not { } c)
            return;
        if (levelText is not null)
            levelText.Text = "Level " + c.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        TrophyFill = Math.Clamp(c.AdventureModeProgress, 0f, 1f);
        if (trophyFillIM is not null)
            trophyFillIM.FillAmount = TrophyFill;
        if (progressText is not null)
        {
            var count = c.LevelsCount;
            var done = (int)MathF.Round(TrophyFill * count);
            progressText.Text = done.ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
