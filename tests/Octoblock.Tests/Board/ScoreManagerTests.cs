/*
 * Checks how the static ScoreManager clamps, announces, stores and loads the current, adventure
 * and best scores. A BoardScene supplies the controller whose activeGameMode decides which score
 * is in play, and a Recorder lists the events in the order they are raised. The Recorder is
 * created only after the starting scores are set, so its list holds nothing but the events of the
 * step under test. Stored values are read back from DataManager by key, apart from the
 * ScoreManager properties.
 */
using Octoblock.Game.Board;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Board;

[Collection("Static")]
public sealed class ScoreManagerTests
{
    /// <summary>
    /// The events are static and outlive a test, so the handlers must come off again in Dispose. In
    /// the tests, using declarations dispose in reverse order, which detaches the Recorder before
    /// the scene goes.
    /// </summary>
    sealed class Recorder : IDisposable
    {
        public readonly List<string> Events = [];

        public Recorder()
        {
            ScoreManager.Event_CurrentScoreChanged += OnCurrent;
            ScoreManager.Event_BestScoreChanged += OnBest;
        }

        void OnCurrent(int v) => Events.Add("current " + v);
        void OnBest(int v) => Events.Add("best " + v);

        public void Dispose()
        {
            ScoreManager.Event_CurrentScoreChanged -= OnCurrent;
            ScoreManager.Event_BestScoreChanged -= OnBest;
        }
    }

    [Fact]
    public void A_negative_score_is_stored_and_announced_as_zero()
    {
        using var s = new BoardScene();
        ScoreManager.SetCurrentScore(30);
        using var r = new Recorder();
        ScoreManager.SetCurrentScore(-5);
        Assert.Equal(["current 0"], r.Events);
        Assert.Equal(0, ScoreManager.CurrentScore);
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, DataManager.GetInt(ScoreManager.Key_CurrentScore, -1));
    }

    [Fact]
    public void Beating_the_best_announces_the_current_score_first_then_the_best_and_stores_both()
    {
        using var s = new BoardScene();
        ScoreManager.SetBestScore(100);
        ScoreManager.SetCurrentScore(90);
        using var r = new Recorder();
        // 90 + 40 = 130 passes the best of 100, so one call raises both events.
        ScoreManager.IncreaseCurrentScore(40);
        Assert.Equal(["current 130", "best 130"], r.Events);
        Assert.Equal(130, DataManager.GetInt(ScoreManager.Key_CurrentScore));
        Assert.Equal(130, DataManager.GetInt(ScoreManager.Key_BestScore));
        // Stored at once: a new process reads the same values from the file.
        DataManager.ResetForNewProcess();
        Assert.Equal(130, DataManager.GetInt(ScoreManager.Key_BestScore));
    }

    [Fact]
    public void The_adventure_keeps_its_own_score_and_never_touches_the_best()
    {
        using var s = new BoardScene();
        ScoreManager.SetBestScore(70);
        ScoreManager.SetCurrentScore(20);
        s.Controller.activeGameMode = GameMode.Adventure;
        using var r = new Recorder();
        ScoreManager.IncreaseCurrentScore(50);
        // In adventure mode this call raises no event and leaves the best at 70, although the
        // classic game can be set back to zero this way.
        ScoreManager.SetBestScore(0);
        ScoreManager.IncreaseCurrentScore(100);
        Assert.Equal(["current 50", "current 150"], r.Events);
        Assert.Equal(150, DataManager.GetInt(ScoreManager.Key_AdventureScore));
        Assert.Equal(20, DataManager.GetInt(ScoreManager.Key_CurrentScore));
        Assert.Equal(70, ScoreManager.BestScore);
        // CurrentScore follows the active mode: 150 belongs to the adventure, and the classic 20
        // comes back with the mode.
        s.Controller.activeGameMode = GameMode.Normal;
        Assert.Equal(20, ScoreManager.CurrentScore);
    }

    [Fact]
    public void Loading_lifts_the_best_score_to_a_higher_stored_current_score()
    {
        using var s = new BoardScene();
        // Written straight to DataManager, so no ScoreManager setter can lift the best before
        // LoadValues runs.
        DataManager.SetInt(ScoreManager.Key_CurrentScore, 120);
        DataManager.SetInt(ScoreManager.Key_BestScore, 100);
        using var r = new Recorder();
        ScoreManager.LoadValues();
        Assert.Equal(120, ScoreManager.BestScore);
        // Loading announces the best twice, after the current score; listeners must cope with the
        // repeat.
        Assert.Equal(["current 120", "best 120", "best 120"], r.Events);
        Assert.Equal(120, DataManager.GetInt(ScoreManager.Key_BestScore));
    }

    [Fact]
    public void The_best_score_can_be_lowered_to_zero_in_the_classic_game()
    {
        using var s = new BoardScene();
        ScoreManager.SetBestScore(500);
        ScoreManager.SetBestScore(0);
        Assert.Equal(0, ScoreManager.BestScore);
        Assert.Equal(0, DataManager.GetInt(ScoreManager.Key_BestScore, -1));
    }

    [Fact]
    public void The_hud_follows_the_scores_and_lets_go_of_them_when_the_scene_goes()
    {
        using var s = new BoardScene();
        var hud = s.Controller.GameUI!;
        ScoreManager.SetCurrentScore(250);
        // The labels are read only after half a second of steps, not right after the score
        // changes.
        s.Host.StepSeconds(0.5f);
        Assert.Equal("250", hud.ScoreText().Text);
        Assert.Equal("250", hud.BestText().Text);
        s.Host.Runtime.ReloadScene();
        s.Host.Step();
        Assert.True(hud.GameObject.IsDestroyed);
        // The old HUD no longer listens: changing the score reaches only the new one.
        ScoreManager.SetCurrentScore(300);
        s.Host.StepSeconds(0.5f);
        // The variable still holds the destroyed HUD, whose text must stay at 250.
        Assert.Equal("250", hud.ScoreText().Text);
    }
}
