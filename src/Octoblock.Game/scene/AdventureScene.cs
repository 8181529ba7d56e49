using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The adventure's objects in every scene: the level manager over the authored levels and the HUD's goal part.</summary>
internal static class AdventureScene
{
    static readonly string[] ClassicOnlyHud = ["BestLabel", "BestScore", "CurrentScore"];

    public static LevelManager Build(SceneArt art, Grid grid, GameUI ui, SceneController controller)
    {
        var hudRoot = ui.GameObject.Transform;
        var classic = new List<GameObject>();
        for (var i = 0; i < hudRoot.ChildCount; i++)
        {
            var child = hudRoot.GetChild(i).GameObject;
            if (Array.IndexOf(ClassicOnlyHud, child.Name) >= 0)
                classic.Add(child);
        }
        var hud = AdventureHudBuilder.Build(art, hudRoot, classic);
        var manager = Runtime.Create<LevelManager>("LevelManager");
        manager.levels = GameScene.Levels;
        manager.grid = grid;
        manager._gameUI = hud;
        controller.levelManager = manager;
        controller.adventureHud = hud;
        AdventureScreensBuilder.Build(art, controller, manager, hud);
        return manager;
    }
}
