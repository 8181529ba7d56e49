/*
 * Checks how a level's goal list is kept as JSON text under one string preference and read back.
 * Tests save through LevelGoalsStore or plant raw text under its key, then load and compare goals
 * and logged errors. NewProcess, from the base class, drops the in-memory stores and the log, so
 * what loads after it came from disk. The last test joins goals with the level number, which
 * DataManager stores apart, and checks that both survive a crash together.
 */
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Model;
using Octoblock.Game.Services;
using Octoblock.Headless;

namespace Octoblock.Tests.Storage;

/// <summary>
/// The stores and the log are static, so the shared collection keeps xUnit from running these tests
/// in parallel with others that reset them.
/// </summary>
[Collection("Static")]
public sealed class LevelGoalsTests : StorageTest
{
    static LevelGoalData Piece(TileType tile, int count) =>
        new() { GoalType = LevelGoalType.Piece, TargetPiece = tile, TargetCount = count };

    [Fact]
    public void Goals_are_stored_as_compact_json_in_the_preferences()
    {
        // Enums are stored as numbers (Gem_Orange is 8), and the unused TargetScore is written
        // too, since loading refuses a goal that lacks a member.
        LevelGoalsStore.SaveLevelGoals([Piece(TileType.Gem_Orange, 12)]);
        Assert.Equal("[{\"GoalType\":0,\"TargetPiece\":8,\"TargetCount\":12,\"TargetScore\":0}]",
            PlayerPrefs.GetString(LevelGoalsStore.levelGoalsPref));

        // An empty list overwrites the earlier goals with "[]" instead of leaving them in place.
        LevelGoalsStore.SaveLevelGoals([]);
        Assert.Equal("[]", PlayerPrefs.GetString(LevelGoalsStore.levelGoalsPref));

        LevelGoalsStore.SaveLevelGoals([new LevelGoalData { GoalType = LevelGoalType.Score, TargetScore = 1500 }]);
        Assert.Equal("[{\"GoalType\":1,\"TargetPiece\":0,\"TargetCount\":0,\"TargetScore\":1500}]",
            PlayerPrefs.GetString(LevelGoalsStore.levelGoalsPref));
    }

    [Fact]
    public void A_list_that_lost_its_first_goal_loads_as_new_copies_of_the_rest_after_a_restart()
    {
        var goals = new List<LevelGoalData> { Piece(TileType.Gem_Red, 0), Piece(TileType.Gem_Blue, 7), Piece(TileType.Gem_Yellow, 3) };
        goals.RemoveAt(0);
        LevelGoalsStore.SaveLevelGoals(goals);
        // Committed at once, not only at exit: a crash right after keeps them.
        NewProcess();

        var loaded = LevelGoalsStore.LoadLevelGoals();
        Assert.Equal(2, loaded.Count);
        Assert.Equal((LevelGoalType.Piece, TileType.Gem_Blue, 7), (loaded[0].GoalType, loaded[0].TargetPiece, loaded[0].TargetCount));
        Assert.Equal((LevelGoalType.Piece, TileType.Gem_Yellow, 3), (loaded[1].GoalType, loaded[1].TargetPiece, loaded[1].TargetCount));
        // Contains compares with Equals, and the loaded goals match the saved ones member by
        // member, so this holds only while goals are not equal by value.
        Assert.DoesNotContain(loaded, g => goals.Contains(g));
        // NewProcess cleared the log, so this entry comes from the load. 12 can only be a piece
        // number here, as the counts are 7 and 3.
        Assert.True(Log.Contains(LogLevel.Info, "\"TargetPiece\":12"), "the loaded text is logged");
    }

    [Fact]
    public void Members_in_another_order_are_read_too()
    {
        // Spaces are accepted as well, and -1 is a valid piece: it reads as TileType.Empty.
        PlayerPrefs.SetString(LevelGoalsStore.levelGoalsPref, "[ {\"TargetScore\": 5, \"TargetCount\": 2, \"TargetPiece\": -1, \"GoalType\": 1} ]");
        var goal = Assert.Single(LevelGoalsStore.LoadLevelGoals());
        Assert.Equal((LevelGoalType.Score, TileType.Empty, 2, 5), (goal.GoalType, goal.TargetPiece, goal.TargetCount, goal.TargetScore));
    }

    [Fact]
    public void No_stored_goals_give_an_empty_list_without_an_error()
    {
        // A missing key is the normal first start, so unlike bad text it must not log an error.
        Assert.Empty(LevelGoalsStore.LoadLevelGoals());
        Assert.Empty(Errors());
    }

    /// <summary>
    /// The reader is strict. Refused are a wrong shape, a missing, extra or repeated member, an
    /// enum number out of range (goal type 2, piece 14), a count that is a fraction, a string, null
    /// or too big for an int, and text that is cut off or goes on after the list.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("[1]")]
    [InlineData("[null]")]
    [InlineData("[[]]")]
    [InlineData("[{\"GoalType\":0,\"TargetPiece\":8,\"TargetCount\":12}]")]
    [InlineData("[{\"GoalType\":0,\"TargetPiece\":8,\"TargetCount\":12,\"TargetScore\":0,\"Extra\":1}]")]
    [InlineData("[{\"GoalType\":0,\"GoalType\":0,\"TargetPiece\":8,\"TargetCount\":12,\"TargetScore\":0}]")]
    [InlineData("[{\"GoalType\":2,\"TargetPiece\":8,\"TargetCount\":12,\"TargetScore\":0}]")]
    [InlineData("[{\"GoalType\":0,\"TargetPiece\":14,\"TargetCount\":12,\"TargetScore\":0}]")]
    [InlineData("[{\"GoalType\":0,\"TargetPiece\":8,\"TargetCount\":1.5,\"TargetScore\":0}]")]
    [InlineData("[{\"GoalType\":0,\"TargetPiece\":8,\"TargetCount\":\"12\",\"TargetScore\":0}]")]
    [InlineData("[{\"GoalType\":0,\"TargetPiece\":8,\"TargetCount\":null,\"TargetScore\":0}]")]
    [InlineData("[{\"GoalType\":0,\"TargetPiece\":8,\"TargetCount\":99999999999,\"TargetScore\":0}]")]
    [InlineData("[{\"GoalType\":0,\"TargetPiece\":8,\"TargetCount\":12,\"TargetScore\":0}")]
    [InlineData("[{\"GoalType\":0,\"TargetPiece\":8,\"TargetCount\":12,\"TargetScore\":0}] []")]
    [InlineData("[{\"GoalType\":0,\"TargetPiece\":8,\"TargetCount\":12,\"TargetScore\":0},]")]
    [InlineData("[{\"\\ud800\":0}]")]
    public void A_bad_goal_text_gives_an_empty_list_and_an_error(string text)
    {
        PlayerPrefs.SetString(LevelGoalsStore.levelGoalsPref, text);
        Assert.Empty(LevelGoalsStore.LoadLevelGoals());
        Assert.Single(Errors());
    }

    /// <summary>What a level start stores: its goals, then the level index and the new-level flag.</summary>
    static void StartLevel(int level)
    {
        // The count carries the level number, so a reader can tell whose goals were stored: level
        // 3 gives 30.
        LevelGoalsStore.SaveLevelGoals([Piece(TileType.Gem_Red, level * 10)]);
        DataManager.SetInt("CurrentLevel", level);
        DataManager.SetBool("IsNewLevel", true, save: true);
    }

    /// <summary>
    /// Starts a level from inside a frame. Level goes back to 0 after the start, so later frames do
    /// not repeat it.
    /// </summary>
    sealed class LevelStarter : Component
    {
        public int Level;
        protected internal override void Update()
        {
            if (Level > 0)
                StartLevel(Level);
            Level = 0;
        }
    }

    /// <summary>
    /// Covers a start inside and outside a frame, as saves asked for in a frame wait for its end,
    /// each with the background writer off and on.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_crash_after_a_level_starts_resumes_that_level_with_its_own_goals(bool inFrame, bool background)
    {
        SaveWriter.UseBackgroundWriter(background);
        var host = new HeadlessHost();
        var starter = new GameObject("starter").AddComponent<LevelStarter>();
        for (var level = 1; level <= 3; level++)
        {
            if (inFrame)
            {
                starter.Level = level;
                host.Step();
            }
            else
            {
                StartLevel(level);
            }
        }
        // The crash: no exit path runs; only what the queue was handed and has finished counts.
        SaveWriter.Drain();
        SaveWriter.UseBackgroundWriter(false);
        NewProcess();
        Assert.Equal(3, DataManager.GetInt("CurrentLevel"));
        var goal = Assert.Single(LevelGoalsStore.LoadLevelGoals());
        // 20 here would mean level 3 resumed with the goals of level 2.
        Assert.Equal(30, goal.TargetCount);
    }
}
