/*
 * Follows line clears from the drop to the score, the combo, the popups, the sounds and the
 * removal of the tiles. A test fills lines but for a gap, gives the tray a shape that closes it,
 * drops the shape and steps time. The points for the placed cells count at once and those for the
 * lines after a delay, so the tests call Settle or StepUntil before they read the full score. The
 * combo lives on s.Board as a multiplier and a number of remaining chances, and the HUD, popups
 * and pitch follow it. Place and ReadyOneRowClear hold the set-up that several tests share.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Board;

/// <summary>
/// The score and the saved values are static, so these tests must not run in parallel with other
/// classes that place shapes; a shared xUnit collection rules that out.
/// </summary>
[Collection("Static")]
public sealed class LineClearTests
{
    /// <summary>
    /// Shared by the tests, so they clone it before changing a row. A shallow clone is enough
    /// because strings are immutable.
    /// </summary>
    static readonly string[] Empty = ["........", "........", "........", "........", "........", "........", "........", "........"];

    /// <summary>Drops a shape through the pointer and lets every delayed step of the clear run.</summary>
    static int Place(BoardScene s, ShapeName kind, int x, int y, TileType color = TileType.Blue)
    {
        var before = ScoreManager.CurrentScore;
        // The second shape stays behind, so the drop does not leave the tray empty.
        var shape = s.GiveTray((kind, color), (ShapeName.OnePoint, color))[0];
        s.Drop(shape, new BoardIndex(x, y));
        Assert.True(shape.IsAbsorbed, $"{kind} at ({x}, {y}) was refused");
        s.Settle();
        // Takes off one point per placed cell, so what is returned is the score of the lines
        // alone: 0 when nothing cleared.
        return ScoreManager.CurrentScore - before - shape.IndexTilePairs.Count;
    }

    [Fact]
    public void The_worked_combo_example_scores_and_counts_chances_as_a_player_sees_it()
    {
        using var s = new BoardScene();
        var ui = s.Controller.GameUI!;
        var rows = (string[])Empty.Clone();
        rows[7] = "#######.";
        s.Fill(rows);

        var popups = new List<int>();
        var seen = new HashSet<ComboPopup>();
        var steps = new List<(int Score, int M, int Chances)>();
        void Step(ShapeName kind, int x, int y)
        {
            var score = Place(s, kind, x, y);
            // Add is true the first time a popup is met, so popups still alive from earlier steps
            // are left out. ToList matters: running the query again would find nothing new.
            var fresh = s.All<ComboPopup>().Where(seen.Add).ToList();
            // Records the popup's Coef, 0 for no popup, and -1 for several at once, a value the
            // expected list does not contain.
            popups.Add(fresh.Count == 1 ? fresh[0].Coef : fresh.Count == 0 ? 0 : -1);
            steps.Add((score, s.Board.CurComboMultiplier, s.Board.CurComboRemainingChance));
        }

        Step(ShapeName.OnePoint, 7, 0);             // 1: one row
        Step(ShapeName.OnePoint, 3, 5);             // 2: nothing
        // Fills column 0 but for its bottom cell, which the first clear had emptied, so that step
        // 3 completes it.
        for (var y = 1; y < 8; y++)
            s.PlaceTile(0, y, TileType.Red);
        Step(ShapeName.OnePoint, 0, 0);             // 3: one column
        // Fills rows 1 and 2 up to x = 6, leaving a gap two cells high at x = 7 for the vertical
        // line.
        for (var y = 1; y <= 2; y++)
            for (var x = 0; x < 7; x++)
                s.PlaceTile(x, y, TileType.Red);
        Step(ShapeName.Line2_V, 7, 1);              // 4: two rows
        Step(ShapeName.OnePoint, 5, 6);             // 5, 6, 7: nothing
        Step(ShapeName.OnePoint, 6, 7);
        Step(ShapeName.OnePoint, 1, 6);

        // The multiplier grows by the lines cleared: 1, then 2, then 4 after the double. A clear
        // restores three chances and a miss takes one, so the three misses at the end count 2, 1,
        // 0, and at 0 the multiplier drops to 0 too.
        Assert.Equal([(20, 1, 3), (0, 1, 2), (30, 2, 3), (60, 4, 3), (0, 4, 2), (0, 4, 1), (0, 0, 0)], steps);
        // The first clear brings the multiplier to 1 and shows no popup; popups come with 2 and 4.
        Assert.Equal([0, 0, 2, 4, 0, 0, 0], popups);
        // The HUD followed: it saw the combo of 4 and then its last chance go.
        Assert.Equal(4, ui.ComboMultiplierShown);
        Assert.Equal(0, ui.ComboLifeShown);
        Assert.False(ui.IsComboShown);
    }

    /// <summary>
    /// The combo case clears two rows at once, which starts a combo without an earlier clear. Its
    /// score waits until 0.8 s, behind the popup at 0.2 s; a single line scores at 0.4 s, and its
    /// -1 means that no popup is due.
    /// </summary>
    [Theory]
    [InlineData(true, 0.2, 0.8)]
    [InlineData(false, -1, 0.4)]
    public void A_clear_shows_its_combo_popup_and_then_its_score_on_time(bool combo, double popupAt, double scoreAt)
    {
        using var s = new BoardScene();
        var rows = (string[])Empty.Clone();
        rows[7] = "#######.";
        rows[6] = combo ? "#######." : "........";
        s.Fill(rows);
        var shape = s.GiveShape(combo ? ShapeName.Line2_V : ShapeName.OnePoint);
        s.Press(shape);
        s.HoverAt(shape, new BoardIndex(7, 0));
        var tiles = shape.IndexTilePairs.Count;
        s.Host.ReleaseAndStep();
        // ReleaseAndStep has already moved the clock on by one frame, so that frame is taken off
        // to get the moment of release.
        var released = s.Now - BoardScene.Frame;
        Assert.Equal(tiles, ScoreManager.CurrentScore);

        // -1 stands for not seen yet, which lets the condition below keep the first time of each
        // event and lets the asserts tell that one did not happen.
        double popup = -1, shake = -1, score = -1, scorePopup = -1;
        var triggers = s.Controller.CameraAnimator();
        s.StepUntil(() =>
        {
            var t = s.Now - released;
            if (popup < 0 && s.All<ComboPopup>().Count > 0)
                popup = t;
            if (shake < 0 && triggers.CurrentState is not null)
                shake = t;
            if (score < 0 && ScoreManager.CurrentScore > tiles)
                score = t;
            if (scorePopup < 0 && s.All<LineMatchScore>().Count > 0)
                scorePopup = t;
            return t > 1.5;
        });
        // Events are seen on whole frames, so a time may be off by one frame either way.
        const double frame = BoardScene.Frame;
        if (combo)
        {
            Assert.InRange(popup, popupAt - frame, popupAt + frame);
            Assert.InRange(shake, 0.1 - frame, 0.1 + frame);
        }
        else
        {
            Assert.Equal(-1, popup);
            Assert.Equal(-1, shake);
        }
        Assert.InRange(score, scoreAt - frame, scoreAt + frame);
        Assert.InRange(scorePopup, scoreAt - frame, scoreAt + frame);
        // Two cells and two rows give 2 + 40, one cell and one row give 1 + 20.
        Assert.Equal(tiles + (combo ? 40 : 20), ScoreManager.CurrentScore);
        s.Host.StepSeconds(2f);
        Assert.Empty(s.All<ComboPopup>());
        Assert.Empty(s.All<LineMatchScore>());
    }

    // Roughly half a line of Comfortaa's capitals and digits above and below the anchor.
    const float GlyphHalfHeight = 0.35f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Popups_of_a_top_row_clear_stay_below_the_score_and_the_new_best_notice(bool combo)
    {
        using var s = new BoardScene();
        var rows = (string[])Empty.Clone();
        // The first string is row 7, the one nearest the HUD; the combo case adds row 6.
        rows[0] = "#######.";
        rows[1] = combo ? "#######." : "........";
        s.Fill(rows);
        // The HUD is laid out in screen pixels: its texts above the board, brought into world units.
        s.Controller.NewBestNotice!.SetActive(true);
        s.Host.StepSeconds(0.5f);
        var cam = Camera.main!;
        // Screen y grows downwards, so a text above the board has a smaller Y than the board's top
        // edge, which lies four units above its centre.
        var boardTop = cam.WorldToScreenPoint(SceneLayout.BoardCentre + new Vector3(0f, 4f, 0f)).Y;
        var hud = s.Controller.GameUI!.GameObject.GetComponentsInChildren<UIText>(includeInactive: false)
            .Where(t => t.Chars.Length > 0 && t.GetComponent<UIRect>()!.ScreenRect.Center.Y < boardTop)
            .ToList();
        Assert.Contains(hud, t => t.Text == "NEW BEST!");
        // The lowest edge of the HUD texts in world units. The font size is in layout units, so it
        // is scaled by the ratio of screen to layout height first; half a glyph is then added,
        // which is downwards on the screen. In the world y points up, hence Min.
        var hudFloor = hud.Min(t =>
        {
            var r = t.GetComponent<UIRect>()!;
            var px = t.FontSize * r.ScreenRect.Height / r.LayoutRect.Height;
            return cam.ScreenToWorldPoint(new Vector2(0f, r.ScreenRect.Center.Y + GlyphHalfHeight * px)).Y;
        });

        var shape = s.GiveShape(combo ? ShapeName.Line2_V : ShapeName.OnePoint);
        s.Drop(shape, new BoardIndex(7, combo ? 6 : 7));
        // Collects the highest glyph edge reached over the popups' whole life, since they rise
        // after they appear.
        var ceiling = float.MinValue;
        var texts = new List<TextRenderer>();
        var sawScore = false;
        var sawCombo = false;
        s.StepUntil(() =>
        {
            // Emptied on each check, so its count tells whether any popup text is alive right now.
            texts.Clear();
            foreach (var p in s.All<LineMatchScore>())
            {
                sawScore = true;
                p.GameObject.GetComponentsInChildren(texts, includeInactive: false);
            }
            foreach (var p in s.All<ComboPopup>())
            {
                sawCombo = true;
                p.GameObject.GetComponentsInChildren(texts, includeInactive: false);
            }
            foreach (var t in texts)
                ceiling = Math.Max(ceiling, t.Transform.Position.Y + GlyphHalfHeight * t.FontSize * t.Transform.LossyScale.Y);
            // Without sawScore this would already be true before the first popup appears, and
            // nothing would be measured.
            return sawScore && texts.Count == 0;
        });
        Assert.True(sawScore);
        Assert.Equal(combo, sawCombo);
        Assert.True(ceiling < hudFloor, $"a popup rose to {ceiling:0.00}, into the HUD from {hudFloor:0.00}");
    }

    [Fact]
    public void A_row_and_a_column_together_collect_fifteen_tiles_once_each_from_the_middle_out()
    {
        // Row 3 and column 3 lack just their crossing. Closing it clears 7 + 7 + 1 = 15 tiles.
        using var s = new BoardScene();
        s.Fill(
            "...#....",
            "...#....",
            "...#....",
            "...#....",
            "###.####",
            "...#....",
            "...#....",
            "...#....");
        var shape = s.GiveShape(ShapeName.OnePoint, TileType.Green);
        List<Tile>? collected = null;
        var reported = -1;
        var calls = 0;
        s.Board.TilesCollected += (tiles, score) =>
        {
            // Keeps a copy, so the later checks do not depend on what happens to the passed list
            // after the event.
            collected = [.. tiles];
            reported = score;
            calls++;
        };
        var collectTimes = new Dictionary<Tile, double>();
        // The handlers go on before the drop, while the holders still point at their tiles. The
        // placed tile is not on the board yet and gets its own handler below.
        foreach (var h in s.Board.TileHolders)
            if (h.CurrentTile is { } t)
                t.UE_OnCollet += () => collectTimes[t] = s.Now;
        shape.Tiles[0].UE_OnCollet += () => collectTimes[shape.Tiles[0]] = s.Now;
        s.Drop(shape, new BoardIndex(3, 3));
        var dropped = s.Now - BoardScene.Frame;

        Assert.Equal(1, calls);
        Assert.Equal(15, collected!.Count);
        // The crossing belongs to both lines but must be collected a single time.
        Assert.Equal(15, collected.Distinct().Count());
        Assert.Equal(40, reported);
        // The cells are free again straight after the drop, while the collected tiles are still on
        // their way out.
        Assert.All(s.Board.TileHolders, h => Assert.Null(h.CurrentTile));
        // Plain tiles take the clear's colour at once.
        Assert.All(collected, t => Assert.Equal(TileType.Green, t.ShownType));

        s.Host.StepSeconds(0.3f);
        // Row 3 empties in four steps of 0.06 s from its middle; the crossing went with the row.
        foreach (var x in new[] { 0, 3, 4, 7 })
        {
            var t = collected.Single(c => Grid.GetIndexByPos(c.Transform.Position) == new BoardIndex(x, 3));
            // The cast cuts off the half: x = 3 and 4 give 0, x = 0 and 7 give 3, so the ends of
            // the row leave at 3 × 0.06 = 0.18 s.
            var expected = (int)MathF.Abs(3.5f - x) * 0.06;
            Assert.InRange(collectTimes[t] - dropped, expected - BoardScene.Frame, expected + 2 * BoardScene.Frame);
        }
        s.StepUntil(() => s.All<LineMatchScore>().Count > 0);
        var popup = s.All<LineMatchScore>().Single();
        // With a row and a column cleared together, the popup goes to the centre of the board and
        // not to the middle of either line.
        Assert.Equal(SceneLayout.BoardCentre, popup.Transform.Position);
        Assert.Equal(1 + 40, ScoreManager.CurrentScore);
        s.Settle();
        // A row's flash is turned a quarter and set one cell above the row; a column's stands at its x.
        var flashes = s.All<LineMatchEffect>().OrderBy(f => f.Transform.Rotation).ToList();
        // Sorted by rotation, the row's flash at -90 comes first and the column's at 0 second.
        Assert.Equal(2, flashes.Count);
        Assert.Equal((-90f, new Vector3(0f, 4f, 0f)), (flashes[0].Transform.Rotation, flashes[0].Transform.Position));
        Assert.Equal((0f, new Vector3(3f, 0f, 0f)), (flashes[1].Transform.Rotation, flashes[1].Transform.Position));
        Assert.Equal(s.Controller.GetTileShineColor(TileType.Green), flashes[0].EffectColor);

        // The tiles go two seconds after their send-off, and the placed shape's empty shell with them.
        s.Host.StepSeconds(2.2f);
        Assert.All(collected, t => Assert.True(t.GameObject.IsDestroyed));
        Assert.True(shape.GameObject.IsDestroyed);
        Assert.Empty(s.All<LineMatchEffect>());
    }

    /// <summary>
    /// The middle of a full line is 3.5, halfway between cells 0 and 7; two neighbouring lines put
    /// the other coordinate halfway between them, so rows 4 and 5 give y = 4.5.
    /// </summary>
    public static TheoryData<string, int, int, float, float> ClearedLines => new()
    {
        // The row or rows filled but for the dropped cell, and where the popups must be: on the cells' centres.
        { "row 2", 7, 2, 3.5f, 2f },
        { "rows 4 and 5", 7, 4, 3.5f, 4.5f },
        { "column 3", 3, 7, 3f, 3.5f },
        { "columns 2 and 3", 2, 7, 2.5f, 3.5f },
    };

    [Theory]
    [MemberData(nameof(ClearedLines))]
    public void The_score_popup_and_the_combo_ribbon_sit_on_the_middle_of_the_cleared_lines(string lines, int dropX, int dropY, float x, float y)
    {
        using var s = new BoardScene();
        // The label steers the test: one that starts with column means vertical lines, and one
        // that contains and means two of them. A new case has to be worded accordingly.
        var vertical = lines.StartsWith("column", StringComparison.Ordinal);
        var two = lines.Contains("and", StringComparison.Ordinal);
        for (var k = 0; k < 8; k++)
        {
            // k runs along the line, so it is an x for rows and a y for columns; the place of the
            // dropped shape is left open.
            if (k == (vertical ? dropY : dropX))
                continue;
            for (var w = 0; w < (two ? 2 : 1); w++)
                s.PlaceTile(vertical ? dropX + w : k, vertical ? k : dropY + w, TileType.Red);
        }
        // The shape for two lines lies across them: side by side for columns, upright for rows.
        var shape = s.GiveShape(two ? (vertical ? ShapeName.Line2_H : ShapeName.Line2_V) : ShapeName.OnePoint);
        s.Drop(shape, new BoardIndex(dropX, dropY));
        s.StepUntil(() => s.All<LineMatchScore>().Count > 0);
        // The score popup is put last, so that popups[^1] finds it for the check of its height.
        var popups = s.All<ComboPopup>().Select(p => p.Transform.Position).Concat(s.All<LineMatchScore>().Select(p => p.Transform.Position)).ToList();
        Assert.Equal(two ? 2 : 1, popups.Count);
        // The ribbon may have lifted already; across, both are exactly over the lines' middle.
        Assert.All(popups, p => Assert.Equal(x, p.X, 3));
        Assert.Equal(y, popups[^1].Y, 3);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void The_popup_of_a_quick_second_clear_does_not_land_on_the_first(float apart)
    {
        using var s = new BoardScene();
        for (var x = 0; x < 7; x++)
        {
            s.PlaceTile(x, 0, TileType.Red);
            s.PlaceTile(x, 1, TileType.Red);
        }
        var tray = s.GiveTray((ShapeName.OnePoint, TileType.Blue), (ShapeName.OnePoint, TileType.Blue), (ShapeName.OnePoint, TileType.Blue));
        s.Drop(tray[0], new BoardIndex(7, 0));
        s.StepUntil(() => s.All<LineMatchScore>().Count > 0);
        var first = s.All<LineMatchScore>().Single();
        // A single clear shows its score popup about 0.4 s after the drop, so this wait puts the
        // two drops roughly the given number of seconds apart.
        s.Host.StepSeconds(apart - 0.45f);
        s.Drop(tray[1], new BoardIndex(7, 1));
        // The second clear's popups are fully in; the first's text is gone, or well clear above them.
        s.StepUntil(() => s.All<LineMatchScore>().Count > 1);
        s.Host.StepSeconds(0.3f);
        // The first popup may still exist while it fades, so the new one is found by excluding it.
        var second = s.All<LineMatchScore>().Single(p => p != first);
        var alpha = first.PointsText!.Color.A;
        var rise = first.Transform.Position.Y - second.Transform.Position.Y;
        // Either condition is enough: the first text has all but faded, or it has risen more than
        // 1.6 units above the second.
        Assert.True(alpha < 0.05f || rise > 1.6f, $"the first popup is at alpha {alpha:0.00}, {rise:0.00} above the second");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Clears_of_three_lines_or_more_get_the_big_send_off_and_a_bigger_word(int lines, bool big)
    {
        using var s = new BoardScene();
        for (var y = 0; y < lines; y++)
            for (var x = 0; x < 7; x++)
                s.PlaceTile(x, y, TileType.Red);
        // Picks an upright shape as tall as the number of rows, so that one drop at x = 7
        // completes them together.
        var shape = s.GiveShape(lines switch { 1 => ShapeName.OnePoint, 2 => ShapeName.Line2_V, _ => ShapeName.Line3_V });
        s.Drop(shape, new BoardIndex(7, 0));
        // The effect has to exist straight after the drop, whereas the bigger word arrives with
        // the later score popup.
        Assert.Equal(big, s.All<BigClearEffect>().Count == 1);
        s.StepUntil(() => s.All<LineMatchScore>().Count > 0);
        var popup = s.All<LineMatchScore>().Single();
        Assert.Equal(big, popup.IsBigClear);
        // Gives the word time to finish growing before its final scale is read.
        s.Host.StepSeconds(0.6f);
        Assert.Equal(big ? 1.3f : 1f, popup.WordRoot!.Transform.LocalScale.X, 2);
    }

    /// <summary>Row 0 full but for its last cell, and a tray holding the point that completes it.</summary>
    static Shape ReadyOneRowClear(BoardScene s, TileType color = TileType.Blue)
    {
        for (var x = 0; x < 7; x++)
            s.PlaceTile(x, 0, TileType.Red);
        return s.GiveTray((ShapeName.OnePoint, color), (ShapeName.OnePoint, color))[0];
    }

    /// <summary>
    /// These values rise by 0.2 for each multiplier step above 1: 6 gives 1 + 5 × 0.2 = 2 and 16
    /// gives 4. A multiplier of 40 is held at 4, and with no combo the pitch is 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f, false)]
    [InlineData(1, 1.0f, true)]
    [InlineData(6, 2.0f, true)]
    [InlineData(16, 4.0f, true)]
    [InlineData(40, 4.0f, true)]
    public void Clear_sounds_rise_with_the_combo_between_pitch_one_and_four(int multiplierBefore, float pitch, bool combo)
    {
        using var s = new BoardScene();
        // Sets up a running combo without playing one; adding 0 leaves none, which is the case
        // without the combo sound.
        s.Board.IncreaseComboMultiplier(multiplierBefore);
        var shape = ReadyOneRowClear(s);
        s.Drop(shape, new BoardIndex(7, 0));
        var line = Assert.Single(s.Audio.Plays, p => p.Clip == "LineMatch");
        Assert.Equal(pitch, line.Pitch, 3);
        if (combo)
            Assert.Equal(pitch, Assert.Single(s.Audio.Plays, p => p.Clip == "Combo").Pitch, 3);
        else
            Assert.Equal(0, s.Played("Combo"));
        // One of the two feedbacks plays, depending on the combo, and it takes the place of the
        // plain drop feedback.
        var haptics = combo ? s.Controller.FeedBack_LineMatchCombo : s.Controller.FeedBack_LineMatch;
        Assert.Equal(1, haptics.PlayCount);
        Assert.Equal(0, s.Controller.FeedBack_ShapeDrop.PlayCount);
    }

    [Fact]
    public void A_drop_over_an_occupied_cell_is_refused_and_costs_nothing()
    {
        using var s = new BoardScene();
        var shape = ReadyOneRowClear(s);
        // Brings the combo to a multiplier of 3 with 2 of 3 chances left, so that both a lost and
        // a refilled chance would show.
        s.Board.IncreaseComboMultiplier(3);
        s.Board.SetComboChanceMax();
        s.Board.DecreaseComboChance();
        var slot = shape.Transform.Position;
        s.Drop(shape, new BoardIndex(2, 0));
        Assert.False(shape.IsAbsorbed);
        Assert.Equal(0, ScoreManager.CurrentScore);
        Assert.Equal(2, s.Board.CurComboRemainingChance);
        Assert.Equal(3, s.Board.CurComboMultiplier);
        Assert.Equal(0, s.Played("LineMatch") + s.Played("Combo"));
        // The drop sound plays for a refused shape too, while the drop haptics below stay silent.
        Assert.Equal(1, s.Played("TileDrop"));
        Assert.Equal(0, s.Controller.FeedBack_ShapeDrop.PlayCount);
        Assert.Contains(shape, s.Controller.CurrentShapeSet!.shapes);

        s.Host.StepSeconds(0.2f);
        Assert.Equal(slot, shape.Transform.Position);
        Assert.Equal(new Vector3(Shape.SmallScaleCoef), shape.Transform.LocalScale);
        // Back in the tray, the tiles have their shadow and normal sorting order again, as before
        // the grab.
        Assert.All(shape.Tiles, t => Assert.True(t.Shadow!.ActiveSelf));
        Assert.All(shape.Tiles, t => Assert.Equal(Tile.SortingOrderNormal, t.Face!.SortingOrder));
    }

    [Fact]
    public void A_placement_that_clears_nothing_with_no_combo_leaves_the_combo_and_the_hud_alone()
    {
        using var s = new BoardScene();
        var shape = s.GiveShape(ShapeName.Sq2x2);
        s.Drop(shape, new BoardIndex(3, 3));
        s.Settle();
        Assert.Equal((0, 0), (s.Board.CurComboMultiplier, s.Board.CurComboRemainingChance));
        // -1 means the HUD was not told about a combo at all, unlike the 0 it shows once a combo
        // has run out.
        Assert.Equal(-1, s.Controller.GameUI!.ComboLifeShown);
        Assert.Equal(0, s.Controller.GameUI.ComboMultiplierShown);
        Assert.Equal(1, s.Controller.FeedBack_ShapeDrop.PlayCount);
        Assert.Equal(0, s.Played("LineMatch"));
        Assert.False(s.Board.WasLastAbsorbedShapeAMatch);
    }

    [Fact]
    public void Two_lines_at_once_with_no_combo_start_one_with_a_popup_and_a_shake()
    {
        using var s = new BoardScene();
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 7; x++)
                s.PlaceTile(x, y, TileType.Red);
        var shape = s.GiveShape(ShapeName.Line2_V);
        s.Drop(shape, new BoardIndex(7, 0));
        s.Settle();
        Assert.Equal(2 + 40, ScoreManager.CurrentScore);
        // Two lines take the multiplier from 0 to 2 in one go, which is enough for a popup; a
        // single first line stops at 1.
        Assert.Equal(2, Assert.Single(s.All<ComboPopup>()).Coef);
        Assert.StartsWith("Shake", s.Controller.CameraAnimator().CurrentState);
        Assert.Equal((2, 3), (s.Board.CurComboMultiplier, s.Board.CurComboRemainingChance));
        Assert.Equal(3, s.Controller.GameUI!.ComboLifeShown);
        Assert.True(s.Controller.GameUI.IsComboShown);
        Assert.True(s.Board.WasLastAbsorbedShapeAMatch);
    }

    [Fact]
    public void The_adventure_scores_by_its_table_and_keeps_no_combo()
    {
        using var s = new BoardScene(mode: GameMode.Adventure);
        var one = ReadyOneRowClear(s);
        s.Drop(one, new BoardIndex(7, 0));
        s.Settle();
        // One point for the cell and 10 for the line, where the other mode gives 20.
        Assert.Equal(1 + 10, ScoreManager.CurrentScore);
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 7; x++)
                s.PlaceTile(x, y, TileType.Red);
        var two = s.GiveShape(ShapeName.Line2_V);
        s.Drop(two, new BoardIndex(7, 0));
        s.Settle();
        // 11 from before, two cells, and 30 for two lines from the table.
        Assert.Equal(11 + 2 + 30, ScoreManager.CurrentScore);
        // The adventure saves under its own key and leaves the other mode's saved score untouched.
        Assert.Equal(0, DataManager.GetInt(ScoreManager.Key_CurrentScore));
        Assert.Equal(43, DataManager.GetInt(ScoreManager.Key_AdventureScore));
        Assert.Empty(s.All<ComboPopup>());
        Assert.Null(s.Controller.CameraAnimator().CurrentState);
        Assert.Equal((0, 0), (s.Board.CurComboMultiplier, s.Board.CurComboRemainingChance));
        Assert.All(s.Audio.Plays.Where(p => p.Clip == "LineMatch"), p => Assert.Equal(1f, p.Pitch));
        Assert.Equal(0, s.Played("Combo"));
    }

    /// <summary>
    /// The score grows faster than the number of lines: two give 30, not 20. Counts outside the
    /// table, here 0 and 9, score 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 30)]
    [InlineData(5, 170)]
    [InlineData(8, 600)]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    public void Adventure_line_scores(int lines, int score) => Assert.Equal(score, Grid.GetComboForAdvantureMode(lines));

    [Fact]
    public void Praise_walks_the_list_while_a_combo_lasts_and_starts_over_when_it_ends()
    {
        using var s = new BoardScene();
        var words = new List<LineMatchWord>();
        var seen = new HashSet<LineMatchScore>();
        void Clear()
        {
            var shape = ReadyOneRowClear(s);
            s.Drop(shape, new BoardIndex(7, 0));
            s.Settle();
            // Single with seen.Add demands exactly one popup that was not met in an earlier clear,
            // even if old ones are still alive.
            words.Add(s.All<LineMatchScore>().Single(seen.Add).Word);
        }
        Clear();
        Clear();
        Clear();
        for (var i = 0; i < 3; i++)
        {
            var miss = s.GiveShape(ShapeName.OnePoint);
            // Three single cells at x = 0, 2 and 4 of row 4 complete nothing and use up the
            // combo's three chances.
            s.Drop(miss, new BoardIndex(2 * i, 4));
            s.Settle();
        }
        Clear();
        // The fourth clear begins again with Good because the misses ended the combo.
        Assert.Equal([LineMatchWord.Good, LineMatchWord.Nice, LineMatchWord.Great, LineMatchWord.Good], words);
        Assert.Equal((2, 1, 1), (s.Played("Word_Good"), s.Played("Word_Nice"), s.Played("Word_Great")));
        var last = s.All<LineMatchScore>().Last();
        Assert.Equal("Good!", last.WordText!.Text);
        Assert.Equal(last.WordInfos.First(w => w.word == LineMatchWord.Good).color, last.WordText.Color);
        // The points stand above the popup's anchor and the word below it.
        Assert.True(last.PointsText!.Transform.LocalPosition.Y > 0 && last.WordRoot!.Transform.LocalPosition.Y < 0);
    }

    [Fact]
    public void After_nine_clears_the_words_come_from_the_pool_each_once_per_shuffled_pass()
    {
        using var s = new BoardScene(seed: 5);
        var words = new List<LineMatchWord>();
        var seen = new HashSet<LineMatchScore>();
        var infos = new List<LineMatchWordInfo>();
        // Sixteen clears in a row, with no miss to end the combo, cover the nine fixed words, one
        // pass through the pool and at least one word of the next.
        for (var i = 0; i < 16; i++)
        {
            var shape = ReadyOneRowClear(s);
            s.Drop(shape, new BoardIndex(7, 0));
            s.Settle();
            var popup = s.All<LineMatchScore>().Single(seen.Add);
            infos = [.. popup.WordInfos];
            words.Add(popup.Word);
        }
        // The first nine words follow the list as it stands, without any shuffling.
        Assert.Equal(infos.Take(9).Select(w => w.word), words.Take(9));
        var pool = infos.Skip(9).Select(w => w.word).ToList();
        // The order inside a pass is random, so both sides are sorted: the pass must hold the same
        // words as the pool, without repeats or gaps.
        Assert.Equal(pool.Order(), words.Skip(9).Take(pool.Count).Order());
        // The next pass begins with a fresh shuffle of the same pool.
        Assert.Contains(words[9 + pool.Count], pool);
        // The board's own list still has the words in their listed order after the shuffles.
        Assert.Equal(pool, s.Board.UltimateComboWords);
    }
}
