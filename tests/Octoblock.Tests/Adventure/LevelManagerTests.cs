/*
 * Checks LevelManager's rules for goals, completion, saved progress and resuming, on small levels
 * made in code. LevelScene builds the adventure scene, puts the test's levels into its manager
 * and, unless the real HUD is wanted, connects a RecordingGoalsView that notes what the manager
 * asks for. Tests then feed the manager collected tiles or score changes and compare the recorded
 * calls, the open goals and the stored values. Stored values and ScoreManager are reached through
 * static classes, so a test sets them up before the step that reads them.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;
using Octoblock.Game.UI;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Adventure;

/// <summary>What the level manager asked of the HUD, in order.</summary>
sealed class RecordingGoalsView : ILevelGoalsView
{
    /// <summary>
    /// Calls and Flights are separate lists, so the order between a goal call and a gem flight is
    /// not recorded.
    /// </summary>
    public List<string> Calls { get; } = [];
    public List<(TileType Type, Vector3 From, float Delay)> Flights { get; } = [];

    /// <summary>
    /// Tests compare these texts literally, as in "score bar 0/600", so a change of wording here
    /// must be made in the expectations too.
    /// </summary>
    public void AddLevelScore(int startScore, int maxScore) => Calls.Add($"score bar {startScore}/{maxScore}");
    public void AddRequirement(TileType type, int count) => Calls.Add($"goal {type} {count}");
    public void OnRequirementsCompleted() => Calls.Add("start panel");
    public void UpdateLevelScore(int current) => Calls.Add($"level score {current}");

    public void UpdateGemCount(TileType type, Vector3 tilePos, float delay) => Flights.Add((type, tilePos, delay));
}

/// <summary>The real scene in the adventure mode with a level manager over small hand-made levels.</summary>
sealed class LevelScene : IDisposable
{
    public LevelScene(params LevelData[] levels)
        : this(realHud: false, levels)
    {
    }

    /// <param name="realHud">Drive the scene's own HUD instead of a recorder.</param>
    public LevelScene(bool realHud, params LevelData[] levels)
    {
        // The scene brings its own level manager and HUD; both are taken from its controller, and
        // a missing one stops the test at once.
        Scene = new BoardScene(mode: GameMode.Adventure);
        Manager = Scene.Controller.levelManager ?? throw new InvalidOperationException("no level manager");
        // The list is new but holds the same LevelData objects, so a test can change a level or
        // check by reference which one is in play.
        Manager.levels = [.. levels];
        Hud = Scene.Controller.adventureHud ?? throw new InvalidOperationException("no adventure HUD");
        // The recorder must be in place before Start, because starting the level is what adds the
        // goals to the view.
        if (!realHud)
            Manager.ShowGoalsOn(View);
    }

    public AdventureHud Hud { get; }

    public BoardScene Scene { get; }
    public LevelManager Manager { get; }
    public RecordingGoalsView View { get; } = new();

    public void Start()
    {
        // As the adventure's start does: the HUD's adventure part comes on before the goals are added.
        Hud.ShowMode();
        Manager.Init();
        Manager.StartLevel();
    }

    /// <summary>Collected tiles of the given types, at cells (0, 0), (1, 0) … in order.</summary>
    public List<Tile> Tiles(params TileType[] types)
    {
        var list = new List<Tile>();
        for (var i = 0; i < types.Length; i++)
        {
            var tile = Scene.Controller.baseTileTemplate!.Instantiate(null, new Vector3(i, 0f, 0f));
            tile.Init(types[i]);
            list.Add(tile);
        }
        return list;
    }

    public void Dispose() => Scene.Dispose();

    public static LevelData Piece(params (TileType Kind, int Count)[] goals) => Make(goals.Select(g =>
        new LevelGoalData { GoalType = LevelGoalType.Piece, TargetPiece = g.Kind, TargetCount = g.Count }));

    /// <summary>
    /// The target is what must be scored in the level; the start score is a separate value that the
    /// level carries and defaults to 0.
    /// </summary>
    public static LevelData Score(int target, int startScore = 0)
    {
        var level = Make([new LevelGoalData { GoalType = LevelGoalType.Score, TargetScore = target }]);
        level.LevelStartScore = startScore;
        return level;
    }

    /// <summary>
    /// Builds an empty board of 8 by 8 cells. Every row gets its own array, so a test that edits
    /// one cell leaves the other rows alone.
    /// </summary>
    static LevelData Make(IEnumerable<LevelGoalData> goals)
    {
        var level = new LevelData { Name = "Test" };
        level.Goals.AddRange(goals);
        for (var r = 0; r < 8; r++)
            level.LevelGrid.Grid.Rows.Add(new CellRowGridEnum { Cells = Enumerable.Repeat(TileType.Empty, 8).ToArray() });
        return level;
    }
}

/// <summary>
/// Shares the collection of the HUD tests, so the two classes do not run at the same time and
/// disturb each other's static state.
/// </summary>
[Collection("Static")]
public sealed class LevelManagerTests
{
    const TileType R = TileType.Gem_Red;
    const TileType B = TileType.Gem_Blue;
    const TileType Plain = TileType.Green;

    [Fact]
    public void A_clear_with_more_gems_than_needed_flies_only_the_needed_ones_and_completes_the_level_in_that_clear()
    {
        // The second level leaves the index somewhere to go: finishing the first moves it from 0
        // to 1.
        using var s = new LevelScene(LevelScene.Piece((R, 3)), LevelScene.Piece((B, 1)));
        s.Start();
        var completions = 0;
        s.Manager.LevelCompleted += () => completions++;

        var tiles = s.Tiles(R, Plain, R, R, R, R);
        s.Manager.OnTilesCollected(tiles, 10);

        // Three gems are needed, so tiles 0, 2 and 3 fly and the last two do not. The plain tile
        // at 1 takes no turn in the delays, which stay 0.1 s apart.
        Assert.Equal([(R, tiles[0].Transform.Position, 0f), (R, tiles[2].Transform.Position, 0.1f), (R, tiles[3].Transform.Position, 0.2f)],
            s.View.Flights);
        Assert.Empty(s.Manager.CurrentLevelGoals);
        Assert.Equal(1, completions);
        Assert.Equal("[]", PlayerPrefs.GetString(LevelGoalsStore.levelGoalsPref));
        Assert.Equal(1, DataManager.GetInt(LevelManager.CurrentLevelIndex));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Goals_met_after_the_game_is_over_complete_nothing_and_leave_the_index_and_the_map(bool scoreLevel)
    {
        using var s = new LevelScene(scoreLevel ? LevelScene.Score(50) : LevelScene.Piece((R, 2)), LevelScene.Piece((B, 1)));
        s.Start();
        var completions = 0;
        s.Manager.LevelCompleted += () => completions++;
        // The map's next item is fetched before the goals are met, so the check below looks at the
        // item this level would have opened.
        var gem = s.Scene.Controller.sagaMapManager!.NextItem!;
        s.Scene.Controller.SetGameOver(SceneController.GameOverReason.NoMatchAndNoRemainingRevives);
        // Clearing the calls made at the start leaves only what the manager asks for after the
        // game is over.
        s.View.Calls.Clear();

        if (scoreLevel)
            ScoreManager.SetCurrentScore(60);
        else
            s.Manager.OnTilesCollected(s.Tiles(R, R), 10);

        Assert.Equal(0, completions);
        Assert.Equal(0, DataManager.GetInt(LevelManager.CurrentLevelIndex));
        Assert.False(gem.IsItemOpened());
        Assert.DoesNotContain(s.View.Calls, c => c.StartsWith("level score", StringComparison.Ordinal));
    }

    [Fact]
    public void One_clear_serving_two_goals_starts_each_goals_delays_again_from_zero()
    {
        using var s = new LevelScene(LevelScene.Piece((R, 5), (B, 5)));
        s.Start();

        s.Manager.OnTilesCollected(s.Tiles(B, R, B, R, B), 30);

        // Flights follow the order of the goals, not of the tiles: red comes first although a blue
        // tile was collected first. What remains is 5 - 2 = 3 red and 5 - 3 = 2 blue. The stored
        // text below holds tile types as numbers, so renumbering TileType would change the meaning
        // of saved goals.
        Assert.Equal([(R, 0f), (R, 0.1f), (B, 0f), (B, 0.1f), (B, 0.2f)], s.View.Flights.Select(f => (f.Type, f.Delay)));
        Assert.Equal([(R, 3), (B, 2)], s.Manager.CurrentLevelGoals.Select(g => (g.TargetPiece, g.TargetCount)));
        // The open goals are stored after the clear, remaining counts and all.
        Assert.Equal(
            """[{"GoalType":0,"TargetPiece":10,"TargetCount":3,"TargetScore":0},{"GoalType":0,"TargetPiece":12,"TargetCount":2,"TargetScore":0}]""",
            PlayerPrefs.GetString(LevelGoalsStore.levelGoalsPref));
    }

    [Fact]
    public void A_met_first_goal_gives_its_place_to_the_next_in_the_same_clear()
    {
        using var s = new LevelScene(LevelScene.Piece((R, 1), (B, 4)));
        s.Start();

        s.Manager.OnTilesCollected(s.Tiles(R, B), 10);

        // Removing the red goal moves blue to the front while the clear is still being counted;
        // blue must not be skipped, so it drops from 4 to 3.
        Assert.Equal([(B, 3)], s.Manager.CurrentLevelGoals.Select(g => (g.TargetPiece, g.TargetCount)));
        Assert.Equal([(R, 0f), (B, 0f)], s.View.Flights.Select(f => (f.Type, f.Delay)));
    }

    [Theory]
    [InlineData(598, false)]
    [InlineData(600, true)]
    [InlineData(750, true)]
    public void A_score_level_completes_when_the_score_reaches_its_target(int score, bool completed)
    {
        using var s = new LevelScene(LevelScene.Score(600), LevelScene.Score(900));
        s.Start();
        var completions = 0;
        s.Manager.LevelCompleted += () => completions++;

        // With 598 the second change gives 599, still short, so both are shown and nothing
        // completes. With 600 the first change completes the level, and 601 reaches neither the
        // view nor the completion count.
        ScoreManager.SetCurrentScore(score);
        // After the goal is met a change is ignored; before, it is measured again.
        ScoreManager.SetCurrentScore(score + 1);

        Assert.Equal(completed ? 1 : 0, completions);
        Assert.Equal(completed ? ["score bar 0/600", "start panel", $"level score {score}"]
            : ["score bar 0/600", "start panel", $"level score {score}", $"level score {score + 1}"], s.View.Calls);
        Assert.Equal(completed || score + 1 >= 600 ? 1 : 0, DataManager.GetInt(LevelManager.CurrentLevelIndex));
    }

    [Fact]
    public void Clears_in_a_score_level_and_score_changes_in_a_piece_level_change_nothing()
    {
        // The block disposes the first scene before the second is built, as both work with the
        // same static ScoreManager.
        using (var score = new LevelScene(LevelScene.Score(600)))
        {
            score.Start();
            score.Manager.OnTilesCollected(score.Tiles(R, R), 10);
            Assert.Empty(score.View.Flights);
            Assert.Equal(600, score.Manager.CurrentLevelMaxScore);
        }

        using var piece = new LevelScene(LevelScene.Piece((R, 2)));
        piece.Start();
        ScoreManager.SetCurrentScore(5000);
        Assert.Equal(["goal Gem_Red 2", "start panel"], piece.View.Calls);
        Assert.Equal(2, piece.Manager.CurrentLevelGoals[0].TargetCount);
    }

    [Fact]
    public void Listeners_of_a_completion_run_in_their_order_and_still_see_the_old_index()
    {
        using var s = new LevelScene(LevelScene.Piece((R, 1)), LevelScene.Piece((B, 1)));
        s.Start();
        var seen = new List<string>();
        // The listeners read the index while the event runs, which fixes the order: the manager
        // raises LevelCompleted first and moves the index on afterwards. The ratio goes from 0 to
        // 1 of 2 levels, 0.5.
        s.Manager.LevelCompleted += () => seen.Add($"first {DataManager.GetInt(LevelManager.CurrentLevelIndex)} {s.Manager.GetCurrentLevelIndex()}");
        s.Manager.LevelCompleted += () => seen.Add($"second {s.Manager.GetCompletedLevelsRatio()}");

        s.Manager.OnTilesCollected(s.Tiles(R), 10);

        Assert.Equal(["first 0 0", "second 0"], seen);
        Assert.Equal(1, s.Manager.GetCurrentLevelIndex());
        Assert.Equal(0.5f, s.Manager.GetCompletedLevelsRatio());
    }

    [Fact]
    public void With_every_level_completed_the_last_level_is_read_and_the_ratio_is_one()
    {
        var second = LevelScene.Score(900, startScore: 1000);
        using var s = new LevelScene(LevelScene.Piece((R, 1)), second);
        // With two levels a stored index of 2 means that both are done. The manager is told to
        // read it again, then reports index 1, the last level, while the ratio stays 2 / 2.
        DataManager.SetInt(LevelManager.CurrentLevelIndex, 2);
        s.Manager.Get_CurrentLevelIndex();

        Assert.True(s.Manager.IsLevelsCompleted());
        Assert.Equal(1f, s.Manager.GetCompletedLevelsRatio());
        Assert.Equal(1, s.Manager.GetCurrentLevelIndex());
        Assert.Equal(1000, s.Manager.GetLevelStartScore());
        s.Start();
        Assert.Same(second, s.Manager.CurrentLevelData);
    }

    [Fact]
    public void The_table_reads_top_down_so_its_first_row_is_the_boards_top_row()
    {
        var level = LevelScene.Piece((R, 1));
        level.LevelGrid.Grid.Rows[0].Cells[3] = TileType.Blue;
        level.LevelGrid.Grid.Rows[7].Cells[0] = TileType.Gem_Yellow;
        level.LevelGrid.Grid.Rows[6].Cells[5] = TileType.Pink;
        using var s = new LevelScene(level);
        s.Start();

        // Board rows count from the bottom and table rows from the top, so y = 7 - row: Rows[0] is
        // y 7 and Rows[6] is y 1.
        Assert.Equal(TileType.Blue, s.Manager.GetTileTypeFromLevelGrid(new BoardIndex(3, 7)));
        Assert.Equal(TileType.Gem_Yellow, s.Manager.GetTileTypeFromLevelGrid(new BoardIndex(0, 0)));
        Assert.Equal(TileType.Pink, s.Manager.GetTileTypeFromLevelGrid(new BoardIndex(5, 1)));
        Assert.Equal(TileType.Empty, s.Manager.GetTileTypeFromLevelGrid(new BoardIndex(0, 7)));
    }

    [Fact]
    public void A_resumed_level_shows_the_remaining_counts_not_the_levels_own()
    {
        using var s = new LevelScene(LevelScene.Piece((R, 9), (B, 7)));
        s.Start();
        s.Manager.OnTilesCollected(s.Tiles(R, R, B), 20);

        // The app closes mid-level; the next start finds the new-level flag cleared and the goals stored.
        var resumed = Runtime.Create<LevelManager>("LevelManager (next start)");
        var view = new RecordingGoalsView();
        resumed.levels = s.Manager.levels;
        // The second manager is connected by hand to the running scene and a fresh view, so its
        // calls do not mix with those of the first.
        resumed.Connect(s.Scene.Controller, view);
        // Writing the stored flag is not enough here; the controller has to read it again before
        // the level starts.
        DataManager.SetBool(SceneController.Key_IsNewAdventureLevel, false);
        s.Scene.Controller.Get_IsNewAdventureLevel();
        resumed.StartLevel();

        // Two of nine red gems and one of seven blue were collected, which leaves 7 and 6. The
        // level's own count stays 9.
        Assert.Equal(["goal Gem_Red 7", "goal Gem_Blue 6", "start panel"], view.Calls);
        Assert.False(resumed.RebuiltFromAsset);
        Assert.Equal(9, s.Manager.levels[0].Goals[0].TargetCount);
    }

    /// <summary>
    /// The stored goals are missing, empty, an empty list, cut off in the middle, for a tile type
    /// that cannot be used, or a score goal in a level of gem goals. In each case the level starts
    /// afresh.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("[{\"GoalType\":0,\"TargetPiece\":10")]
    [InlineData("[{\"GoalType\":0,\"TargetPiece\":3,\"TargetCount\":4,\"TargetScore\":0}]")]
    [InlineData("[{\"GoalType\":1,\"TargetPiece\":0,\"TargetCount\":0,\"TargetScore\":500}]")]
    public void A_resumed_level_without_usable_goals_starts_again_from_its_asset_with_a_warning(string? stored)
    {
        using var s = new LevelScene(LevelScene.Piece((R, 9), (B, 7)));
        // A key that is absent and a key that holds an empty text are different cases, so null
        // deletes the key.
        if (stored is null)
            PlayerPrefs.DeleteKey(LevelGoalsStore.levelGoalsPref);
        else
            PlayerPrefs.SetString(LevelGoalsStore.levelGoalsPref, stored);
        DataManager.SetBool(SceneController.Key_IsNewAdventureLevel, false);
        s.Scene.Controller.Get_IsNewAdventureLevel();

        s.Start();

        Assert.True(s.Manager.RebuiltFromAsset);
        Assert.True(s.Scene.Controller.IsNeedNewAdventureLevel);
        Assert.Equal(["goal Gem_Red 9", "goal Gem_Blue 7", "start panel"], s.View.Calls);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("starts again from its beginning", StringComparison.Ordinal));
        // The restart also replaces the unusable text, so the next resume finds the full count of
        // 9.
        Assert.Contains("\"TargetCount\":9", PlayerPrefs.GetString(LevelGoalsStore.levelGoalsPref), StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_level_copies_its_goals_so_play_never_changes_the_level_itself()
    {
        var level = LevelScene.Piece((R, 2));
        using var s = new LevelScene(level);
        s.Start();

        // One gem of two keeps the goal open; a met goal would be removed and leave nothing to
        // compare with the level's own.
        s.Manager.OnTilesCollected(s.Tiles(R), 10);

        Assert.Equal(2, level.Goals[0].TargetCount);
        Assert.NotSame(level.Goals[0], s.Manager.CurrentLevelGoals[0]);
        Assert.Equal([R], s.Manager.GetCurrentTargetGems());
    }

    [Fact]
    public void Gems_cleared_on_the_real_board_count_once_the_manager_listens()
    {
        using var s = new LevelScene(LevelScene.Piece((R, 3)));
        s.Start();
        // The last text is the bottom row, with its only gap at column 6. Dropping a single cell
        // there completes the row, whose gems lie at columns 0, 2, 4 and 7; the goal of three is
        // met by the first three, so the one at 7 does not fly.
        s.Scene.Fill("........", "........", "........", "........", "........", "........", "........", "a#a#a#.a");

        var shape = s.Scene.GiveShape(ShapeName.OnePoint);
        s.Scene.Drop(shape, new BoardIndex(6, 0));
        s.Scene.Settle();

        Assert.True(shape.IsAbsorbed);
        Assert.Equal([0f, 0.1f, 0.2f], s.View.Flights.Select(f => f.Delay));
        Assert.Equal([s.Scene.Holder(0, 0).Transform.Position, s.Scene.Holder(2, 0).Transform.Position, s.Scene.Holder(4, 0).Transform.Position],
            s.View.Flights.Select(f => f.From));
        Assert.Empty(s.Manager.CurrentLevelGoals);
    }

    /// <summary>
    /// A score is rounded up to the next multiple of 200, and an exact multiple stays: 200 gives
    /// 200 and 201 gives 400. Zero and below share "0", and from 1001 on there is only "1200".
    /// </summary>
    [Theory]
    [InlineData(-5, "0")]
    [InlineData(0, "0")]
    [InlineData(1, "200")]
    [InlineData(200, "200")]
    [InlineData(201, "400")]
    [InlineData(800, "800")]
    [InlineData(1000, "1000")]
    [InlineData(1001, "1200")]
    [InlineData(99999, "1200")]
    public void Score_ranges_are_buckets_of_200_up_to_1000_and_1200_beyond(int score, string range) =>
        Assert.Equal(range, SdkEventHelper.GetScoreRange(score));
}
