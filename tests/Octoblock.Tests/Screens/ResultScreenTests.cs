/*
 * Shows the four result screens in a board scene and checks their counting numbers, their sounds
 * and what the next button leads to. Sample reads the numbers at given instants after a screen is
 * shown, and ShowResult brings up any of the four for the theories. Leaving a result screen is
 * recognised by the scene controller being destroyed, and the wish to play the adventure again by
 * flags left in DataManager. The last test makes sure that the card keeps presses from the board
 * below it.
 */
using Octoblock.Engine;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;
using Octoblock.Game.UI;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Screens;

/// <summary>The result screens' counts, sounds and next buttons, in the real scene.</summary>
[Collection("Static")]
public sealed class ResultScreenTests
{
    static int Shown(UIText drawn) => int.Parse(drawn.Text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Steps to each instant (seconds after showing) and reads the numbers there.</summary>
    static List<(int A, int B)> Sample(BoardScene s, Func<(int, int)> read, params double[] instants)
    {
        // Time runs from this call, so it has to come right after Show. The clock is not rewound
        // between instants, so they must be given in rising order.
        var start = s.Now;
        var list = new List<(int, int)>();
        foreach (var t in instants)
        {
            // The tiny allowance stops rounding in the clock from costing an extra frame when the
            // instant has in fact been reached.
            while (s.Now - start < t - 1e-6)
                s.Host.Step();
            list.Add(read());
        }
        return list;
    }

    [Fact]
    public void Game_over_shows_0_and_the_best_at_once_then_counts_the_score_from_0_3_to_1_3_seconds()
    {
        using var s = new BoardScene();
        var fail = s.Controller.Screens!.FailUI;
        fail.Init(730, 2000);
        fail.Show();
        var samples = Sample(s, () => (Shown(fail.Part<UIText>("Score")), Shown(fail.Part<UIText>("Value"))), 0.02, 0.28, 0.8, 1.35);
        Assert.Equal((0, 2000), samples[0]);
        Assert.Equal((0, 2000), samples[1]);
        // The count runs from 0.3 to 1.3 seconds, so at 0.8 it is half done: 365 of 730.
        Assert.InRange(samples[2].A, 300, 430);
        Assert.Equal((730, 2000), samples[3]);
        Assert.Equal(1, s.Played("GameOver"));
    }

    [Fact]
    public void A_new_best_shows_0_for_0_8_seconds_then_counts_to_it_in_0_4_seconds()
    {
        using var s = new BoardScene();
        var high = s.Controller.Screens!.HighScoreUI;
        high.Init(1500);
        high.Show();
        // At 1.0 the count is 0.2 into its 0.4 seconds, so about 750 of 1500 is due. This screen
        // has one number to read; the pair's second value is a filler.
        var samples = Sample(s, () => (Shown(high.Part<UIText>("Score")), 0), 0.02, 0.78, 1.0, 1.25);
        Assert.Equal([0, 0], samples.Take(2).Select(x => x.A));
        Assert.InRange(samples[2].A, 600, 900);
        Assert.Equal(1500, samples[3].A);
        Assert.Equal(1, s.Played("HighScore"));
    }

    /// <summary>
    /// Picks a screen in the theories' rows. It is public because public test methods take it as a
    /// parameter.
    /// </summary>
    public enum Result
    {
        GameOver,
        NewBest,
        LevelFailed,
        LevelCompleted,
    }

    /// <summary>
    /// The two classic screens need their numbers from Init before they are shown; the two
    /// adventure screens are shown as they are. Returned as ResultScreen, all four offer the same
    /// Next button.
    /// </summary>
    static ResultScreen ShowResult(BoardScene s, Result which)
    {
        var c = s.Controller;
        var screens = c.Screens!;
        ResultScreen screen;
        switch (which)
        {
            case Result.GameOver:
                screens.FailUI.Init(10, 100);
                screen = screens.FailUI;
                break;
            case Result.NewBest:
                screens.HighScoreUI.Init(100);
                screen = screens.HighScoreUI;
                break;
            case Result.LevelFailed:
                screen = c.Screen<Adventure_FailUI>();
                break;
            default:
                screen = c.Screen<LevelCompletedUI>();
                break;
        }
        screen.Show();
        return screen;
    }

    /// <summary>
    /// The new best screen leaves without delay, the others after 0.7 seconds; the two adventure
    /// screens also ask for their mode again.
    /// </summary>
    [Theory]
    [InlineData(Result.GameOver, 0.7, false)]
    [InlineData(Result.NewBest, 0.0, false)]
    [InlineData(Result.LevelFailed, 0.7, true)]
    [InlineData(Result.LevelCompleted, 0.7, true)]
    public void Next_reloads_the_scene_once_after_its_delay(Result which, double delay, bool asksForTheAdventure)
    {
        using var s = new BoardScene();
        var next = ShowResult(s, which).Next();
        // The card gets time to come to rest before the button's centre is read, or the pointer
        // could miss it. Press and release then fall into different frames, as a real click does.
        s.Host.StepSeconds(1.5f);
        s.Host.MovePointer(next.GetComponent<UIRect>()!.ScreenCenter);
        s.Host.Step();
        s.Host.PressPointer();
        s.Host.Step();
        s.Host.ReleasePointer();
        // The wait is measured from the release. Two frames of slack cover the frame that sees the
        // release and the one that ends the delay.
        var waited = s.StepUntil(() => s.Controller.GameObject.IsDestroyed, 2f);
        Assert.InRange(waited, delay, delay + 2 * BoardScene.Frame);
        // The classic screens must leave the flag unset, so it is compared both ways; the mode is
        // read only when the flag is due.
        Assert.Equal(asksForTheAdventure, DataManager.GetBool(SceneController.Key_IsRetryGame));
        if (asksForTheAdventure)
            Assert.Equal((int)GameMode.Adventure, DataManager.GetInt(SceneController.Key_RetryMode));
    }

    [Theory]
    [InlineData(Result.GameOver, Key.Enter)]
    [InlineData(Result.NewBest, Key.Space)]
    [InlineData(Result.LevelFailed, Key.Enter)]
    [InlineData(Result.LevelCompleted, Key.Space)]
    public void Enter_or_space_presses_the_next_button_of_a_result_screen_and_locks_it(Result which, Key key)
    {
        using var s = new BoardScene();
        var screen = ShowResult(s, which);
        s.Host.Step();
        s.Host.Runtime.Input.SetKey(key, true);
        s.Host.Step();
        s.Host.Runtime.Input.SetKey(key, false);
        // The button locks in the very frame of the press, well before the scene goes, so a second
        // press has nothing to start.
        Assert.False(screen.Next().Interactable);
        // One second is longer than the longest delay of 0.7.
        s.Host.StepSeconds(1f);
        Assert.True(s.Controller.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_press_on_a_result_screen_never_grabs_the_shape_under_it()
    {
        using var s = new BoardScene();
        // The shape lies ready before the card comes up, so the press further down aims at a spot
        // where there is something to grab.
        var shape = s.GiveShape(ShapeName.Sq2x2);
        var fail = s.Controller.Screens!.FailUI;
        fail.Init(10, 100);
        fail.Show();
        s.Host.StepSeconds(0.5f);
        s.Press(shape);
        s.Host.StepSeconds(0.2f);
        Assert.False(s.Grab.IsGrabbingTile);
        s.Host.ReleaseAndStep();
        // No touch particles either: the board must not notice the press at all.
        Assert.Equal(0, s.Controller.touchParticle!.AliveCount);
    }
}
