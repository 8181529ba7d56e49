using System.Globalization;
using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The level map's screen: the level to play, the trophy filling with the completed share, start and back.</summary>
public sealed class SagaMapUI : UIBaseView
{
    internal WorldButton? startAdventureButton;
    internal TextRenderer? levelText;
    internal WorldButton? backButton;
    internal SpriteRenderer? trophyFillIM;
    internal TextRenderer? progressText;
    internal float trophyFillWidth = 4f;

    static SceneController? Controller => SceneController.instance;

    /// <summary>The trophy's fill, 0 to 1.</summary>
    public float TrophyFill { get; private set; }

    protected override void Awake()
    {
        if (startAdventureButton is not null)
            startAdventureButton.Clicked += OnStartAdventureButtonClick;
        if (backButton is not null)
            backButton.Clicked += OnBackButtonClick;
    }

    protected override void OnEnable() => UpdateLevelText();

    public void OnStartAdventureButtonClick() => Controller?.SelectionModeCompleted(SceneController.GameMode.Adventure);

    public void OnBackButtonClick() => Controller?.CloseSagaMap(true);

    public void UpdateLevelText()
    {
        if (Controller is not { } c)
            return;
        if (levelText is not null)
            levelText.Text = "Level " + c.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        TrophyFill = Math.Clamp(c.AdventureModeProgress, 0f, 1f);
        if (trophyFillIM is not null)
        {
            // The trophy's gauge fills from its left end.
            var w = trophyFillWidth * TrophyFill;
            trophyFillIM.Enabled = w > 0.001f;
            trophyFillIM.Size = new Vector2(w, trophyFillIM.Size?.Y ?? 0.3f);
            trophyFillIM.Transform.LocalPosition = new Vector3(-trophyFillWidth / 2f + w / 2f, 0f, 0f);
        }
        if (progressText is not null && c.levelManager is { } lm)
        {
            var done = (int)MathF.Round(TrophyFill * lm.GetlLevelsCount());
            progressText.Text = done.ToString(CultureInfo.InvariantCulture) + " / " + lm.GetlLevelsCount().ToString(CultureInfo.InvariantCulture);
        }
    }
}
