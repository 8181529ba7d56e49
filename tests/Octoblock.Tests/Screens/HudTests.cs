/*
 * Plays the HUD in a board scene and reads back what it shows: the score's counting, the combo
 * widget and the no-space notice. The tests call the HUD's setters directly, with no game being
 * played, step the host by a chosen time and then look at texts, active children or drawn text.
 * Expected values are worked out from the elapsed time, with ranges wide enough for a frame more
 * or less.
 */
using Octoblock.Game.UI;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Screens;

/// <summary>The HUD's counting numbers, combo markers and notices, in the real scene.</summary>
[Collection("Static")]
public sealed class HudTests
{
    /// <summary>
    /// Reads the number off the drawn text, so the tests judge what is on screen and not the
    /// counter's inner value. Text that is not a plain whole number throws.
    /// </summary>
    static int Shown(GameUI hud) => int.Parse(hud.ScoreText().Text, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_count_runs_linearly_and_a_new_target_midway_counts_on_from_the_number_on_screen()
    {
        using var s = new BoardScene();
        var hud = s.Controller.GameUI!;
        var n = hud.Part<NumText>("CurrentScore");
        // The arguments are the target, the duration and the delay in seconds; a duration of zero
        // puts the number there at once. The next call counts 300 to 500 in 0.4 seconds, so 400 is
        // due after 0.2.
        n.SetNum(300, 0f, 0f);
        n.SetNum(500, 0.4f, 0f);
        s.Host.StepSeconds(0.2f);
        var half = Shown(hud);
        Assert.InRange(half, 390, 410);
        // From 400, half the way to 800 is 600. Starting again from 300 would give 550 and jumping
        // to the old target first 650, both outside the range below.
        n.SetNum(800, 0.4f, 0f);
        s.Host.StepSeconds(0.2f);
        // Halfway from where it stood (about 400) to 800.
        Assert.InRange(Shown(hud), 590, 610);
        s.Host.StepSeconds(0.25f);
        Assert.Equal((800, 800), (Shown(hud), n.CurrentNumber));
    }

    [Fact]
    public void A_delayed_count_shows_nothing_new_until_its_delay_is_over()
    {
        using var s = new BoardScene();
        var hud = s.Controller.GameUI!;
        var n = hud.Part<NumText>("CurrentScore");
        n.SetNum(0, 0f, 0f);
        n.SetNum(1000, 1f, 0.3f);
        // Just short of the 0.3 second delay. The next wait brings the total to 0.8, which is 0.5
        // into a one second count and so about 500; the last brings it to 1.35, past the end at
        // 1.3.
        s.Host.StepSeconds(0.28f);
        Assert.Equal(0, Shown(hud));
        s.Host.StepSeconds(0.52f);
        Assert.InRange(Shown(hud), 450, 550);
        s.Host.StepSeconds(0.55f);
        Assert.Equal(1000, Shown(hud));
    }

    /// <summary>
    /// Both -1 and 4 lie outside the four lives: they show no marker and raise nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, -1)]
    public void Combo_life_shows_its_one_marker_and_raises_only_its_own_reaction(int val, int raised)
    {
        using var s = new BoardScene();
        var ui = s.Controller.GameUI!;
        var events = new List<int>();
        var combo = ui.GetComponentInChildren<GameUICombo>()!;
        // Each handler adds its own number, so the list tells which reaction was raised and also
        // that it came once.
        combo.UE_ComboLife_0 += () => events.Add(0);
        combo.UE_ComboLife_1 += () => events.Add(1);
        combo.UE_ComboLife_2 += () => events.Add(2);
        combo.UE_ComboLife_3 += () => events.Add(3);
        ui.SetComboText(3);
        ui.SetComboLife(val);
        var active = Enumerable.Range(0, 4).Where(i => ui.Child("ComboLife " + i).ActiveSelf).ToList();
        Assert.Equal(val is >= 0 and <= 3 ? [val] : [], active);
        Assert.Equal(raised >= 0 ? [raised] : [], events);
    }

    [Fact]
    public void The_combo_text_reads_its_multiplier_and_the_widget_goes_once_the_combo_is_over()
    {
        using var s = new BoardScene();
        var ui = s.Controller.GameUI!;
        ui.SetComboText(3);
        ui.SetComboLife(3);
        s.Host.Step();
        Assert.True(s.Host.Renderer.DrewUIText("3x"));
        Assert.True(ui.IsComboShown);
        ui.SetComboLife(0);
        // The widget takes a moment to leave after life 0, so it is checked half a second later.
        s.Host.StepSeconds(0.5f);
        Assert.False(ui.IsComboShown);
        Assert.False(s.Host.Renderer.DrewUIText("3x"));
    }

    [Fact]
    public void The_no_space_notice_lands_its_letters_one_after_another()
    {
        using var s = new BoardScene();
        var ui = s.Controller.GameUI!;
        ui.Set_NoSpaceLeft_Visibility(true);
        var letters = ui.Child("NoSpaceLeft").GetComponentsInChildren<TextCharUI>();
        var counts = new List<int>();
        // Counts the visible letters after each of 40 frames; the first count, the last and the
        // number of different counts together describe the landing.
        for (var i = 0; i < 40; i++)
        {
            s.Host.Step();
            counts.Add(letters.Count(l => l.Child("Letter").ActiveSelf));
        }
        Assert.True(counts[0] <= 1);
        Assert.Equal(letters.Count, counts[^1]);
        // Never all at once: the count climbs through the values in between.
        Assert.True(counts.Distinct().Count() > letters.Count / 2);
        // Hiding and showing starts the landing over: the same letters, all visible a moment ago,
        // must be down to one at most.
        ui.Set_NoSpaceLeft_Visibility(false);
        ui.Set_NoSpaceLeft_Visibility(true);
        s.Host.Step();
        Assert.True(letters.Count(l => l.Child("Letter").ActiveSelf) <= 1);
    }
}
