using Octoblock.Engine;
using Octoblock.Game.Flow;
using Octoblock.Game.Host;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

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
    internal void Connect(IHudHost hud, IMenuHost menu, IResultHost results)
    {
        GameUI._host = hud;
        SettingsUI._host = menu;
        FailUI._host = results;
        HighScoreUI._host = results;
    }

    /// <summary>Builds every screen on one canvas, back to front: HUD, settings, revive, results, the video overlay.</summary>
    internal static GameScreens Build(GameOptions options)
    {
        var art = UIArt.Get();
        var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        canvas.SortingOrder = CanvasOrder;
        canvas.FrameSize = SceneLayout.FrameSize;
        var root = canvas.Transform;
        var hud = HudScreen.Build(root, art, options, out var newHighScore);
        var settings = SettingsScreen.Build(root, art);
        var revive = ReviveScreen.Build(root, art);
        var fail = FailScreen.Build(root, art);
        var highScore = HighScoreScreen.Build(root, art);
        var video = VideoOverlayScreen.Build(root, art);
        StorageNoticeScreen.Build(root, art);
        return new GameScreens(hud, settings, revive, fail, highScore, video, newHighScore);
    }
}
