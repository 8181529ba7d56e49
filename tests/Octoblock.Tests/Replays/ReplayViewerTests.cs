using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Dev;
using Octoblock.Game.Flow;
using Octoblock.Game.Replays;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.UI;
using Octoblock.Tests.Flow;

namespace Octoblock.Tests.Replays;

/// <summary>
/// The viewer as the player meets it: "Watch replay" on the result card, the bar's keys and buttons, the
/// ghost of each shape on its cell before it lands, a game closed halfway and resumed by another process,
/// and the player's own data untouched by watching.
/// </summary>
[Collection("Static")]
public sealed class ReplayViewerTests
{
    static readonly GameOptions LoseBot = new() { Autoplay = true, AutoplayStyle = AutoplayStyle.Lose };

    static ReplayViewerUI Viewer() => Runtime.Current!.FindObjectOfType<ReplayViewerUI>(includeInactive: true)!;

    static ReplayRecorder Recorder(FlowGame g) => g.Controller.GameObject.GetComponent<ReplayRecorder>()!;

    // Plays a game to its result card, which offers its replay.
    static UIButton PlayToTheResultCard(FlowGame g, int seed = 5)
    {
        g.LaunchPastTutorial(LoseBot, seed);
        UIButton? watch = null;
        g.StepUntil(() =>
        {
            var s = g.Controller.Screens!;
            watch = s.FailUI.IsShown ? s.FailUI.WatchButton : s.HighScoreUI.IsShown ? s.HighScoreUI.WatchButton : null;
            return watch is { IsActiveAndEnabled: true };
        }, 600f);
        // The bot's hand would press the card's next button; the player's presses "Watch replay" once the card has come in.
        GameObject.Destroy(Runtime.Current!.FindObjectOfType<FlowAutoplay>()!.GameObject);
        GameObject.Destroy(Runtime.Current.FindObjectOfType<AutoplayBot>()!.GameObject);
        GameObject.Destroy(Runtime.Current.FindObjectOfType<AdventureAutoplay>()!.GameObject);
        g.StepUntil(() => CameIn(watch!.Transform));
        return watch!;
    }

    // Every fade above the button done and every scale at rest.
    static bool CameIn(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<UIGroup>() is { Alpha: < 1f })
                return false;
            if (Math.Abs(at.LocalScale.X - 1f) > 1e-3f)
                return false;
        }
        return true;
    }

    static Dictionary<string, byte[]> DataFiles(FlowGame g)
    {
        SaveWriter.Drain();
        return Directory.EnumerateFiles(g.DataDir, "*", SearchOption.AllDirectories)
            .Where(p => !p.EndsWith(".log", StringComparison.Ordinal))
            .ToDictionary(p => p, File.ReadAllBytes);
    }

    [Fact]
    public void Watch_replay_on_the_result_card_plays_the_game_again_and_leaves_the_players_data_as_it_was()
    {
        using var g = new FlowGame();
        var watch = PlayToTheResultCard(g);
        var games = DataManager.GetInt(SceneController.Key_NumOfPlayedGames);
        var best = ScoreManager.BestScore;
        var before = DataFiles(g);

        g.Host.Click(watch);
        g.StepUntil(() => ReplaySession.IsWatching && Viewer().IsShown);
        ReplaySession.SetSpeed(4);
        g.StepUntil(() => ReplaySession.Finished, 600f);
        Assert.True(ReplaySession.Reproduced);

        var after = DataFiles(g);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (path, bytes) in before)
            Assert.True(bytes.AsSpan().SequenceEqual(after[path]), path + " was written while a replay was watched");

        // Escape is the bar's back: the menu's scene comes with the store as it was.
        g.Host.TapKey(Key.Escape);
        Assert.False(ReplaySession.IsWatching);
        Assert.Equal(games, DataManager.GetInt(SceneController.Key_NumOfPlayedGames));
        Assert.Equal(best, DataManager.GetInt(ScoreManager.Key_BestScore));
        g.StepUntil(() => g.Controller.FlowState is FlowState.Playing or FlowState.ChoosingMode);
        Assert.Equal(best, ScoreManager.BestScore);
        Assert.Equal(0, Runtime.Current!.FixedStepsPerFrame);
        Assert.False(DataManager.IsScratch);
    }

    [Fact]
    public void Keys_and_buttons_pause_step_and_set_the_speed_and_each_shape_shows_on_its_cell_before_it_lands()
    {
        using var g = new FlowGame();
        var watch = PlayToTheResultCard(g);
        g.Host.Click(watch);
        g.StepUntil(() => ReplaySession.IsWatching && Viewer().IsShown);
        var replay = ReplaySession.Mode!.Replay;
        var hand = Runtime.Current!.FindObjectOfType<ShapesGrabController>()!;

        // Each shape is held over its recorded cell, the board showing where it lands, before it drops there.
        for (var n = 0; n < 3; n++)
        {
            g.StepUntil(() => ReplaySession.Mode!.Peek() is ReplayPlacement);
            var next = (ReplayPlacement)ReplaySession.Mode!.Peek()!;
            g.StepUntil(() => hand.IsKeyHeld && g.Board.TileHolders.Exists(h => h.IsShallowShown));
            Assert.Equal(next.Cell, hand.KeyCell);
            var shape = hand.CurrentGrabbingShape!;
            foreach (var pair in shape.IndexTilePairs)
                Assert.True(g.Board.GetTileHolderByIndex(next.Cell + pair.index)!.IsShallowShown);
            var placed = ReplaySession.Placements;
            g.StepUntil(() => ReplaySession.Placements == placed + 1);
        }

        var cases = new (Key Key, int Speed)[] { (Key.Digit4, 4), (Key.Digit2, 2), (Key.Digit1, 1) };
        foreach (var (key, speed) in cases)
        {
            g.Host.TapKey(key);
            Assert.Equal(speed, Runtime.Current.FixedStepsPerFrame);
        }
        g.Host.Click(Viewer().SpeedButton(4)!);
        Assert.Equal(4, Runtime.Current.FixedStepsPerFrame);

        // Paused, no placement comes in the time two would have taken; Right plays exactly one.
        g.Host.TapKey(Key.Space);
        Assert.True(ReplaySession.Paused);
        g.StepUntil(() => !hand.IsKeyHeld);
        var held = ReplaySession.Placements;
        g.StepSeconds(2 * (2.5f + (float)ReplayDriver.GhostLead) + 1f);
        Assert.Equal(held, ReplaySession.Placements);
        g.Host.TapKey(Key.Right);
        g.StepUntil(() => ReplaySession.Placements == held + 1);
        g.StepSeconds(2 * (2.5f + (float)ReplayDriver.GhostLead) + 1f);
        Assert.Equal(held + 1, ReplaySession.Placements);

        // The focus works the bar as on every card: Tab to STEP, Enter presses it.
        var scope = Viewer().Scope!;
        scope.Focus(Viewer().PauseButton);
        g.Host.TapKey(Key.Tab);
        Assert.Same(Viewer().StepButton, scope.Focused);
        g.Host.TapKey(Key.Enter);
        g.StepUntil(() => ReplaySession.Placements == held + 2);

        g.Host.Click(Viewer().PauseButton!);
        Assert.False(ReplaySession.Paused);

        // Over the revive card the bar keeps its keys, and the card's button is the replay's to press.
        g.StepUntil(() => g.Controller.FlowState == FlowState.ReviveOffer, 600f);
        g.Host.TapKey(Key.Space);
        Assert.True(ReplaySession.Paused);
        Assert.Equal(FlowState.ReviveOffer, g.Controller.FlowState);
        g.Host.Click(g.Controller.Screens!.ReviveUI.ReviveButton!);
        Assert.Equal(FlowState.ReviveOffer, g.Controller.FlowState);
        g.Host.TapKey(Key.Space);
        Assert.False(ReplaySession.Paused);
        g.StepUntil(() => ReplaySession.Finished, 600f);
        Assert.True(ReplaySession.Reproduced);
        Assert.Equal(replay.Placements, ReplaySession.Placements);

        g.Host.Click(Viewer().BackButton!);
        g.StepUntil(() => !ReplaySession.IsWatching && g.Controller.FlowState is FlowState.Playing or FlowState.ChoosingMode);
    }

    [Fact]
    public void A_game_closed_halfway_and_resumed_by_another_process_replays_whole()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(LoseBot, seed: 11);
        g.StepUntil(() => Recorder(g).Current is { Placements: >= 6 } && !g.Controller.Board!.HasPendingLineScores, 120f);
        var before = Recorder(g).Current!.Placements;

        // The window closes; another process opens the folder and plays the saved game on.
        g.Close();
        g.Launch(LoseBot, seed: 99);
        g.StepUntil(() => ReplaySession.Shelf?.LastFinished is not null, 600f);
        var replay = ReplayFile.Read(ReplaySession.Shelf!.LastFinished!.Path, ReplaySession.Shelf.Modes.Find);
        Assert.Contains(replay.Events, e => e is ReplayTray { How: ReplayTrayKind.Resumed });
        Assert.True(replay.Placements > before);
        Assert.Equal(11, replay.Seed);
        var outcome = ReplayCheck.Run(replay, ReplaySession.Shelf.Modes.Find(replay.Mode)!);
        Assert.True(outcome.Reproduces, outcome.Problem);

        ReplaySession.SetSpeed(4);
        ReplaySession.Shelf.Watch(ReplaySession.Shelf.LastFinished!);
        g.StepUntil(() => ReplaySession.Finished, 600f);
        Assert.True(ReplaySession.Reproduced);
        Assert.Equal(replay.Placements, ReplaySession.Placements);
    }
}
