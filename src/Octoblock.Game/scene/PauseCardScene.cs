/*
 * Builds the pause card's canvas, dim layer, panel and two texts in one pass for GameScene.Build,
 * and gives the PauseCard the root object, its group and the hint text to work with.
 */
using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The pause card: on a canvas of its own above every screen, the picture dimmed and a card saying the game waits.</summary>
internal static class PauseCardScene
{
    /// <summary>
    /// Derived from the screens' own order, so the card stays 100 above it if that constant moves.
    /// </summary>
    public const int CanvasOrder = GameScreens.CanvasOrder + 100;

    public static PauseCard Build()
    {
        var art = UIArt.Get();
        var canvas = new GameObject("PauseCanvas").AddComponent<UICanvas>();
        canvas.SortingOrder = CanvasOrder;
        var pause = canvas.GameObject.AddComponent<PauseCard>();

        var root = UIBuild.Fill(canvas.Transform, "Card");
        pause._card = root.GameObject;
        // The group sits on the root, so the dim and the panel both hang below it.
        pause._group = root.GameObject.AddComponent<UIGroup>();
        UIBuild.Dim(root.Transform, art, 0.62f);
        var panel = UIBuild.Panel(root.Transform, "Panel", art, UIBuild.Centre, new Vector2(0f, -40f), new Vector2(780f, 380f));
        UIBuild.Text(panel.Transform, "Title", "PAUSED", UIBuild.Centre, new Vector2(0f, -55f), new Vector2(680f, 140f), 120f, SceneArt.Text);
        pause._hint = UIBuild.Text(panel.Transform, "Hint", PauseCard.PlayerHint, UIBuild.Centre, new Vector2(0f, 80f), new Vector2(680f, 70f), 44f, SceneArt.TextDim);
        return pause;
    }
}
