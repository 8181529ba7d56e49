using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;

namespace Octoblock.Tests.Flow;

/// <summary>A whole classic game in the real flow, from its first tray to the next game, played by pad events alone.</summary>
[Collection("Static")]
public sealed class PadPlaythroughTests
{
    /// <summary>Places shapes with the shoulders, the d-pad and A until <paramref name="until"/> holds; the number placed.</summary>
    static int PlayUntil(FlowGame g, Func<bool> until)
    {
        var placed = 0;
        var grab = g.Host.Runtime.FindObjectOfType<ShapesGrabController>()!;
        for (var round = 0; round < 200 && !until(); round++)
        {
            if (g.Controller.FlowState != FlowState.Playing || !g.Controller.CanGrabShapes())
            {
                g.Step();
                continue;
            }
            // The shoulder picks on until a shape that fits is in hand.
            Shape? held = null;
            BoardIndex? target = null;
            for (var tries = 0; tries < 3 && target is null; tries++)
            {
                g.Host.TapPad(PadButton.RightShoulder);
                held = grab.IsKeyHeld ? grab.CurrentGrabbingShape : null;
                target = held is null ? null : g.FirstFit(held);
            }
            if (held is null || target is not { } at)
            {
                if (held is not null)
                    g.Host.TapPad(PadButton.B);
                g.Step();
                continue;
            }
            while (grab.KeyCell.x != at.x)
                g.Host.TapPad(grab.KeyCell.x < at.x ? PadButton.DPadRight : PadButton.DPadLeft);
            while (grab.KeyCell.y != at.y)
                g.Host.TapPad(grab.KeyCell.y < at.y ? PadButton.DPadUp : PadButton.DPadDown);
            g.Host.TapPad(PadButton.A);
            Assert.True(held.IsAbsorbed, $"{held.ShapeName} at {at.x}, {at.y} was not placed");
            placed++;
        }
        Assert.True(until(), "the game never got there");
        return placed;
    }

    [Fact]
    public void A_classic_game_is_played_through_a_revive_to_its_end_and_into_the_next_by_the_pad_alone()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(store: () =>
        {
            FlowGame.StoreBoard(
                "#.#.#.#.",
                ".#.#.#.#",
                "#.#.#.#.",
                ".#.#.#.#",
                "#.#.#.#.",
                ".#.#.#.#",
                "#.#.#.#.",
                ".#.#.#..");
            FlowGame.StoreTray(ShapeName.OnePoint, ShapeName.OnePoint);
        });
        g.Host.PlugPad();
        var before = g.Board.TileHolders.Count(h => h.CurrentTile is not null);

        // The settings and the pause card, by the pad: B opens the menu, the d-pad walks to CONTROLS, A
        // opens it, B goes back and closes; Start pauses, down to SETTINGS and A plays on with the menu open.
        var settings = g.Controller.Screens!.SettingsUI;
        g.Host.TapPad(PadButton.B);
        Assert.True(settings.IsMenuOpen);
        g.StepSeconds(0.4f);
        var main = settings.Part<UIFocusScope>("Card");
        for (var i = 0; i < 10 && main.Focused != settings.Part<UIButton>("Controls"); i++)
            g.Host.TapPad(PadButton.DPadDown);
        g.Host.TapPad(PadButton.A);
        Assert.Equal(settings.Part<UIFocusScope>("Controls"), settings.OpenPage);
        g.Host.TapPad(PadButton.B);
        Assert.Equal(main, settings.OpenPage);
        g.Host.TapPad(PadButton.B);
        Assert.False(settings.IsMenuOpen);
        g.Host.TapPad(PadButton.Start);
        g.StepSeconds(0.3f);
        Assert.True(g.Host.Runtime.IsPausedByPlayer);
        g.Host.TapPad(PadButton.DPadDown);
        g.Host.TapPad(PadButton.A);
        Assert.False(g.Host.Runtime.IsPaused);
        Assert.True(settings.IsMenuOpen);
        g.StepSeconds(0.4f);
        g.Host.TapPad(PadButton.B);
        Assert.False(settings.IsMenuOpen);

        // Until nothing fits: the revive offer, taken with A; the video plays to its end.
        var placed = PlayUntil(g, () => g.Controller.FlowState == FlowState.ReviveOffer);
        Assert.True(placed >= 2);
        g.StepSeconds(1f);
        g.Host.TapPad(PadButton.A);
        g.StepUntil(() => g.Controller.FlowState == FlowState.Video);
        g.StepUntil(() => g.Controller.FlowState == FlowState.Playing, 30f);

        // The revive's tray played out too, then the next offer is turned down with B.
        placed += PlayUntil(g, () => g.Controller.FlowState == FlowState.ReviveOffer);
        g.StepSeconds(1f);
        g.Host.TapPad(PadButton.B);
        // At once, not when the countdown runs out.
        Assert.NotEqual(FlowState.ReviveOffer, g.Controller.FlowState);
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen, 20f);
        Assert.True(placed >= 3, $"{placed} placed");

        // A on the result card: a new game.
        var ended = g.Controller;
        g.StepSeconds(2f);
        g.Host.TapPad(PadButton.A);
        g.StepUntil(() => SceneController.instance is { } sc && sc != ended && !sc.GameObject.IsDestroyed && sc.FlowState == FlowState.Playing, 30f);
        g.StepUntilPlayable();
        Assert.True(g.Board.TileHolders.Count(h => h.CurrentTile is not null) < before);
        Assert.True(g.Host.Runtime.Input.PadConnected);
    }

    [Fact]
    public void The_tutorial_is_played_through_by_the_pad_alone()
    {
        using var g = new FlowGame();
        g.Launch();
        g.StepUntil(() => g.Controller.FlowState == FlowState.Tutorial);
        g.Host.PlugPad();
        for (var step = 1; step <= 4; step++)
        {
            // The step's shape is picked over its marked cells; A drops it there.
            var done = "SetTutorialStep " + step;
            for (var tries = 0; tries < 20 && !Log.Entries.Any(e => e.Message == done); tries++)
            {
                g.Host.TapPad(PadButton.RightShoulder);
                g.Host.TapPad(PadButton.A);
                g.StepSeconds(0.3f);
            }
            Assert.Contains(Log.Entries, e => e.Message == done);
        }
        g.StepUntil(() => g.Controller.FlowState == FlowState.Playing && g.Controller.IsTutorialDone, 30f);
    }

    [Fact]
    public void A_rebound_hint_key_shows_the_hint_instead_of_H_and_the_pads_Y_shows_one_too()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial();
        g.Host.Runtime.Input.Bindings.BindKey(InputAction.Hint, 0, Key.J);
        g.Host.TapKey(Key.H);
        g.Step();
        Assert.Null(g.Controller.Hint);
        g.Host.TapKey(Key.J);
        g.Step();
        Assert.NotNull(g.Controller.Hint);

        // A grab takes it away; then the pad's button brings the next.
        g.Host.PressAtWorld(g.Tray(0).IndexTilePairs[0].tile.Transform.Position);
        g.Step(2);
        g.Host.ReleaseAndStep();
        Assert.Null(g.Controller.Hint);
        g.StepUntilPlayable();
        g.Host.PlugPad();
        g.Host.TapPad(PadButton.Y);
        g.Step();
        Assert.NotNull(g.Controller.Hint);
        Assert.Equal(1, g.Controller.HintsLeft);
    }
}
