/*
 * Checks what the SceneController offers around the board: when shapes may be grabbed, which
 * feedback players haptics start, how camera shakes move, and that a scene reload replaces the
 * static instances. The tests step the host themselves, so waits and animation lengths are
 * measured in whole frames of the BoardScene.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Board;

[Collection("Static")]
public sealed class ServicesTests
{
    [Fact]
    public void Grabbing_waits_from_a_trays_last_placement_until_the_next_tray_is_in()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.OnePoint);
        // The tray holds this one shape, so the drop empties it and grabbing stops at once.
        s.Drop(shape, new BoardIndex(0, 0));
        Assert.False(s.Controller.CanGrabShapes());
        var waited = s.StepUntil(s.Controller.CanGrabShapes);
        // The wait is 0.15 seconds, with room for whole frames: up to two early and one late.
        Assert.InRange(waited, 0.15 - 2 * BoardScene.Frame, 0.15 + BoardScene.Frame);
        Assert.Equal(3, s.Controller.CurrentShapeSet!.shapes.Count);
    }

    [Fact]
    public void Grabbing_stops_with_the_settings_menu_open_and_after_the_game_is_over()
    {
        using var s = new BoardScene();
        s.GiveShape(ShapeName.OnePoint);
        s.Controller.SetIsSettingsMenuOpen(true);
        Assert.False(s.Controller.CanGrabShapes());
        s.Controller.SetIsSettingsMenuOpen(false);
        Assert.True(s.Controller.CanGrabShapes());
        // Unlike the open menu, which can be closed again, this ends the game and moves the state
        // to Finished.
        s.Controller.SetNoShapeCanFit();
        Assert.Equal(GameState.Finished, s.Controller.GameState);
        Assert.False(s.Controller.CanGrabShapes());
    }

    [Fact]
    public void Haptics_play_the_configured_players_and_nothing_when_switched_off()
    {
        using var s = new BoardScene();
        var c = s.Controller;
        foreach (var t in Enum.GetValues<HapticsType>())
            c.PlayHaptics(t);
        // One pass over the haptics types gives 1 + 1 + 2 + 1 = 5 plays, with the line match
        // player used twice.
        Assert.Equal((1, 1, 2, 1), (c.FeedBack_ShapeDrag.PlayCount, c.FeedBack_ShapeDrop.PlayCount, c.FeedBack_LineMatch.PlayCount, c.FeedBack_LineMatchCombo.PlayCount));

        c.SetIsHapticsActive(false);
        // The default is true, so only a stored false passes.
        Assert.False(DataManager.GetBool(SceneController.Key_IsHapticsActive, true));
        foreach (var t in Enum.GetValues<HapticsType>())
            c.PlayHaptics(t);
        // The total is still 5, so the second pass added no play.
        Assert.Equal(5, c.FeedBack_ShapeDrag.PlayCount + c.FeedBack_ShapeDrop.PlayCount + c.FeedBack_LineMatch.PlayCount + c.FeedBack_LineMatchCombo.PlayCount);
    }

    [Fact]
    public void The_camera_has_three_distinct_shakes_that_end_where_they_began()
    {
        // Fifty steps of 0.01 seconds cover half a second, by which time each shake must be over.
        using var s = new BoardScene(frameTime: 0.01f);
        var cam = Camera.main!.Transform;
        var rest = cam.Position;
        var paths = new List<List<Vector3>>();
        foreach (var state in new[] { "Shake0", "Shake1", "Shake2" })
        {
            s.Controller.CameraAnimator().SetTrigger(state);
            var path = new List<Vector3>();
            for (var i = 0; i < 50; i++)
            {
                s.Host.Step();
                // Kept relative to the resting place, so a zero on one axis means no movement
                // along it.
                path.Add(cam.Position - rest);
            }
            paths.Add(path);
            Assert.Equal(rest, cam.Position);
            Assert.True(path.Max(p => p.Length()) > 0.05f);
        }
        // The first shake moves only sideways, the second only up and down, and the third has at
        // least one frame off both axes.
        Assert.All(paths[0], p => Assert.Equal(0f, p.Y));
        Assert.All(paths[1], p => Assert.Equal(0f, p.X));
        Assert.Contains(paths[2], p => p.X != 0 && p.Y != 0);
    }

    [Fact]
    public void A_shake_draws_one_of_the_three_at_random()
    {
        using var s = new BoardScene(seed: 9);
        var seen = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            s.Controller.ShakeCamera();
            // Read without a step in between, so the trigger has to change the state at once.
            seen.Add(s.Controller.CameraAnimator().CurrentState!);
        }
        Assert.Equal(["Shake0", "Shake1", "Shake2"], seen.Order());
    }

    [Fact]
    public void The_single_controller_and_board_are_found_again_after_a_reload()
    {
        using var s = new BoardScene();
        // The old references are kept for comparison, since the static properties give new objects
        // after the reload.
        var before = (SceneController.instance, Grid.instance);
        s.Host.Runtime.ReloadScene();
        s.Host.Step();
        Assert.NotNull(SceneController.instance);
        Assert.NotSame(before.Item1, SceneController.instance);
        Assert.NotSame(before.Item2, Grid.instance);
        Assert.False(SceneController.instance!.GameObject.IsDestroyed);
    }
}
