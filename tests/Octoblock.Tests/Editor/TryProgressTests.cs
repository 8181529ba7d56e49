/*
 * Wins a one-gem level in different setups and checks what the win leaves behind. The first class
 * watches the saga map: a level from a source set with UseSource must open no item, a campaign
 * level opens one. The second plays through a full board scene with or without TryLevelMode and
 * reads the stored progress keys afterwards. Both win by handing collected red gems to
 * OnTilesCollected, without playing any moves.
 */
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Model;
using Octoblock.Tests.Adventure;

namespace Octoblock.Tests.Editor;

/// <summary>A level won from a source of its own earns nothing on the campaign's map.</summary>
[Collection("Static")]
public sealed class TryProgressTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Only_a_campaign_level_won_reveals_an_item_of_the_map(bool campaign, int revealed)
    {
        // The goal is a single red gem, so one collected tile is enough to complete the level.
        using var s = new LevelScene(LevelScene.Piece((TileType.Gem_Red, 1)));
        var map = Runtime.Current!.FindObjectOfType<SagaMapManager>(includeInactive: true)!;
        if (!campaign)
            s.Manager.UseSource(new SingleLevel(LevelScene.Piece((TileType.Gem_Red, 1)), "editorLevelGoals"));
        s.Start();

        s.Manager.OnTilesCollected(s.Tiles(TileType.Gem_Red), 10);

        Assert.True(s.Manager.IsLevelsCompleted());
        // Inactive objects were included when the map was looked up, so it is found even while it
        // is not showing.
        Assert.Equal(revealed, map.sagaItems.Count(i => i.IsItemOpened()));
    }
}

/// <summary>A try plays by the adventure's rules but stores and reports nothing of the campaign's progress.</summary>
[Collection("Static")]
public sealed class TryModeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_won_try_leaves_the_campaigns_level_count_and_flags_as_they_were(bool tried)
    {
        // Both cases use the same single-level source; the mode is the only difference, so a
        // changed result must come from it.
        var options = new Octoblock.Game.Scene.GameOptions { Modes = tried ? [new Octoblock.Game.Editor.TryLevelMode()] : [] };
        using var scene = new Octoblock.Tests.Board.BoardScene(mode: Octoblock.Game.Modes.GameMode.Adventure, options: options);
        var c = scene.Controller;
        var manager = c.levelManager!;
        manager.UseSource(new SingleLevel(LevelScene.Piece((TileType.Gem_Red, 1)), "editorLevelGoals"));
        // Links the win to the controller's handler, where the campaign's progress is moved on.
        manager.LevelCompleted += c.OnLevelCompleted;
        // Stands for a campaign level in progress: started before, not new, four levels played.
        // The values are stored before StartAdventureGame so the game starts from them.
        Octoblock.Game.Services.DataManager.SetBool(Octoblock.Game.Flow.SceneController.Key_IsAdventureModeStartedBefore, true);
        Octoblock.Game.Services.DataManager.SetBool(Octoblock.Game.Flow.SceneController.Key_IsNewAdventureLevel, false);
        Octoblock.Game.Services.DataManager.SetInt(Octoblock.Game.Flow.SceneController.Key_NumOfPlayedLevels, 4);
        c.Get_NumOfPlayedLevels();

        c.StartAdventureGame();
        var tile = c.baseTileTemplate!.Instantiate(null, System.Numerics.Vector3.Zero);
        tile.Init(TileType.Gem_Red);
        manager.OnTilesCollected([tile], 10);

        Assert.True(manager.IsLevelsCompleted());
        var stored = (Octoblock.Game.Services.DataManager.GetInt(Octoblock.Game.Flow.SceneController.Key_NumOfPlayedLevels, 0),
            Octoblock.Game.Services.DataManager.GetBool(Octoblock.Game.Flow.SceneController.Key_IsAdventureModeStartedBefore, false),
            Octoblock.Game.Services.DataManager.GetBool(Octoblock.Game.Flow.SceneController.Key_IsNewAdventureLevel, false));
        // The campaign's level in progress stays in progress after a try; the campaign's own win moves it on.
        Assert.Equal(tried ? (4, true, false) : (5, false, true), stored);
    }
}
