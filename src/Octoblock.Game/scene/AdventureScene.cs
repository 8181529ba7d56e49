using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>The adventure's objects in every scene: the level manager over the authored levels and the HUD's goal part.</summary>
internal static class AdventureScene
{
    public static AdventureParts Build(SceneArt art, Grid grid, GameUI ui, SceneController controller)
    {
        var hudRoot = ui.GameObject.Transform;
        // The classic scores sit under one root of the HUD; the adventure shows its own in their place.
        List<GameObject> classic = ui.normalModeUI is { } normal ? [normal] : [];
        var hud = AdventureHudBuilder.Build(art, ui, classic, controller);
        var manager = Runtime.Create<LevelManager>("LevelManager");
        manager.Connect(controller, hud);
        manager.levels = GameScene.Levels;
        manager.grid = grid;
        // The screens go on the canvas of the classic ones, in front of them.
        var screens = AdventureScreensBuilder.Build(art, hudRoot.Parent!, controller, manager);
        // The calendar comes over every other card, the mode selection and the result cards among them.
        var calendar = DailyCalendarScreen.Build(hudRoot.Parent!, UIArt.Get(), controller);
        return new AdventureParts(manager, hud, screens, calendar);
    }
}

/// <summary>The adventure's objects of a scene: its level manager, its HUD part and its screens.</summary>
internal sealed record AdventureParts(LevelManager Levels, AdventureHud Hud, AdventureScreens Screens, DailyCalendarUI DailyCalendar);
