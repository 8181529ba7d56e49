/*
 * Plays the game through key presses: picking a shape from the tray, moving it cell by cell,
 * dropping it or putting it back, and handing it between keys and mouse. The tests give the tray
 * known shapes, send keys through s.Host, and read the result from s.Grab, which holds the shape
 * in hand and its KeyCell, and from the holders, which show the preview and the placed tiles.
 * Shapes fly back to their slots over several frames, so the tests step some time before they
 * compare positions or scales. The settings menu competes for Escape and blocks picking, which
 * several tests cover.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;
using Octoblock.Game.UI;

namespace Octoblock.Tests.Board;

/// <summary>Playing with the keys only, and the keys and the pointer taking turns.</summary>
[Collection("Static")]
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// Sends the keys one after the other as separate taps, so repeated entries count as repeated
    /// steps; Hold below is for a key that stays down.
    /// </summary>
    static void Tap(BoardScene s, params Key[] keys)
    {
        foreach (var k in keys)
            s.Host.TapKey(k);
    }

    /// <summary>
    /// Shows the settings UI and gives it a frame before a test sends it keys. Tests about who owns
    /// Escape need this first, since they read IsMenuOpen from the result.
    /// </summary>
    static SettingsUI Settings(BoardScene s)
    {
        var ui = s.Controller.Screens!.SettingsUI;
        ui.Show();
        s.Host.Step();
        return ui;
    }

    /// <summary>
    /// From (3, 3), two Lefts and an Up give (1, 4). At the edge the origin stops at 6, not 7,
    /// because the 2x2 also needs the next column and row: five Rights and four Ups end at (6, 6).
    /// The first entry of a case is a label for failure messages.
    /// </summary>
    public static TheoryData<string, Key[], int, int> Moves => new()
    {
        // A 2x2 picked on an empty board starts with its origin at (3, 3).
        { "straight drop", [Key.Digit1], 3, 3 },
        { "arrows", [Key.Digit1, Key.Left, Key.Left, Key.Up], 1, 4 },
        { "WASD", [Key.Digit1, Key.D, Key.D, Key.S, Key.S, Key.S], 5, 0 },
        { "held at the edge", [Key.Digit1, Key.Right, Key.Right, Key.Right, Key.Right, Key.Right, Key.Up, Key.Up, Key.Up, Key.Up], 6, 6 },
        { "Tab picks the shape", [Key.Tab, Key.A, Key.A, Key.A, Key.A, Key.A], 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Keys_move_the_shape_cell_by_cell_and_drop_it_where_the_preview_shows(string how, Key[] keys, int x, int y)
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.Sq2x2, TileType.Green);
        Tap(s, keys);
        Assert.Same(shape, s.Grab.CurrentGrabbingShape);
        Assert.True(s.Grab.IsKeyHeld, how);
        // Order sorts the pairs by x and then by y, which is the order of the four expected cells
        // below.
        var shown = s.Board.TileHolders.Where(h => h.IsShallowShown).Select(h => (h.Index.x, h.Index.y)).Order().ToList();
        Assert.Equal([(x, y), (x, y + 1), (x + 1, y), (x + 1, y + 1)], shown);
        s.Host.TapKey(Key.Enter);
        Assert.True(shape.IsAbsorbed, how);
        Assert.False(s.Grab.IsGrabbingTile);
        s.Host.StepSeconds(0.2f);
        // A pair's index is the offset from the shape's origin, so adding the drop cell gives the
        // holder that must now own that same tile object.
        foreach (var pair in shape.IndexTilePairs)
            Assert.Same(pair.tile, s.Holder(x + pair.index.x, y + pair.index.y).CurrentTile);
    }

    /// <summary>
    /// Keeps the key down across frames, which is what makes it repeat. The last Step lets the
    /// release be seen before the caller goes on.
    /// </summary>
    static void Hold(BoardScene s, Key key, float seconds)
    {
        s.Host.Runtime.Input.SetKey(key, true);
        s.Host.StepSeconds(seconds);
        s.Host.Runtime.Input.SetKey(key, false);
        s.Host.Step();
    }

    // Steps come at the press, then at 0.25 s and every 1/16 s after it; the holds sit between steps.
    public static TheoryData<string, Key, float, int, int> Holds => new()
    {
        { "a short hold is one step", Key.Right, 0.2f, 4, 3 },
        { "then it runs", Key.Right, 0.34f, 6, 3 },
        { "WASD runs too", Key.S, 0.34f, 3, 0 },
        { "and stops at the edge", Key.Left, 2f, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_held_arrow_repeats_after_a_moment(string how, Key key, float seconds, int x, int y)
    {
        using var s = new BoardScene();
        s.GiveShape(ShapeName.OnePoint);
        s.Host.TapKey(Key.Digit1);
        // The expected cells in Holds are counted from this starting cell.
        Assert.Equal(new BoardIndex(3, 3), s.Grab.KeyCell);
        // Held for 0.34 s, a key steps at 0, 0.25 and 0.3125 s, so Right goes from x = 3 to 6 and
        // S from y = 3 to 0; the next step would come at 0.375 s. Left for 2 s has time for far
        // more than three steps and must stop at 0.
        Hold(s, key, seconds);
        Assert.True(new BoardIndex(x, y) == s.Grab.KeyCell, $"{how}: at {s.Grab.KeyCell.x}, {s.Grab.KeyCell.y}");
        // Let go, it stays.
        s.Host.StepSeconds(0.5f);
        Assert.True(new BoardIndex(x, y) == s.Grab.KeyCell, how);
    }

    [Fact]
    public void The_repeat_waits_through_a_pause_and_restarts_for_a_new_shape()
    {
        using var s = new BoardScene();
        s.GiveTray((ShapeName.OnePoint, TileType.Red), (ShapeName.OnePoint, TileType.Blue));
        s.Host.TapKey(Key.Digit1);
        var input = s.Host.Runtime.Input;
        input.SetKey(Key.Right, true);
        s.Host.StepSeconds(0.2f);
        // The press itself moved the shape from 3 to 4; 0.2 s is still short of the 0.25 s delay.
        Assert.Equal(4, s.Grab.KeyCell.x);
        s.Host.SetFocused(false);
        // If this second counted towards the hold, the repeats would carry the shape to the right
        // edge.
        s.Host.StepSeconds(1f);
        s.Host.SetFocused(true);
        s.Host.Step();
        Assert.Equal(4, s.Grab.KeyCell.x);
        // 0.2 s before the pause and 0.1 s after: past the delay, one repeat so far.
        s.Host.StepSeconds(0.1f);
        Assert.Equal(5, s.Grab.KeyCell.x);

        // Still held while the other shape is picked: it waits the delay again before running.
        s.Host.TapKey(Key.Digit2);
        // Read after the swap, because the new shape begins at a cell of its own and the held key
        // must not move it yet.
        var start = s.Grab.KeyCell.x;
        s.Host.StepSeconds(0.2f);
        Assert.Equal(start, s.Grab.KeyCell.x);
        // This brings the hold to the full 0.25 s for the new shape, which earns exactly one step.
        s.Host.StepSeconds(0.05f);
        Assert.Equal(start + 1, s.Grab.KeyCell.x);
        input.SetKey(Key.Right, false);
    }

    [Fact]
    public void Space_drops_too_and_the_lines_it_completes_light_up_on_the_way()
    {
        using var s = new BoardScene();
        var row = s.Fill(
            "........",
            "........",
            "........",
            "........",
            "........",
            "........",
            "........",
            "###..###");
        var shape = s.GiveShape(ShapeName.Line2_H, TileType.Yellow);
        Tap(s, Key.Digit1);
        // Brought to the nearest cell of the middle; down to the gap in the bottom row.
        for (var i = 0; i < 8; i++)
            s.Host.TapKey(Key.Down);
        // The shape started at x = 3, right above the gap at 3 and 4, so moving down was enough;
        // the surplus taps are absorbed at y = 0.
        Assert.Equal(new BoardIndex(3, 0), s.Grab.KeyCell);
        // The highlight covers the whole row, including the two cells still empty under the shape.
        Assert.Equal(8, s.Board.TileHolders.Count(h => h.IsPossibleMatchShown));
        // Until the drop, the six tiles already there are shown in the colour of the held shape,
        // as a preview of the clear.
        Assert.All(row, t => Assert.Equal(TileType.Yellow, t.ShownType));
        s.Host.TapKey(Key.Space);
        s.Settle();
        Assert.True(shape.IsAbsorbed);
        // Two points for the cells placed and 20 for one row without a running combo.
        Assert.Equal(2 + 20, ScoreManager.CurrentScore);
        Assert.DoesNotContain(s.Board.TileHolders, h => h.IsShallowShown || h.IsPossibleMatchShown);
    }

    [Fact]
    public void A_refused_drop_and_Escape_both_send_the_shape_back_to_its_slot()
    {
        using var s = new BoardScene();
        s.PlaceTile(0, 0, TileType.Red);
        var shape = s.GiveShape(ShapeName.Sq2x2);
        var slot = shape.Transform.Position;
        var finished = new List<bool>();
        s.Controller.ShapeGrabFinished += (_, ok) => finished.Add(ok);

        // Three Lefts and three Downs bring the square from (3, 3) to (0, 0), onto the red tile,
        // so Enter is refused.
        Tap(s, Key.Digit1, Key.Left, Key.Left, Key.Left, Key.Down, Key.Down, Key.Down, Key.Enter);
        Assert.False(shape.IsAbsorbed);
        Assert.False(s.Grab.IsGrabbingTile);
        // The way back to the slot is animated, so position and scale are compared after it has
        // had time to finish.
        s.Host.StepSeconds(0.3f);
        Assert.Equal(slot, shape.Transform.Position);
        Assert.Equal(new Vector3(Shape.SmallScaleCoef), shape.Transform.LocalScale);

        Tap(s, Key.Digit1, Key.Escape);
        Assert.False(s.Grab.IsGrabbingTile);
        s.Host.StepSeconds(0.3f);
        Assert.Equal(slot, shape.Transform.Position);
        // A refused drop and an Escape raise the event once each, both with false, so listeners
        // cannot tell them apart by the flag.
        Assert.Equal([false, false], finished);
        Assert.True(s.Occupied(0, 0));
        // The refusal places nothing at all, not even on the cells of the square that were free.
        Assert.False(s.Occupied(1, 1));
    }

    [Fact]
    public void Escape_and_Enter_are_the_held_shapes_and_the_screens_otherwise()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.Sq2x2);
        var ui = Settings(s);

        // Put back with Escape: the menu stays shut.
        Tap(s, Key.Digit1, Key.Escape);
        Assert.False(s.Grab.IsGrabbingTile);
        Assert.False(ui.IsMenuOpen);
        // One more frame shows that the Escape which put the shape back is not picked up late by
        // the menu.
        s.Host.Step();
        Assert.False(ui.IsMenuOpen);

        // Nothing in hand: Escape is the menu's, and an open menu allows no pick.
        s.Host.TapKey(Key.Escape);
        Assert.True(ui.IsMenuOpen);
        Tap(s, Key.Digit1, Key.Tab);
        Assert.False(s.Grab.IsGrabbingTile);
        s.Host.StepSeconds(0.4f);
        s.Host.TapKey(Key.Escape);
        Assert.False(ui.IsMenuOpen);

        // Dropped with Enter: still no menu, and the shape is down.
        Tap(s, Key.Digit1, Key.Enter);
        Assert.True(shape.IsAbsorbed);
        Assert.False(ui.IsMenuOpen);
    }

    /// <summary>
    /// Escape with a key-held shape is not among these cases because the test above already covers
    /// it.
    /// </summary>
    public static TheoryData<string, string> MenusOverAHeldShape => new()
    {
        { "mouse", "Escape" },
        { "mouse", "menu opened" },
        { "keys", "menu opened" },
    };

    // A held shape never lands under a menu: Escape puts the mouse's shape back before any menu opens,
    // and a menu that opens anyway (its button, a pause card's Settings) sends either hand's shape back.
    [Theory]
    [MemberData(nameof(MenusOverAHeldShape))]
    public void A_held_shape_goes_back_when_a_menu_would_open_and_no_drop_lands_behind_it(string hand, string how)
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.Sq2x2);
        var slot = shape.Transform.Position;
        var ui = Settings(s);
        var finished = new List<bool>();
        s.Controller.ShapeGrabFinished += (_, ok) => finished.Add(ok);

        if (hand == "mouse")
        {
            // A press alone shows no preview, so the mouse is also moved over the board; with the
            // keys, the pick alone puts the shape over the middle.
            s.Press(shape);
            s.HoverAt(shape, new BoardIndex(3, 3));
        }
        else
        {
            Tap(s, Key.Digit1);
        }
        // Makes sure there is a preview to lose, otherwise its absence further down would prove
        // nothing.
        Assert.Contains(s.Board.TileHolders, h => h.IsShallowShown);
        if (how == "Escape")
        {
            // The held shape uses up this Escape, so the menu has to stay shut, while the other
            // branch opens the menu directly and needs a frame for the shape to be let go.
            s.Host.TapKey(Key.Escape);
            Assert.False(ui.IsMenuOpen);
        }
        else
        {
            ui.OpenMenu();
            s.Host.Step();
        }
        Assert.False(s.Grab.IsGrabbingTile);
        Assert.Equal([false], finished);
        Assert.DoesNotContain(s.Board.TileHolders, h => h.IsShallowShown);

        // The button comes up (or Enter goes down) over the board: nothing lands, the shape is back in its slot.
        if (hand == "mouse")
            s.Host.ReleaseAndStep();
        else
            Tap(s, Key.Enter);
        s.Host.StepSeconds(0.3f);
        Assert.False(shape.IsAbsorbed);
        Assert.DoesNotContain(s.Board.TileHolders, h => h.CurrentTile is not null);
        Assert.Equal(slot, shape.Transform.Position);
        // Still one entry: the release or Enter that comes after the cancel must not report the
        // same grab a second time.
        Assert.Equal([false], finished);

        // With the menu shut (a second Escape after the first is the menu's own) the shape plays on.
        if (!ui.IsMenuOpen)
        {
            s.Host.TapKey(Key.Escape);
            Assert.True(ui.IsMenuOpen);
        }
        // In both cases the menu is open by now, so this Escape closes it and picking is allowed
        // again.
        s.Host.TapKey(Key.Escape);
        Assert.False(ui.IsMenuOpen);
        s.Drop(shape, new BoardIndex(3, 3));
        Assert.True(shape.IsAbsorbed);
    }

    [Fact]
    public void Keys_pick_nothing_while_grabbing_is_not_allowed_or_from_an_empty_slot()
    {
        using var s = new BoardScene();
        var shapes = s.GiveTray((ShapeName.OnePoint, TileType.Red), (ShapeName.Sq2x2, TileType.Blue));
        // Sets the controller's flag without opening a menu, so the test isolates the rule that
        // the flag alone blocks the number keys and Tab.
        s.Controller.SetIsSettingsMenuOpen(true);
        Tap(s, Key.Digit1, Key.Digit2, Key.Tab);
        Assert.False(s.Grab.IsGrabbingTile);
        s.Controller.SetIsSettingsMenuOpen(false);

        // The tray was given two shapes, so the third slot is empty and its key does nothing.
        s.Host.TapKey(Key.Digit3);
        Assert.False(s.Grab.IsGrabbingTile);
        s.Host.TapKey(Key.Digit2);
        Assert.Same(shapes[1], s.Grab.CurrentGrabbingShape);
        // Another number swaps the shape in hand; Tab walks the slots that still hold one.
        s.Host.TapKey(Key.Digit1);
        Assert.Same(shapes[0], s.Grab.CurrentGrabbingShape);
        s.Host.TapKey(Key.Tab);
        Assert.Same(shapes[1], s.Grab.CurrentGrabbingShape);
        // Tab skips the empty third slot and wraps around to the first.
        s.Host.TapKey(Key.Tab);
        Assert.Same(shapes[0], s.Grab.CurrentGrabbingShape);
        // The swapped-out shape returns to its slot and shrinks to tray size there.
        s.Host.StepSeconds(0.3f);
        Assert.Equal(new Vector3(Shape.SmallScaleCoef), shapes[1].Transform.LocalScale);
    }

    [Fact]
    public void The_number_keys_follow_the_slots_as_seen_so_the_tutorials_middle_shape_is_2()
    {
        using var s = new BoardScene();
        var shape = s.Controller.CreateShape(ShapeName.Sq2x2, TileType.Blue);
        var tray = s.Controller.tutorialShapeSetTemplate!.Instantiate(null, SceneLayout.TrayCentre);
        tray.InitShapes([shape]);
        // A single shape in the tutorial tray sits at index 1, which is key 2, and the slots
        // beside it answer null.
        Assert.Equal([null, shape, null], Enumerable.Range(0, 3).Select(tray.ShapeInSlot));

        var shapes = s.GiveTray((ShapeName.OnePoint, TileType.Red), (ShapeName.Sq2x2, TileType.Blue), (ShapeName.Line2_H, TileType.Green));
        Assert.Equal(shapes, Enumerable.Range(0, 3).Select(s.Controller.CurrentShapeSet!.ShapeInSlot));
        s.Drop(shapes[0], new BoardIndex(0, 0));
        // Dropping the first shape leaves a gap; the others do not move up, so they keep their
        // number keys.
        Assert.Equal([null, shapes[1], shapes[2]], Enumerable.Range(0, 3).Select(s.Controller.CurrentShapeSet!.ShapeInSlot));
    }

    [Fact]
    public void A_mouse_press_takes_the_key_held_shape_over_or_sends_it_back()
    {
        using var s = new BoardScene();
        var shapes = s.GiveTray((ShapeName.OnePoint, TileType.Red), (ShapeName.Sq2x2, TileType.Blue));
        var slot = shapes[1].Transform.Position;

        // On the shape in hand: the pointer carries it on and drops it where it is let go.
        s.Host.TapKey(Key.Digit1);
        s.Host.StepSeconds(0.2f);
        s.Press(shapes[0]);
        Assert.Same(shapes[0], s.Grab.CurrentGrabbingShape);
        Assert.False(s.Grab.IsKeyHeld);
        // Once the mouse has the shape, the keys have no say: Enter does not drop it and it stays
        // in hand.
        Tap(s, Key.Left, Key.Enter);
        Assert.Same(shapes[0], s.Grab.CurrentGrabbingShape);
        s.HoverAt(shapes[0], new BoardIndex(6, 1));
        s.Host.ReleaseAndStep();
        Assert.True(s.Occupied(6, 1));

        // Elsewhere: the key-held shape goes back and the press picks what it hit.
        s.Host.StepSeconds(0.5f);
        s.Host.TapKey(Key.Digit2);
        Assert.Same(shapes[1], s.Grab.CurrentGrabbingShape);
        // This point lies beyond the top left corner of the board, where there is no shape to hit,
        // so the press ends the key grab and starts none.
        s.Host.PressAtWorld(new Vector3(-0.8f, 7.8f, 0f));
        Assert.False(s.Grab.IsGrabbingTile);
        s.Host.ReleaseAndStep();
        s.Host.StepSeconds(0.3f);
        Assert.False(shapes[1].IsAbsorbed);
        Assert.Equal(slot, shapes[1].Transform.Position);
        Assert.Equal(new Vector3(Shape.SmallScaleCoef), shapes[1].Transform.LocalScale);
    }

    [Fact]
    public void The_key_hint_shows_until_the_first_placement_and_not_in_later_games()
    {
        using (var s = new BoardScene())
        {
            // The component being enabled is not enough, so the tests here also look at the texts
            // the renderer was given.
            var hint = s.Host.Runtime.FindObjectOfType<KeyHint>()!;
            Assert.True(hint.IsActiveAndEnabled);
            Assert.Contains(s.Host.Renderer.Texts.ToArray(), t => t.Text == KeyHint.Text);
            var shape = s.GiveShape(ShapeName.OnePoint);
            s.Drop(shape, new BoardIndex(2, 2));
            s.Host.StepSeconds(0.8f);
            Assert.DoesNotContain(s.Host.Renderer.Texts.ToArray(), t => t.Text == KeyHint.Text);
            // IsSeen is static and outlives the scene, which is how the rebuilt one below knows to
            // leave the hint out.
            Assert.True(KeyHint.IsSeen);

            // The scene built again (a new game) keeps it away.
            s.Host.LoadScene(() => GameScene.Build(new GameOptions(), autoStart: false));
            // Gives the new scene frames to start and draw in before the hint is looked for.
            s.Host.Step(2);
            Assert.DoesNotContain(s.Host.Renderer.Texts.ToArray(), t => t.Text == KeyHint.Text);
        }
    }
}
