using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>Builds the screens of a scene.</summary>
internal static class GameScreensBuilder
{
    /// <summary>Builds every screen on one canvas, back to front: HUD, settings, revive, results, the video overlay.</summary>
    public static GameScreens Build(GameOptions options)
    {
        var art = UIArt.Get();
        var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        canvas.SortingOrder = GameScreens.CanvasOrder;
        canvas.FrameSize = SceneLayout.LogicalSize;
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
