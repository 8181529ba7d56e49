/*
 * Starts the adventure flow scene on prepared preferences and steps it through time to see whether
 * it goes straight into play or waits at the mode choice. That depends on the stored best score,
 * tried on both sides of 1000, and on the flag the home button leaves behind, so both are set in
 * the callback given to the scene. From the choice the tests press on to the map and back, or into
 * a level, and restart or reload to see what was remembered. One test works on the map's item list
 * directly, with a seeded random generator.
 */
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Services;
using Octoblock.Game.UI;

namespace Octoblock.Tests.Adventure;

[Collection("Static")]
public sealed class ModeSelectionTests
{
    /// <summary>
    /// Each of the first two cases lacks one condition: 800 is too low a score, and 1200 comes
    /// without the home button. The last has the lowest score that is enough, 1000.
    /// </summary>
    [Theory]
    [InlineData(800, true, FlowState.Playing)]
    [InlineData(1200, false, FlowState.Playing)]
    [InlineData(1200, true, FlowState.ChoosingMode)]
    [InlineData(1000, true, FlowState.ChoosingMode)]
    public void The_mode_selection_waits_only_with_the_adventure_open_and_the_home_button_used(int best, bool homeUsed, FlowState after)
    {
        using var s = new AdventureFlowScene(() =>
        {
            DataManager.SetInt(ScoreManager.Key_BestScore, best);
            if (homeUsed)
                PlayerPrefs.SetInt(SceneController.Key_IsHomeClickedAfterAdventure, 1);
        });
        // A fixed stretch of time, so the state compared is the one the flow has settled in and
        // not one it only passes through.
        s.Host.StepSeconds(2.5f);

        Assert.Equal(after, s.Controller.FlowState);
        Assert.Equal(after == FlowState.ChoosingMode, s.Controller.Screen<ModeSelectionUI>().IsShown);
        // With the choice waiting both sides are false, whichever mode is set; with play expected
        // it must be the normal mode.
        Assert.Equal(after == FlowState.Playing, s.Controller.IsNormalMode && s.Controller.FlowState == FlowState.Playing);
    }

    [Fact]
    public void The_new_mode_marker_goes_for_good_once_a_level_was_started()
    {
        using var s = new AdventureFlowScene(() => AdventureFlowScene.OpenModeSelection());
        s.StepUntil(FlowState.ChoosingMode);
        Assert.True(s.Controller.Screen<ModeSelectionUI>().adventureNotifIcon!.ActiveSelf);
        Assert.True(s.Controller.Screen<ModeSelectionUI>().adventureModeButton!.Interactable);

        // Each card springs in before its button is pressed.
        s.Host.StepSeconds(0.8f);
        s.Host.Click(s.Controller.Screen<ModeSelectionUI>().adventureModeButton!);
        s.Host.StepSeconds(0.8f);
        s.Host.Click(s.Controller.Screen<SagaMapUI>().startAdventureButton!);
        s.StepUntil(FlowState.Playing);
        // The marker is looked at after a restart, so it is gone only if the started level was
        // remembered beyond the running scene.
        s.Restart();
        s.StepUntil(FlowState.ChoosingMode);

        Assert.False(s.Controller.Screen<ModeSelectionUI>().adventureNotifIcon!.ActiveSelf);
    }

    [Fact]
    public void The_map_shows_the_level_and_the_completed_share_and_its_back_button_returns_to_the_choice()
    {
        using var s = new AdventureFlowScene(() =>
        {
            AdventureFlowScene.OpenModeSelection();
            // The two counters differ on purpose: the label comes from the played levels, 3 + 1 =
            // 4, and the trophy's share from the level index, 10 over the number of levels.
            DataManager.SetInt(SceneController.Key_NumOfPlayedLevels, 3);
            DataManager.SetInt(LevelManager.CurrentLevelIndex, 10);
        });
        s.StepUntil(FlowState.ChoosingMode);
        var map = s.Controller.Screen<SagaMapUI>();

        s.Host.StepSeconds(0.8f);
        s.Host.Click(s.Controller.Screen<ModeSelectionUI>().adventureModeButton!);

        Assert.True(map.IsShown);
        Assert.False(s.Controller.Screen<ModeSelectionUI>().IsShown);
        Assert.Equal("Level 4", map.levelText!.Text);
        Assert.Equal(10f / s.Levels.GetlLevelsCount(), map.TrophyFill, 4);
        Assert.True(s.Controller.sagaMapManager!.sagaItemsParent!.ActiveSelf);

        s.Host.StepSeconds(0.8f);
        s.Host.Click(map.backButton!);

        Assert.False(map.IsShown);
        Assert.True(s.Controller.Screen<ModeSelectionUI>().IsShown);
        Assert.False(s.Controller.sagaMapManager.sagaItemsParent.ActiveSelf);
        // Going back to the choice must not bring up the board's panel.
        Assert.False(Grid.instance!.Panel!.ActiveSelf);
    }

    [Fact]
    public void The_next_item_to_reveal_is_always_one_not_yet_revealed_and_none_once_all_are()
    {
        using var s = new AdventureFlowScene();
        var map = s.Controller.sagaMapManager!;
        // Cut to five items with the first two opened, so only the indexes 2, 3 and 4 are left to
        // pick.
        var items = map.sagaItems.Take(5).ToList();
        map.sagaItems = items;
        items[0].SetItemAsOpened();
        items[1].SetItemAsOpened();

        var picked = new HashSet<int>();
        // The pick is random, so many seeds are tried: the set must hold all three closed items
        // and neither of the opened ones.
        for (var seed = 0; seed < 60; seed++)
        {
            Rng.Seed(seed);
            map.UpdateCurrentOpenIndex();
            picked.Add(map.CurrentOpenIndex);
        }
        Assert.Equal([2, 3, 4], picked.Order());
        Assert.Equal("3-SagaItems", items[3].ItemID);

        map.OnLevelCompleted();
        // Read after the call: the index still points at the item just revealed, the pick of the
        // last seed.
        Assert.True(items[map.CurrentOpenIndex].IsItemOpened());

        foreach (var item in items)
            item.SetItemAsOpened();
        map.UpdateCurrentOpenIndex();
        Assert.True(map.IsItemsCompleted);
        Assert.Null(map.NextItem);
        // Showing the map with everything revealed must leave each opened picture at full size.
        map.SetSagaMapState(true);
        Assert.All(items, i => Assert.Equal(Vector3One, i.openSprite!.Transform.LocalScale));
    }

    /// <summary>
    /// At 999 the press stores nothing, yet the scene reloads all the same and comes back into
    /// play.
    /// </summary>
    [Theory]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(4000, 1)]
    public void The_home_button_remembers_its_use_only_once_the_adventure_is_open_and_always_reloads(int best, int stored)
    {
        using var s = new AdventureFlowScene(() => DataManager.SetInt(ScoreManager.Key_BestScore, best));
        s.StepUntil(FlowState.Playing);

        s.Controller.OnHomeButtonClick();

        Assert.Equal(stored, PlayerPrefs.GetInt(SceneController.Key_IsHomeClickedAfterAdventure, 0));
        Assert.Equal(FlowState.Reloading, s.Controller.FlowState);
        s.Host.Step();
        // After the reload the choice waits exactly when the home button counted.
        s.Host.StepSeconds(2f);
        Assert.Equal(stored == 1 ? FlowState.ChoosingMode : FlowState.Playing, s.Controller.FlowState);
    }

    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(2500, true)]
    public void The_settings_home_button_is_there_only_with_the_mode_open_and_pressing_it_brings_the_choice_next_start(int best, bool open)
    {
        using var s = new AdventureFlowScene(() => DataManager.SetInt(ScoreManager.Key_BestScore, best));
        s.StepUntil(FlowState.Playing);
        var settings = s.Controller.Screens!.SettingsUI;
        // Holds at each score, so a missing home button below is not due to hidden settings.
        Assert.True(settings.IsShown);

        s.Host.Click(settings.Part<UIButton>("OpenMenu"));
        s.Host.StepSeconds(0.4f);
        Assert.True(settings.IsMenuOpen);
        var home = settings.Part<UIButton>("Home");
        // The check takes in the parents too, so it means something only once the menu is open.
        Assert.Equal(open, home.GameObject.ActiveInHierarchy);
        if (!open)
            return;

        s.Host.Click(home);
        Assert.Equal(1, PlayerPrefs.GetInt(SceneController.Key_IsHomeClickedAfterAdventure, 0));
        // Read back from the file: the choice survives the app being closed without its exit save.
        SaveWriter.Drain();
        PlayerPrefs.ResetForNewProcess();
        Assert.Equal(1, PlayerPrefs.GetInt(SceneController.Key_IsHomeClickedAfterAdventure, 0));

        s.Restart();
        s.StepUntil(FlowState.ChoosingMode);
        Assert.True(s.Controller.Screen<ModeSelectionUI>().IsShown);
        // The menu was open when the button was pressed, and the new start must not bring it back
        // open.
        Assert.False(s.Controller.Screens!.SettingsUI.IsMenuOpen);
    }

    static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;
}
