/*
 * Runs the adventure HUD inside a whole scene and checks what the player sees: goal widgets,
 * flying gem icons, the start panel, the score bar and the fail screen's bar. A test builds a
 * LevelScene with realHud set, calls Start, then moves scene time forward with Step or StepSeconds
 * and reads the widgets, since flights and fills progress as scene time does. Expected times are
 * worked out from flight durations or the fill speed and compared with small margins.
 * LastPositionInFlight finds where an icon was just before it landed and was hidden.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.UI;

namespace Octoblock.Tests.Adventure;

/// <summary>
/// The tests go through static state such as ScoreManager and Camera.main, so they join one xUnit
/// collection; classes in the same collection do not run in parallel.
/// </summary>
[Collection("Static")]
public sealed class AdventureHudTests
{
    /// <summary>
    /// R and B are the gem types, not the plain Red and Blue tiles, because goal widgets belong to
    /// gems.
    /// </summary>
    const TileType R = TileType.Gem_Red;
    const TileType B = TileType.Gem_Blue;

    [Fact]
    public void Three_collected_gems_fly_one_after_another_and_each_arrival_lowers_the_count_to_the_check()
    {
        using var s = new LevelScene(realHud: true, LevelScene.Piece((R, 3), (B, 4)));
        s.Start();
        // The start panel's own goal icons must have landed by now; one still in flight would be
        // counted among the active icons below and break the expected three.
        s.Scene.Host.StepSeconds(2.5f);
        var widget = s.Hud.FindReqUIByType(R)!;
        Assert.Equal(3, widget.CurrentCount);

        var tiles = s.Tiles(R, R, R);
        s.Manager.OnTilesCollected(tiles, 10);
        var icons = widget.Icons.Where(i => i.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, icons.Count);
        var d = icons.Select(i => i.FlightDuration).ToList();

        // Each icon arrives 0.1 s after the one before; the count follows the arrivals, not the clear.
        var counts = new List<int>();
        var arrivals = new List<double>();
        // Arrival times are measured from here, right after the clear, so they include each icon's
        // launch delay as well as its flight.
        var start = s.Scene.Now;
        var last = widget.CurrentCount;
        while (s.Scene.Now - start < 3)
        {
            s.Scene.Host.Step();
            // Only changes are recorded, so two icons landing in one frame would leave a single
            // entry and fail the comparison with 2, 1, 0.
            if (widget.CurrentCount != last)
            {
                last = widget.CurrentCount;
                counts.Add(last);
                arrivals.Add(s.Scene.Now - start);
            }
        }
        Assert.Equal([2, 1, 0], counts);
        // Icon k leaves after 0.1 * k seconds and lands d[k] later. A third icon with a flight of
        // 0.6 s is due at 0.8 s and may land between 0.78 and 0.84 s, which leaves room for whole
        // frames.
        for (var k = 0; k < 3; k++)
            Assert.InRange(arrivals[k], 0.1 * k + d[k] - 0.02, 0.1 * k + d[k] + 0.04);
        Assert.True(widget.Child("Check").ActiveSelf);
        Assert.False(widget.Part<UIText>("Count").Enabled);
        Assert.All(icons, i => Assert.False(i.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_flying_icon_grows_to_twice_its_start_scale_turns_and_lands_on_its_widgets_gem()
    {
        using var s = new LevelScene(realHud: true, LevelScene.Piece((R, 5)));
        s.Start();
        s.Scene.Host.StepSeconds(2.5f);
        var widget = s.Hud.FindReqUIByType(R)!;
        var cell = new Vector3(0f, 0f, 0f);
        var from = Camera.main!.WorldToScreenPoint(cell);
        // The widget's gem picture, on the canvas, while the widget is at rest.
        var target = widget.TileIconRoot!.ScreenCenter;

        var icon = widget.CreateCollectAnim(cell, Vector3.One, 0.2f, updateCount: true)!;
        var d = icon.FlightDuration;
        // The duration comes from the screen distance divided by the speed, so a farther cell
        // means a longer flight, not a faster one.
        Assert.Equal(Vector2.Distance(from, target) / icon.moveSpeed, d, 4);

        // The launch delay is 0.2 s, so after 0.18 s the icon must still sit on its cell at its
        // start scale.
        s.Scene.Host.StepSeconds(0.18f);
        Assert.True(Vector2.Distance(from, icon.CanvasPos) < 0.01f, $"{icon.CanvasPos} is not the cell's {from}");
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
        // The first 0.02 s use up the delay and the rest is a third of the flight, where the icon
        // is near its largest and already turned.
        s.Scene.Host.StepSeconds(0.02f + 0.33f * d);
        Assert.InRange(icon.Transform.LocalScale.X, 1.85f, 2.25f);
        Assert.InRange(icon.Transform.LocalRotation, 1f, 180f);
        // Delay and flight together end at 0.2 + d, so this stops 0.05 s before landing: the icon
        // is still visible and has shrunk almost back to its start scale.
        s.Scene.Host.StepSeconds(0.67f * d - 0.05f);
        Assert.True(icon.GameObject.ActiveSelf);
        Assert.InRange(icon.Transform.LocalScale.X, 0.95f, 1.35f);
        var last = LastPositionInFlight(s, icon);
        Assert.True(Vector2.Distance(target, last) < 2f, $"landed at {last}, the widget's gem is at {target}");
        Assert.Equal(4, widget.CurrentCount);
    }

    [Fact]
    public void A_camera_shake_moves_the_board_but_not_the_hud_and_a_gem_in_flight_still_lands_on_its_widget()
    {
        using var s = new LevelScene(realHud: true, LevelScene.Piece((R, 5), (B, 3)));
        s.Start();
        s.Scene.Host.StepSeconds(2.5f);
        var widget = s.Hud.FindReqUIByType(B)!;
        var cam = Camera.main!;
        var rest = cam.Transform.Position;
        UIRect[] hud = [widget.GetComponent<UIRect>()!, s.Hud.LevelText().GetComponent<UIRect>()!, s.Hud.LevelScoreText().GetComponent<UIRect>()!];
        var before = hud.Select(r => r.ScreenRect).ToList();
        var target = widget.TileIconRoot!.ScreenCenter;
        var cell = new Vector3(6f, 1f, 0f);
        var cellBefore = cam.WorldToScreenPoint(cell);

        // The icon is created before the shake begins, so its start point is taken while the
        // camera is at rest.
        var icon = widget.CreateCollectAnim(cell, Vector3.One, 0f, updateCount: true)!;
        s.Scene.Controller.ShakeCamera();
        var cellMoved = 0f;
        var last = icon.CanvasPos;
        // The limit of 200 frames ends the loop even if the icon never lands; the assertion after
        // it then fails instead of the test hanging.
        for (var frame = 0; frame < 200 && icon.GameObject.ActiveSelf; frame++)
        {
            // The position is read before the step because that step may land and hide the icon.
            last = icon.CanvasPos;
            s.Scene.Host.Step();
            cellMoved = MathF.Max(cellMoved, Vector2.Distance(cellBefore, cam.WorldToScreenPoint(cell)));
            if (icon.GameObject.ActiveSelf)
                Assert.Equal(before, hud.Select(r => r.ScreenRect));
        }

        // The shake was real: the board's cells moved on screen by several pixels.
        Assert.InRange(cellMoved, 5f, 40f);
        // The comparison is exact: a shake that left even a small offset behind would fail here.
        Assert.Equal(rest, cam.Transform.Position);
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.True(Vector2.Distance(target, last) < 2f, $"landed at {last}, the widget's gem is at {target}");
        Assert.Equal(2, widget.CurrentCount);
    }

    // The icon's canvas centre in the last frame before it lands (a landed icon is hidden and no longer laid out).
    static Vector2 LastPositionInFlight(LevelScene s, CollectibleIM icon)
    {
        var last = icon.CanvasPos;
        // An icon that is still flying after 200 frames fails the assertion below, so a returned
        // position belongs to a flight that really ended.
        for (var frame = 0; frame < 200 && icon.GameObject.ActiveSelf; frame++)
        {
            last = icon.CanvasPos;
            s.Scene.Host.Step();
        }
        Assert.False(icon.GameObject.ActiveSelf);
        return last;
    }

    [Fact]
    public void The_start_panel_shows_the_goals_then_they_fly_to_the_row_without_changing_the_counts()
    {
        using var s = new LevelScene(realHud: true, LevelScene.Piece((R, 6), (B, 2)));
        s.Start();
        var panel = s.Hud.StartPanel();

        // Times add up from Start: the panel is hidden at 0 s, shown at 0.3 s, has goals in flight
        // at 1.3 s and is gone at 1.8 s. At 3.3 s the counts are still 6 and 2.
        Assert.False(panel.ActiveSelf);
        s.Scene.Host.StepSeconds(0.3f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal([R, B], s.Hud.LevelReqUis.Select(w => w.Type));
        s.Scene.Host.StepSeconds(1.0f);
        Assert.Contains(s.Hud.LevelReqUis[0].Icons, i => i.GameObject.ActiveSelf);
        s.Scene.Host.StepSeconds(0.5f);
        Assert.False(panel.ActiveSelf);
        s.Scene.Host.StepSeconds(1.5f);
        Assert.Equal([6, 2], s.Hud.LevelReqUis.Select(w => w.CurrentCount));
        Assert.Null(s.Hud.CurrentLevelScore);
    }

    [Fact]
    public void A_score_level_shows_the_bar_alone_and_the_bar_follows_the_score()
    {
        using var s = new LevelScene(realHud: true, LevelScene.Score(400));
        s.Start();
        var bar = s.Hud.CurrentLevelScore!;

        Assert.Empty(s.Hud.LevelReqUis);
        // 100 of 400 points put the slider at 0.25, while the fill picture stands at 0.175: the
        // two values are on different scales and must not be swapped.
        ScoreManager.SetCurrentScore(100);
        Assert.Equal(0.25f, bar.SliderValue, 4);
        Assert.Equal(0.175f, bar.FillAmount, 4);
        Assert.Equal("100", bar.currentScoreTxt!.Text);
        Assert.Equal("400", bar.maxScoreTxt!.Text);
        // The start panel's copy flies onto the bar and is gone afterwards.
        s.Scene.Host.StepSeconds(3f);
        Assert.Single(s.Scene.All<LevelScoreUI>());
    }

    /// <summary>
    /// A count below zero is held at 0, so -2 gives the same result as 0. The text is still set to
    /// "0" then, but it is switched off and the check takes its place.
    /// </summary>
    [Theory]
    [InlineData(-2, "0", true)]
    [InlineData(0, "0", true)]
    [InlineData(7, "7", false)]
    public void A_goal_widget_shows_its_count_or_the_check(int count, string text, bool check)
    {
        using var s = new LevelScene(realHud: true, LevelScene.Piece((R, 5)));
        s.Start();
        var widget = s.Hud.FindReqUIByType(R)!;

        widget.SetCount(count);

        Assert.Equal(Math.Max(count, 0), widget.CurrentCount);
        Assert.Equal(text, widget.Part<UIText>("Count").Text);
        Assert.Equal(check, widget.Child("Check").ActiveSelf);
        Assert.Equal(!check, widget.Part<UIText>("Count").Enabled);
    }

    [Fact]
    public void The_adventure_hud_shows_the_level_and_its_score_instead_of_the_classic_scores()
    {
        // The level score shown is the level's start score plus the points of this game: 1500 +
        // 120 = 1620.
        var level = LevelScene.Score(900, startScore: 1500);
        using var s = new LevelScene(realHud: true, level);
        s.Start();
        s.Hud.ShowMode();
        ScoreManager.SetCurrentScore(120);
        s.Scene.Settle();

        Assert.True(s.Hud.adventureModeUI!.ActiveSelf);
        Assert.All(s.Hud.normalModeUI, go => Assert.False(go.ActiveSelf));
        // Assert.All passes on an empty list, so this makes sure that there was an object to
        // check.
        Assert.Single(s.Hud.normalModeUI);
        Assert.Equal("LEVEL 1", s.Hud.LevelText().Text);
        Assert.Equal(1620, s.Hud.LevelScore().CurrentNumber);
    }

    [Fact]
    public void A_gem_collected_during_the_start_panel_still_lowers_the_count_and_the_panels_flight_does_not()
    {
        using var s = new LevelScene(realHud: true, LevelScene.Piece((R, 6)));
        s.Start();
        var widget = s.Hud.FindReqUIByType(R)!;
        // A clear just before the panel's goals fly off; its gem lands after their flight has begun.
        s.Scene.Host.StepSeconds(1.2f);
        s.Manager.OnTilesCollected(s.Tiles(R), 10);
        s.Scene.Host.StepSeconds(3f);

        // The stored goal and the widget must agree at 6 - 1 = 5; a panel icon that counted as a
        // collected gem would bring the widget lower.
        Assert.Equal(5, s.Manager.CurrentLevelGoals[0].TargetCount);
        Assert.Equal(5, widget.CurrentCount);
    }

    [Fact]
    public void A_lost_score_level_fills_the_fail_screens_bar_after_a_pause_at_300_points_a_second()
    {
        using var s = new LevelScene(realHud: true, LevelScene.Score(600));
        s.Start();
        var fail = s.Scene.Controller.Screen<Adventure_FailUI>();

        // The maximum comes first and the reached score second, the other way round from
        // ILevelGoalsView.AddLevelScore.
        fail.AddLevelScore(600, 150);
        var bar = fail.ShownScore!;
        var seen = new List<(double T, int Score)>();
        var start = s.Scene.Now;
        // The loop runs past 1.02 s so that the last search below finds an entry.
        while (s.Scene.Now - start < 1.3)
        {
            s.Scene.Host.Step();
            seen.Add((s.Scene.Now - start, int.Parse(bar.currentScoreTxt!.Text, System.Globalization.CultureInfo.InvariantCulture)));
        }

        Assert.All(seen.Where(p => p.T < 0.49), p => Assert.Equal(0, p.Score));
        // The bar waits 0.5 s and then gains 300 points a second: about 75 points at 0.75 s, and
        // the full 150 at 1.0 s.
        Assert.InRange(seen.First(p => p.T >= 0.75).Score, 60, 90);
        Assert.Equal(150, seen.First(p => p.T >= 1.02).Score);
        Assert.Equal(0.25f, bar.SliderValue, 4);
        Assert.Equal("600", bar.maxScoreTxt!.Text);
    }
}
