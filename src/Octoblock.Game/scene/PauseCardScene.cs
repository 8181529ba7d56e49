using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>
/// The pause card: on a canvas of its own above every screen (the one that takes the pointer and keys
/// while paused), the picture dimmed and a card with Resume, Settings and Quit.
/// </summary>
internal static class PauseCardScene
{
    /// <summary>
    /// Derived from the screens' own order, so the card stays 100 above it if that constant moves.
    /// </summary>
    public const int CanvasOrder = GameScreens.CanvasOrder + 100;

    public static PauseCard Build(SettingsUI? settings)
    {
        var art = UIArt.Get();
        var canvas = new GameObject("PauseCanvas").AddComponent<UICanvas>();
        canvas.SortingOrder = CanvasOrder;
        canvas.TakesInputWhilePaused = true;
        canvas.FrameSize = SceneLayout.LogicalSize;
        var pause = canvas.GameObject.AddComponent<PauseCard>();
        pause._settings = settings;

        var root = UIBuild.Fill(canvas.Transform, "Card");
        pause._card = root.GameObject;
        pause._group = root.GameObject.AddComponent<UIGroup>();
        // Presses go through the dim: one off the card plays on.
        UIBuild.Dim(root.Transform, art, 0.62f).RaycastTarget = false;
        var panel = UIBuild.Panel(root.Transform, "Panel", art, UIBuild.Centre, new Vector2(0f, -40f), new Vector2(780f, 900f));
        pause._scope = panel.GameObject.AddComponent<UIFocusScope>();
        UIBuild.Text(panel.Transform, "Title", "PAUSED", UIBuild.Centre, new Vector2(0f, -290f), new Vector2(680f, 140f), 120f, SceneArt.Text);
        pause._hint = UIBuild.Text(panel.Transform, "Hint", PauseCard.PlayerHint, UIBuild.Centre, new Vector2(0f, -180f), new Vector2(680f, 70f), 44f, SceneArt.TextDim);
        var size = new Vector2(560f, 140f);
        pause._btnResume = UIBuild.PillButton(panel.Transform, "Resume", art.ButtonGreen, "RESUME", UIIcon.Play, art, UIBuild.Centre, new Vector2(0f, -40f), size, 58f);
        pause._btnSettings = UIBuild.PillButton(panel.Transform, "Settings", art.ButtonBlue, "SETTINGS", UIIcon.Gear, art, UIBuild.Centre, new Vector2(0f, 125f), size, 58f);
        pause._btnQuit = UIBuild.PillButton(panel.Transform, "Quit", art.ButtonPink, "QUIT", UIIcon.Quit, art, UIBuild.Centre, new Vector2(0f, 290f), size, 58f);
        return pause;
    }
}
