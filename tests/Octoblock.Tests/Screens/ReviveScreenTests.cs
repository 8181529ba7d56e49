/*
 * Runs the revive offer in a board scene: the show animation, the countdown with its beeps, the
 * button and the hiding. The Offer fixture sets a four second countdown and counts the screen's
 * two events, a revive request and the time running out. The count does not start with Show but
 * when the animation reaches its mark, so timed tests first call ShowAndWaitForCount and measure
 * from CountStart. The number shown is the whole seconds left plus one, which is why four seconds
 * start at 5.
 */
using Octoblock.Engine;
using Octoblock.Game.Scene;
using Octoblock.Game.UI;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Screens;

/// <summary>The revive screen's countdown, heartbeat and button, played in the real scene through the pointer.</summary>
[Collection("Static")]
public sealed class ReviveScreenTests
{
    const double Frame = BoardScene.Frame;

    sealed class Offer : IDisposable
    {
        public readonly BoardScene Scene = new();
        public readonly ReviveUI Ui;
        public int Requests;
        public int TimeOvers;
        /// <summary>
        /// Null until ShowAndWaitForCount has run; a test that reads its Value must call that
        /// first.
        /// </summary>
        public double? CountStart;

        public Offer()
        {
            Ui = Scene.Controller.Screens!.ReviveUI;
            // Events are counted rather than flagged, so a test can tell once from twice.
            Ui.Event_ReviveRequest += () => Requests++;
            Ui.Event_ReviveTimeOver += () => TimeOvers++;
            Ui.Init(4f);
        }

        public void Dispose() => Scene.Dispose();

        public string Number => Ui.Part<UIText>("Time").Text;

        /// <summary>
        /// The times are on the scene's clock; subtract CountStart to get seconds into the count.
        /// </summary>
        public List<double> Beeps => Scene.Audio.Plays.Where(p => p.Clip == "HeartBeep").Select(p => p.Time).ToList();

        /// <summary>Shows the screen and steps until its show animation starts the countdown.</summary>
        public void ShowAndWaitForCount()
        {
            Ui.Show();
            // Now is read before StepUntil runs, and the time waited is added to it: shown at 1.0
            // and started 0.3 later gives 1.3. Swapping the two operands would add the wait twice.
            CountStart = Scene.Now + Scene.StepUntil(() => Ui.IsTimerActive, 2f);
        }
    }

    [Fact]
    public void Before_the_show_animation_reaches_its_mark_the_number_stays_at_5_and_nothing_beeps()
    {
        using var o = new Offer();
        o.Ui.Show();
        var waited = o.Scene.StepUntil(() => o.Ui.IsTimerActive, 2f);
        // The mark is a fraction of the animation's length, so their product is the moment the
        // timer should start, give or take two frames.
        Assert.InRange(waited, ReviveScreen.ShowDuration * ReviveScreen.TimerStartMark - 2 * Frame, ReviveScreen.ShowDuration * ReviveScreen.TimerStartMark + 2 * Frame);
        Assert.Empty(o.Beeps);
        Assert.Equal("5", o.Number);
        Assert.Equal(1f, o.Ui.Part<UIImage>("Fill").FillAmount);
    }

    [Fact]
    public void A_full_countdown_beeps_four_times_a_second_apart_and_times_out_once_after_four_seconds()
    {
        using var o = new Offer();
        o.ShowAndWaitForCount();
        var shown = new List<(double At, string Number, float Bar)>();
        var timeOverAt = -1.0;
        // Goes on 1.5 seconds past the end, so that a fifth beep or a second time-out would be
        // caught.
        while (o.Scene.Now - o.CountStart!.Value < 5.5)
        {
            o.Scene.Host.Step();
            shown.Add((o.Scene.Now - o.CountStart.Value, o.Number, o.Ui.Part<UIImage>("Fill").FillAmount));
            // The minus one means not yet seen, so the first frame after the time-out is kept and
            // later ones do not overwrite it.
            if (o.TimeOvers == 1 && timeOverAt < 0)
                timeOverAt = o.Scene.Now - o.CountStart.Value;
        }
        var beeps = o.Beeps.Select(b => b - o.CountStart!.Value).ToList();
        Assert.Equal(4, beeps.Count);
        // Beeps are due at 0, 1, 2 and 3 seconds into the count; the end at 4 is silent.
        for (var i = 0; i < 4; i++)
            Assert.InRange(beeps[i], i - 2 * Frame, i + 2 * Frame);
        Assert.Equal(1, o.TimeOvers);
        Assert.InRange(timeOverAt, 4 - 2 * Frame, 4 + 2 * Frame);
        // The number is the whole seconds left plus one, and the bar empties with them.
        foreach (var (at, number, bar) in shown)
        {
            var left = 4 - at;
            // Frames within 0.05 seconds of the end are left unchecked, since there a single frame
            // decides between 1 and 0.
            if (left > 0.05)
            {
                // With 2.4 seconds left this gives 2 + 1 = 3. The small addition keeps 2.9999999,
                // meant as 3, from being cut to 2.
                Assert.Equal(((int)(left + 1e-6) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), number);
                Assert.InRange(bar, (float)(left / 4) - 0.02f, (float)(left / 4) + 0.02f);
            }
            else if (left < -0.05)
            {
                Assert.Equal(("0", 0f), (number, bar));
            }
        }
        Assert.False(o.Ui.ReviveButton!.Interactable);
        Assert.Equal(0, o.Requests);
    }

    [Fact]
    public void Pressing_the_button_at_2_5_seconds_left_asks_once_freezes_the_number_at_3_and_never_times_out()
    {
        using var o = new Offer();
        o.ShowAndWaitForCount();
        var button = o.Ui.ReviveButton!;
        // The pointer is in place before the wait, so the press can follow at once when the time
        // gets to 2.5.
        o.Scene.Host.MovePointer(button.GetComponent<UIRect>()!.ScreenCenter);
        o.Scene.StepUntil(() => o.Ui.CurTime <= 2.5f, 3f);
        o.Scene.Host.PressPointer();
        o.Scene.Host.Step();
        o.Scene.Host.ReleaseAndStep();
        Assert.Equal(1, o.Requests);
        Assert.False(o.Ui.IsTimerActive);
        // 2.5 is cut to 2, plus one is 3.
        Assert.Equal("3", o.Number);
        Assert.Equal(ReviveUI.State_Pause, o.Ui.Part<Animator>("Card").CurrentState);
        // Longer than the 2.5 seconds that were left, so a count that was still running would time
        // out in here.
        o.Scene.Host.StepSeconds(4f);
        Assert.Equal((1, 0, "3"), (o.Requests, o.TimeOvers, o.Number));
        // Beeps at 4.x and 3.x only: the count stopped before it reached 2.
        Assert.Equal(2, o.Beeps.Count);
        // A second press does nothing: the button is no longer pressable.
        o.Scene.Host.Click(button);
        Assert.Equal(1, o.Requests);
    }

    [Fact]
    public void Showing_the_screen_again_after_a_hide_restores_the_full_bar_the_number_5_and_the_button()
    {
        using var o = new Offer();
        o.ShowAndWaitForCount();
        // Lets the count run out first, so the screen has a used-up state to recover from: an
        // empty bar, a 0 and a locked button.
        o.Scene.Host.StepSeconds(4.5f);
        Assert.Equal(1, o.TimeOvers);
        o.Ui.HideAfterAnim();
        // Looks just before and just after the hide ends: 0.1 seconds short the screen is still
        // up, 0.05 past it is gone.
        o.Scene.Host.StepSeconds(ReviveUI.HideDuration - 0.1f);
        Assert.True(o.Ui.IsShown);
        o.Scene.Host.StepSeconds(0.15f);
        Assert.False(o.Ui.IsShown);

        o.Ui.Show();
        o.Scene.Host.Step();
        // Init is not called a second time; Show alone has to bring everything back.
        Assert.Equal(("5", 1f, true), (o.Number, o.Ui.Part<UIImage>("Fill").FillAmount, o.Ui.ReviveButton!.Interactable));
        Assert.Equal(ReviveUI.State_Idle, o.Ui.Part<Animator>("Card").CurrentState);
    }

    /// <summary>
    /// The rows pin down the edges: 4 gives 5, 3.99 is cut to 3 and gives 4, 0.2 is cut to 0 and
    /// gives 1, and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(4f, "5")]
    [InlineData(3.99f, "4")]
    [InlineData(0.2f, "1")]
    [InlineData(-1f, "0")]
    public void The_number_is_the_truncated_time_plus_one(float time, string shown)
    {
        using var o = new Offer();
        o.Ui.SetCurTime(time);
        Assert.Equal(shown, o.Number);
    }
}
