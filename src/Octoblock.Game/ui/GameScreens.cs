using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>The screens of a scene, handed to the controller in one piece.</summary>
public sealed record GameScreens(
    GameUI GameUI,
    SettingsUI SettingsUI,
    ReviveUI ReviveUI,
    FailUI FailUI,
    HighScoreUI HighScoreUI,
    RewardedVideoUI RewardedVideoUI,
    GameObject NewHighScoreObj)
{
    /// <summary>Drawing order of the screens' canvas, above the world.</summary>
    public const int CanvasOrder = 100;

    /// <summary>Hands each screen the door to the game it needs.</summary>
    internal void Connect(IHudHost hud, IMenuHost menu, IResultHost results, IDailyHost? daily = null)
    {
        GameUI._host = hud;
        SettingsUI._host = menu;
        SettingsUI._daily = daily;
        FailUI._host = results;
        FailUI._daily = daily;
        HighScoreUI._host = results;
        HighScoreUI._daily = daily;
    }
}
