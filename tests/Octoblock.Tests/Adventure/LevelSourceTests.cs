/*
 * Gives a LevelManager with two campaign levels a source holding one other level, plays that level
 * by handing in collected tiles, and checks what is stored under each of the two goal keys. The
 * source is set before Start, and UseSource(null) brings the campaign back at the end.
 */
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Model;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Adventure;

/// <summary>A level from another source plays through the same manager without touching the campaign's progress.</summary>
[Collection("Static")]
public sealed class LevelSourceTests
{
    const TileType R = TileType.Gem_Red;
    const string OwnKey = "ownLevelGoals";

    [Fact]
    public void A_single_level_plays_its_own_goals_under_its_own_key_and_leaves_the_campaign_index_and_goals()
    {
        using var s = new LevelScene(LevelScene.Piece((TileType.Gem_Blue, 4)), LevelScene.Piece((TileType.Gem_Blue, 5)));
        // Plain text no goals would be saved as, so a write to the campaign's key during the level
        // shows in the comparison below.
        PlayerPrefs.SetString(LevelGoalsStore.levelGoalsPref, "campaign goals");
        var own = LevelScene.Piece((R, 2));
        s.Manager.UseSource(new SingleLevel(own, OwnKey));
        s.Start();
        var completions = 0;
        s.Manager.LevelCompleted += () => completions++;

        Assert.Same(own, s.Manager.CurrentLevelData);
        Assert.Equal(["goal Gem_Red 2", "start panel"], s.View.Calls);
        s.Manager.OnTilesCollected(s.Tiles(R), 10);
        // The stored count is what is still wanted: 2 red gems less the 1 collected leaves 1.
        Assert.Equal("""[{"GoalType":0,"TargetPiece":10,"TargetCount":1,"TargetScore":0}]""", PlayerPrefs.GetString(OwnKey));
        s.Manager.OnTilesCollected(s.Tiles(R), 10);

        Assert.Equal(1, completions);
        Assert.True(s.Manager.IsLevelsCompleted());
        Assert.Equal(0, DataManager.GetInt(LevelManager.CurrentLevelIndex, 0));
        Assert.Equal("campaign goals", PlayerPrefs.GetString(LevelGoalsStore.levelGoalsPref));

        // Back on the campaign: its stored index, its level.
        s.Manager.UseSource(null);
        Assert.False(s.Manager.IsLevelsCompleted());
        Assert.Equal(0, s.Manager.GetCurrentLevelIndex());
    }
}
