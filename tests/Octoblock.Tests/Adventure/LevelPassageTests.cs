using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;
using Octoblock.Game.UI;
using Octoblock.Tests.Flow;

namespace Octoblock.Tests.Adventure;

/// <summary>
/// The way from one level to the next as a player takes it, every press through the pointer: a level
/// won, lost or restarted, the new level left before its first placement and taken up again, and a
/// score level whose last clear lands its score only after nothing fits any more.
/// </summary>
[Collection("Static")]
public sealed class LevelPassageTests
{
    public enum Route
    {
        Won,
        Lost,
        Restarted,
    }

    public enum Leave
    {
        Closed,
        Home,
    }

    const int ScoreLevel = 3;
    const int ScoreTarget = 200;

    // Full but for the diagonal: a point at (0, 0) completes row 0 and column 0, and no 3 x 3 fits.
    static readonly string[] DiagonalHoles = [.. Enumerable.Range(0, 8).Select(r => new string([.. Enumerable.Range(0, 8).Select(x => x == 7 - r ? '.' : '#')]))];

    /// <summary>A level in progress as a placement leaves it, with the way back in open (the map and the mode choice).</summary>
    static void StoreLevelInProgress(int level, List<LevelGoalData> goals, int score, int revives, params string[] board)
    {
        AdventureFlowScene.RequestAdventure();
        AdventureFlowScene.OpenModeSelection();
        DataManager.SetInt(LevelManager.CurrentLevelIndex, level - 1);
        DataManager.SetInt(SceneController.Key_NumOfPlayedLevels, level - 1);
        DataManager.SetBool(SceneController.Key_IsNewAdventureLevel, false);
        DataManager.SetBool(SceneController.Key_IsAdventureModeStartedBefore, true);
        DataManager.SetBool(SceneController.Key_IsAdventurePlayed, true);
        DataManager.SetInt(ScoreManager.Key_AdventureScore, score);
        DataManager.SetInt(GameModes.Adventure.SaveKeys.ReviveTries, revives);
        LevelGoalsStore.SaveLevelGoals(goals);
        FlowGame.StoreAdventureBoard(board);
    }

    static LevelGoalData ScoreGoal(int target) => new() { GoalType = LevelGoalType.Score, TargetScore = target };

    static LevelGoalData GemGoal(TileType kind, int count) => new() { GoalType = LevelGoalType.Piece, TargetPiece = kind, TargetCount = count };

    /// <summary>Swaps the tray dealt at the level's start for known shapes, before it comes in.</summary>
    static void Deal(FlowGame g, params ShapeName[] kinds) =>
        g.Controller.CreateShapeSetWith([.. kinds.Select(k => g.Controller.CreateShape(k, TileType.Red))]);

    static void EnterLevel(FlowGame g) => g.StepUntil(() => g.Controller.FlowState == FlowState.Playing);

    /// <summary>Once the card has come in, its button.</summary>
    static void PressNext(FlowGame g, ResultScreen screen)
    {
        g.StepUntil(() => screen.IsShown && screen.Next().Interactable, 6f);
        g.StepSeconds(0.8f);
        var before = g.Controller;
        g.Host.Click(screen.Next());
        g.StepUntil(() => SceneController.instance is { } c && c != before && c.FlowState == FlowState.Playing, 6f);
    }

    static void PressInMenu(FlowGame g, Func<SettingsUI, UIButton?> button)
    {
        var settings = g.Controller.Screens!.SettingsUI;
        g.Host.Click(settings.Part<UIButton>("OpenMenu"));
        g.StepSeconds(0.4f);
        Assert.True(settings.IsMenuOpen);
        g.Host.Click(button(settings)!);
    }

    /// <summary>From the mode choice through the map into the level in progress.</summary>
    static void ComeBack(FlowGame g)
    {
        g.StepUntil(() => g.Controller.FlowState == FlowState.ChoosingMode);
        g.StepSeconds(0.8f);
        g.Host.Click(g.Controller.Screen<ModeSelectionUI>().adventureModeButton!);
        g.StepSeconds(0.8f);
        g.Host.Click(g.Controller.Screen<SagaMapUI>().startAdventureButton!);
        EnterLevel(g);
    }

    /// <summary>The level's own board as its table gives it, rows top first in the fixture's hex.</summary>
    static string[] TableRows(LevelData level)
    {
        var rows = new string[8];
        for (var r = 0; r < 8; r++)
            rows[r] = new string([.. Enumerable.Range(0, 8).Select(x =>
            {
                var t = level.LevelGrid.Grid.Get(x, r);
                return t == TileType.Empty ? '.' : ((int)t).ToString("x", CultureInfo.InvariantCulture)[0];
            })]);
        return rows;
    }

    /// <summary>Plays the route into a new level 3, the score level after level 2.</summary>
    internal static void ReachNewScoreLevel(FlowGame g, Route route)
    {
        switch (route)
        {
            case Route.Won:
                // Level 2 wants one more blue gem; the point completes the bottom row that holds it.
                g.LaunchPastTutorial(playable: false, store: () =>
                    StoreLevelInProgress(ScoreLevel - 1, [GemGoal(TileType.Gem_Blue, 1)], 25, 2, [.. Enumerable.Repeat("........", 7), "c######."]));
                EnterLevel(g);
                Deal(g, ShapeName.OnePoint, ShapeName.OnePoint);
                g.StepUntilPlayable();
                g.Drop(g.Tray(0), new BoardIndex(7, 0));
                Assert.Equal(FlowState.LevelComplete, g.Controller.FlowState);
                PressNext(g, g.Controller.Screen<LevelCompletedUI>());
                break;
            case Route.Lost:
                g.LaunchPastTutorial(playable: false, store: () =>
                    StoreLevelInProgress(ScoreLevel, [ScoreGoal(ScoreTarget)], 40, 1, DiagonalHoles));
                EnterLevel(g);
                Deal(g, ShapeName.Sq3x3);
                PressNext(g, g.Controller.Screen<Adventure_FailUI>());
                break;
            case Route.Restarted:
                g.LaunchPastTutorial(playable: false, store: () =>
                    StoreLevelInProgress(ScoreLevel, [ScoreGoal(ScoreTarget)], 40, 2, [.. Enumerable.Repeat("........", 6), "##......", "###....."]));
                EnterLevel(g);
                g.StepUntilPlayable();
                var before = g.Controller;
                PressInMenu(g, s => s.Part<UIButton>("Restart"));
                g.StepSeconds(0.4f);
                g.Host.Click(g.Controller.Screens!.SettingsUI.Part<UIButton>("Yes"));
                g.StepUntil(() => SceneController.instance is { } c && c != before && c.FlowState == FlowState.Playing, 6f);
                break;
        }
        Assert.Same(g.Controller.levelManager!.levels[ScoreLevel - 1], g.Controller.levelManager.CurrentLevelData);
    }

    [Theory]
    [InlineData(Route.Won, Leave.Closed)]
    [InlineData(Route.Won, Leave.Home)]
    [InlineData(Route.Lost, Leave.Closed)]
    [InlineData(Route.Lost, Leave.Home)]
    [InlineData(Route.Restarted, Leave.Closed)]
    [InlineData(Route.Restarted, Leave.Home)]
    public void A_new_level_left_before_its_first_placement_comes_back_with_its_own_board(Route route, Leave leave)
    {
        using var g = new FlowGame();
        ReachNewScoreLevel(g, route);
        var own = TableRows(g.Controller.levelManager!.CurrentLevelData!);
        Assert.Equal(own, g.BoardRows());

        if (leave == Leave.Closed)
        {
            g.Close();
            g.Launch();
        }
        else
        {
            g.StepSeconds(2f);
            PressInMenu(g, s => s.Part<UIButton>("Home"));
        }
        ComeBack(g);

        Assert.Same(g.Controller.levelManager!.levels[ScoreLevel - 1], g.Controller.levelManager.CurrentLevelData);
        Assert.Equal(own, g.BoardRows());
        Assert.Equal(0, ScoreManager.CurrentScore);
        Assert.Equal(ScoreTarget, g.Controller.levelManager.CurrentLevelMaxScore);
    }

    [Fact]
    public void A_level_won_with_a_score_starts_the_next_score_level_and_its_first_tray_at_zero()
    {
        using var g = new FlowGame();
        ReachNewScoreLevel(g, Route.Won);
        var hud = g.Controller.adventureHud!;

        // The start panel's copy of the bar, before it flies to the HUD.
        var panel = Enumerable.Range(0, hud.StartGoals().ChildCount)
            .Select(i => hud.StartGoals().GetChild(i).GameObject.GetComponent<LevelScoreUI>()).Single(b => b is not null)!;
        Assert.Equal(("0", ScoreTarget.ToString(CultureInfo.InvariantCulture)), (panel.currentScoreTxt!.Text, panel.maxScoreTxt!.Text));
        Assert.Equal("0", hud.CurrentLevelScore!.currentScoreTxt!.Text);
        Assert.Equal(g.Controller.levelManager!.GetLevelStartScore(), g.Controller.LastTrayScore);
        Assert.Equal(0, ScoreManager.CurrentScore);
    }

    [Fact]
    public void A_score_level_whose_last_clear_reaches_the_target_after_nothing_fits_is_won()
    {
        using var g = new FlowGame();
        // 180 + 1 for the point + 30 for its two lines; the 3 x 3 left fits nowhere and no revive is left.
        g.LaunchPastTutorial(playable: false, store: () =>
            StoreLevelInProgress(ScoreLevel, [ScoreGoal(ScoreTarget)], 180, 1, DiagonalHoles));
        EnterLevel(g);
        var map = g.Controller.sagaMapManager!;
        var earned = map.NextItem!;
        var revealedBefore = map.sagaItems.Count(i => i.IsItemOpened());
        Deal(g, ShapeName.OnePoint, ShapeName.Sq3x3);
        g.StepUntilPlayable();

        g.Drop(g.Tray(0), new BoardIndex(0, 0));
        var done = g.Controller.Screen<LevelCompletedUI>();
        g.StepUntil(() => done.IsShown, 4f);
        g.StepSeconds(1f);

        Assert.Equal(211, ScoreManager.CurrentScore);
        Assert.False(g.Controller.Screen<Adventure_FailUI>().IsShown);
        Assert.Equal("LEVEL 3 COMPLETE!", done.Part<UIText>("Title").Text);
        Assert.Equal(ScoreLevel, DataManager.GetInt(LevelManager.CurrentLevelIndex));
        Assert.Equal(ScoreLevel, DataManager.GetInt(SceneController.Key_NumOfPlayedLevels));
        Assert.True(earned.IsItemOpened());
        Assert.Equal(revealedBefore + 1, map.sagaItems.Count(i => i.IsItemOpened()));
        var attribution = Attribution(g);
        Assert.Contains(("Adventure_Completed", "3"), attribution);
        Assert.DoesNotContain(attribution, e => e.Name == "Adventure_Fail");

        PressNext(g, done);
        Assert.Same(g.Controller.levelManager!.levels[ScoreLevel], g.Controller.levelManager.CurrentLevelData);
        Assert.Equal("LEVEL 4", g.Controller.adventureHud!.LevelText().Text);
    }

    /// <summary>The attribution events so far: name and action.</summary>
    static List<(string Name, string Action)> Attribution(FlowGame g) => g.Events
        .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("kind").GetString() == "custom_user_event")
        .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("values").GetProperty("action").GetString()!)).ToList();
}
