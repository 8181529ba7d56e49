/*
 * Turns a board into a tray of three shapes. The constructor first precomputes, for the 512
 * fillings of a 3 × 3 block, which shape to put where. Horizontal and Vertical then sweep a clone
 * of the board, look blocks up in those tables, and record proposals grouped into bands with
 * points. GetBestShapes sorts both runs and lets AddBest and BadShape fill the tray by the
 * configured rules, topping it up from the base set. The order and number of random draws are part
 * of the result, so moving a draw or a short-circuit changes the output for a given seed.
 */
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Daily;
using Octoblock.Game.Dev;
using Octoblock.Game.Editor;
using Octoblock.Game.Flow;
using Octoblock.Game.Generation;
using Octoblock.Game.Host;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Replays;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.Shapes;
using Octoblock.Game.Stats;
using Octoblock.Game.Trials;
using Octoblock.Game.UI;

namespace Octoblock.Tests.Generation;

/// <summary>
/// A second, deliberately plain implementation of the generator's rules: 8 × 8 bool arrays, 3 × 3
/// bool arrays, lists and the framework's own sort, written from the rules' wording and sharing no
/// code with the game's generator beyond the template lists and the random source.
/// </summary>
internal sealed class ReferenceGenerator
{
    /// <summary>
    /// Index is the position in the full template list. X and Y are offsets of 0 to 2 inside a
    /// block for pattern table entries, but board coordinates for proposals in a run.
    /// </summary>
    public readonly record struct Info(ShapeName Kind, int Index, int X, int Y);

    /// <summary>
    /// Indices point into the owning run's Infos. Points count the cells in the completed lines
    /// that were filled before the shapes were proposed, so a band laid on empty lines scores 0.
    /// </summary>
    public sealed record Band(List<int> Indices, int Lines, int Points);

    /// <summary>
    /// Infos only grows while a run is built and sorting reorders Bands alone, which keeps the
    /// bands' indices valid.
    /// </summary>
    public sealed class Run
    {
        public List<Info> Infos { get; } = [];
        public List<Band> Bands { get; } = [];
    }

    public sealed class Board
    {
        /// <summary>
        /// The first index is the column x and the second the row y.
        /// </summary>
        public bool[,] T = new bool[8, 8];

        public Board Clone() => new() { T = (bool[,])T.Clone() };

        public bool RowFull(int r) { for (var x = 0; x < 8; x++) if (!T[x, r]) return false; return true; }
        public bool ColFull(int c) { for (var y = 0; y < 8; y++) if (!T[c, y]) return false; return true; }
        public bool RowEmpty(int r) { for (var x = 0; x < 8; x++) if (T[x, r]) return false; return true; }
        public bool ColEmpty(int c) { for (var y = 0; y < 8; y++) if (T[c, y]) return false; return true; }
        public int RowCount(int r) { var n = 0; for (var x = 0; x < 8; x++) if (T[x, r]) n++; return n; }
        public int ColCount(int c) { var n = 0; for (var y = 0; y < 8; y++) if (T[c, y]) n++; return n; }
        public int Filled() { var n = 0; foreach (var b in T) if (b) n++; return n; }

        /// <summary>
        /// The corner must lie within 0 to 5 on both axes, or the block runs off the array.
        /// </summary>
        public bool BlockFull(int x, int y)
        {
            for (var i = 0; i < 3; i++) for (var j = 0; j < 3; j++) if (!T[x + i, y + j]) return false;
            return true;
        }

        /// <summary>
        /// Makes no check of its own: cells already filled stay filled, and a cell off the board
        /// throws.
        /// </summary>
        public void Place(ShapeTemplate s, int x, int y)
        {
            foreach (var o in s.indexOffsets) T[x + o.x, y + o.y] = true;
        }

        /// <summary>
        /// The largest offsets reject an overhang early, such as a shape three wide at x = 6, since
        /// 6 + 2 &gt; 7. The loop then checks each cell for the remaining bounds and for overlap.
        /// </summary>
        public bool CanPlace(ShapeTemplate s, int x, int y)
        {
            var mx = 0; var my = 0;
            foreach (var o in s.indexOffsets) { mx = Math.Max(mx, o.x); my = Math.Max(my, o.y); }
            if (x + mx > 7 || y + my > 7) return false;
            foreach (var o in s.indexOffsets)
            {
                int cx = x + o.x, cy = y + o.y;
                if (cx < 0 || cx > 7 || cy < 0 || cy > 7) return false;
                if (T[cx, cy]) return false;
            }
            return true;
        }

        public bool CanPlaceAnywhere(ShapeTemplate s)
        {
            for (var x = 0; x < 8; x++) for (var y = 0; y < 8; y++) if (CanPlace(s, x, y)) return true;
            return false;
        }

        public static Board FromTable(Table t)
        {
            var b = new Board();
            for (var x = 0; x < 8; x++) for (var y = 0; y < 8; y++) b.T[x, y] = t[x, y];
            return b;
        }
    }

    readonly IReadOnlyList<ShapeTemplate> _templates;
    /// <summary>
    /// Order matters: when two shapes rank equal in BuildPatterns, the one met first stays.
    /// </summary>
    readonly IReadOnlyList<ShapeTemplate> _notLong;

    public Info[] LToR { get; } = new Info[512];
    public Info[] BToT { get; } = new Info[512];

    /// <summary>
    /// BadShape draws its fallback with a fixed range of 15, the length of this list, so the two
    /// must change together. The order decides which shape a draw maps to.
    /// </summary>
    public static readonly ShapeName[] BadShapes =
    [
        ShapeName.Sq3x3, ShapeName.Rect2x3_H, ShapeName.Rect2x3_V, ShapeName.S_H, ShapeName.S_V,
        ShapeName.T_B, ShapeName.T_L, ShapeName.T_R, ShapeName.T_T, ShapeName.S_HL,
        ShapeName.S_VL, ShapeName.BigL_BL, ShapeName.BigL_BR, ShapeName.BigL_TL, ShapeName.BigL_TR,
    ];

    public ReferenceGenerator(IReadOnlyList<ShapeTemplate> templates, IReadOnlyList<ShapeTemplate> notLong)
    {
        _templates = templates;
        _notLong = notLong;
        // Needs both lists assigned, as it reads the candidates from one and looks indices up in
        // the other.
        BuildPatterns();
    }

    int IndexOf(ShapeName k)
    {
        for (var i = 0; i < _templates.Count; i++) if (_templates[i].ShapeName == k) return i;
        // An unknown kind gives -1, which makes TemplateOf throw when it indexes the list.
        return -1;
    }

    ShapeTemplate TemplateOf(ShapeName k) => _templates[IndexOf(k)];

    Info MakeInfo(ShapeName k, int x, int y) => new(k, IndexOf(k), x, y);

    // ---- 3 × 3 pattern tables ----

    static bool[,] Pattern(int p)
    {
        // Cell (dx, dy) is bit dx + 3 * dy. Code 5 has bits 0 and 2 set, so cells (0, 0) and (2,
        // 0) are filled. Code() uses the same layout, which is what makes the table lookups valid.
        var a = new bool[3, 3];
        for (var dx = 0; dx < 3; dx++) for (var dy = 0; dy < 3; dy++) a[dx, dy] = (p & (1 << (dx + 3 * dy))) != 0;
        return a;
    }

    static bool Accommodates(ShapeTemplate s, bool[,] part, int x, int y)
    {
        // As in CanPlace but within a block, whose highest index is 2: a shape two wide does not
        // fit at x = 2.
        var mx = 0; var my = 0;
        foreach (var o in s.indexOffsets) { mx = Math.Max(mx, o.x); my = Math.Max(my, o.y); }
        if (x + mx > 2 || y + my > 2) return false;
        foreach (var o in s.indexOffsets) if (part[x + o.x, y + o.y]) return false;
        return true;
    }

    /// <summary>
    /// Tries each candidate at each position of each pattern. LToR favours completing columns from
    /// the left and BToT completing rows from row 0. A shape that fills the block exactly wins both
    /// tables at once.
    /// </summary>
    void BuildPatterns()
    {
        for (var p = 0; p < 512; p++)
        {
            // The starting entries remain when nothing better is found, as for code 511, where no
            // shape has room.
            var lEntry = new Info(ShapeName.OnePoint, 0, 0, 0);
            var bEntry = new Info(ShapeName.OnePoint, 0, 0, 0);
            var part = Pattern(p);
            var n = 0;
            foreach (var b in part) if (b) n++;
            var candidates = new List<ShapeTemplate>();
            // A shape with more cells than the block has free can never fit, so it is dropped
            // before the position loops.
            foreach (var t in _notLong) if (t.indexOffsets.Count + n <= 9) candidates.Add(t);
            int bestL = 0, bestLSize = 0, bestB = 0, bestBSize = 0;
            var ended = false;
            for (var py = 0; py <= 2 && !ended; py++)
            {
                for (var px = 0; px <= 2 && !ended; px++)
                {
                    foreach (var k in candidates)
                    {
                        if (!Accommodates(k, part, px, py)) continue;
                        var size = k.indexOffsets.Count;
                        // The shape does not overlap the pattern, so filled plus new cells equal
                        // to nine means a full block. The flag is needed because break leaves just
                        // the innermost loop.
                        if (n + size == 9)
                        {
                            lEntry = bEntry = new Info(k.ShapeName, 0, px, py);
                            ended = true;
                            break;
                        }
                        var cover = (bool[,])part.Clone();
                        foreach (var o in k.indexOffsets) cover[px + o.x, py + o.y] = true;
                        bool Col(int c) => cover[c, 0] && cover[c, 1] && cover[c, 2];
                        bool Row(int r) => cover[0, r] && cover[1, r] && cover[2, r];
                        // Counts complete columns from the left without gaps: columns 0 and 2 full
                        // but 1 open gives 1. Three is impossible here, because a full block has
                        // already ended the search.
                        var l = !Col(0) ? 0 : !Col(1) ? 1 : 2;
                        var b = !Row(0) ? 0 : !Row(1) ? 1 : 2;
                        // For equal column counts the larger shape wins. The test is strict, so a
                        // later shape of the same size does not replace an earlier one.
                        if (l > bestL || (l == bestL && size > bestLSize))
                        {
                            lEntry = new Info(k.ShapeName, 0, px, py);
                            bestL = l;
                            bestLSize = size;
                        }
                        // The tie rule is reversed here: for equal row counts the smaller shape
                        // wins.
                        if (b > bestB || (b == bestB && size < bestBSize))
                        {
                            bEntry = new Info(k.ShapeName, 0, px, py);
                            bestB = b;
                            bestBSize = size;
                        }
                    }
                }
            }
            // Entries carry index 0 during the search, and the real template index is filled in
            // once the winner is known.
            LToR[p] = lEntry with { Index = IndexOf(lEntry.Kind) };
            BToT[p] = bEntry with { Index = IndexOf(bEntry.Kind) };
        }
    }

    static int Code(Board w, int x, int y)
    {
        // Inverse of Pattern. Each cell has its own bit, so adding is the same as combining with
        // OR. The block's corner must be within 0 to 5.
        var code = 0;
        for (var dx = 0; dx < 3; dx++) for (var dy = 0; dy < 3; dy++) if (w.T[x + dx, y + dy]) code += 1 << (dx + 3 * dy);
        return code;
    }

    // ---- best-fit runs ----

    void Propose(Board w, Run r, ShapeTemplate s, int x, int y)
    {
        // Marks the working board straight away, so the blocks examined next already see this
        // shape as filled.
        w.Place(s, x, y);
        r.Infos.Add(MakeInfo(s.ShapeName, x, y));
    }

    void Propose(Board w, Run r, ShapeName k, int x, int y) => Propose(w, r, TemplateOf(k), x, y);

    List<int> From(Run r, int start)
    {
        // Collects what was proposed since start, so it has to be called right after a band's
        // proposals and before the next band adds its own.
        var l = new List<int>();
        for (var i = start; i < r.Infos.Count; i++) l.Add(i);
        return l;
    }

    /// <summary>
    /// Accepts lengths 1 to 5 and throws otherwise. FillRow stays in that range because it starts
    /// on an empty cell and stops counting at five.
    /// </summary>
    static ShapeName HorizLine(int n) => n switch
    {
        1 => ShapeName.OnePoint,
        2 => ShapeName.Line2_H,
        3 => ShapeName.Line3_H,
        4 => ShapeName.Line4_H,
        5 => ShapeName.Line5_H,
        _ => throw new InvalidOperationException(),
    };

    static ShapeName VertLine(int n) => n switch
    {
        1 => ShapeName.OnePoint,
        2 => ShapeName.Line2_V,
        3 => ShapeName.Line3_V,
        4 => ShapeName.Line4_V,
        5 => ShapeName.Line5_V,
        _ => throw new InvalidOperationException(),
    };

    /// <summary>
    /// Sweeps starting rows 0 to 5, and each step may fill up to three rows. Proposals change the
    /// clone w, while s stays as it was for counting points. Rows filled by one band are seen as
    /// full by the next.
    /// </summary>
    public Run Horizontal(Board s)
    {
        var w = s.Clone();
        var r = new Run();
        for (var row = 0; row <= 5; row++)
        {
            var start = r.Infos.Count;
            // Three empty rows are tiled across the full width: columns 0 to 2, 3 to 5 and 6 to 7.
            // No cell was filled before, hence 0 points.
            if (w.RowEmpty(row) && w.RowEmpty(row + 1) && w.RowEmpty(row + 2))
            {
                Propose(w, r, ShapeName.Sq3x3, 0, row);
                Propose(w, r, ShapeName.Sq3x3, 3, row);
                Propose(w, r, ShapeName.Rect2x3_V, 6, row);
                r.Bands.Add(new Band(From(r, start), 3, 0));
                continue;
            }
            // Row 5 is the last start, so rows 6 and 7 get no start of their own. The shortcuts
            // that handle just one or two rows are therefore bypassed here, and the block sweep
            // covers all three rows.
            if (row != 5)
            {
                if (w.RowFull(row)) continue;
                if (w.RowEmpty(row) && w.RowEmpty(row + 1))
                {
                    Propose(w, r, ShapeName.Rect2x3_H, 0, row);
                    Propose(w, r, ShapeName.Rect2x3_H, 3, row);
                    Propose(w, r, ShapeName.Sq2x2, 6, row);
                    r.Bands.Add(new Band(From(r, start), 2, 0));
                    continue;
                }
                // Also catches an empty row whose neighbour is not empty, since the two-row case
                // above did not apply.
                if (w.RowCount(row) <= 1)
                {
                    FillRow(w, r, row);
                    continue;
                }
            }
            // The budget is shared by the whole band, not renewed per block. Once spent, the sweep
            // moves on even from a block that still has gaps.
            var retries = 10;
            for (var bx = 0; bx <= 5; bx++)
            {
                // With the left column complete, the block can move right. At bx = 5 this is not
                // allowed, because columns 6 and 7 belong to no later block.
                if (bx != 5 && w.T[bx, row] && w.T[bx, row + 1] && w.T[bx, row + 2]) continue;
                var code = Code(w, bx, row);
                if (code == 511) continue;
                var e = LToR[code];
                Propose(w, r, _templates[e.Index], bx + e.X, row + e.Y);
                // Stepping back cancels the loop's increment, so the same block is looked up again
                // with the new shape in place until it is full or the budget is gone.
                if (retries >= 1 && !w.BlockFull(bx, row))
                {
                    retries--;
                    bx--;
                }
            }
            // Fullness is read from w but points from s. A row that held five cells and was
            // completed by proposals earns 5, not 8. At row 5 the band is added even if nothing
            // was proposed.
            int lines = 0, points = 0;
            for (var y = row; y <= row + 2; y++)
                if (w.RowFull(y)) { lines++; points += s.RowCount(y); }
            r.Bands.Add(new Band(From(r, start), lines, points));
        }
        return r;
    }

    /// <summary>
    /// Proposes up to three lines from left to right. An empty row takes lengths 5 and 3, and the
    /// third pass finds no gap. With one cell at x = 6 the lengths are 5, 1 and 1, so three are
    /// enough for the rows Horizontal sends here.
    /// </summary>
    public void FillRow(Board w, Run r, int row)
    {
        var start = r.Infos.Count;
        var points = w.RowCount(row);
        for (var n = 0; n < 3; n++)
        {
            var x = -1;
            for (var i = 0; i < 8; i++) if (!w.T[i, row]) { x = i; break; }
            if (x < 0) continue;
            var run = 0;
            while (x + run < 8 && !w.T[x + run, row] && run < 5) run++;
            Propose(w, r, HorizLine(run), x, row);
        }
        // Marks the row filled regardless of what the lines covered. With cells at 1, 3 and 5,
        // three single points go to 0, 2 and 4, and columns 6 and 7 are marked without a proposal.
        for (var i = 0; i < 8; i++) w.T[i, row] = true;
        r.Bands.Add(new Band(From(r, start), 1, points));
    }

    /// <summary>
    /// Horizontal with the axes exchanged: bands are up to three columns wide, blocks advance along
    /// y, and the lookup uses BToT, which favours completing rows from row 0.
    /// </summary>
    public Run Vertical(Board s)
    {
        var w = s.Clone();
        var r = new Run();
        for (var col = 0; col <= 5; col++)
        {
            var start = r.Infos.Count;
            if (w.ColEmpty(col) && w.ColEmpty(col + 1) && w.ColEmpty(col + 2))
            {
                Propose(w, r, ShapeName.Sq3x3, col, 0);
                Propose(w, r, ShapeName.Sq3x3, col, 3);
                Propose(w, r, ShapeName.Rect2x3_H, col, 6);
                r.Bands.Add(new Band(From(r, start), 3, 0));
                continue;
            }
            // Column 5 is the last start, so the shortcuts are skipped for the same reason as at
            // row 5.
            if (col != 5)
            {
                if (w.ColFull(col)) continue;
                if (w.ColEmpty(col) && w.ColEmpty(col + 1))
                {
                    Propose(w, r, ShapeName.Rect2x3_V, col, 0);
                    Propose(w, r, ShapeName.Rect2x3_V, col, 3);
                    Propose(w, r, ShapeName.Sq2x2, col, 6);
                    r.Bands.Add(new Band(From(r, start), 2, 0));
                    continue;
                }
                if (w.ColCount(col) <= 1)
                {
                    FillCol(w, r, col);
                    continue;
                }
            }
            var retries = 10;
            for (var by = 0; by <= 5; by++)
            {
                if (by != 5 && w.T[col, by] && w.T[col + 1, by] && w.T[col + 2, by]) continue;
                var code = Code(w, col, by);
                if (code == 511) continue;
                var e = BToT[code];
                Propose(w, r, _templates[e.Index], col + e.X, by + e.Y);
                // Same shared budget and step back as in Horizontal.
                if (retries >= 1 && !w.BlockFull(col, by))
                {
                    retries--;
                    by--;
                }
            }
            int lines = 0, points = 0;
            for (var x = col; x <= col + 2; x++)
                if (w.ColFull(x)) { lines++; points += s.ColCount(x); }
            r.Bands.Add(new Band(From(r, start), lines, points));
        }
        return r;
    }

    /// <summary>
    /// Column counterpart of FillRow, including the points taken before any proposal and the final
    /// marking of the whole column.
    /// </summary>
    public void FillCol(Board w, Run r, int col)
    {
        var start = r.Infos.Count;
        var points = w.ColCount(col);
        for (var n = 0; n < 3; n++)
        {
            var y = -1;
            for (var i = 0; i < 8; i++) if (!w.T[col, i]) { y = i; break; }
            if (y < 0) continue;
            var run = 0;
            while (y + run < 8 && !w.T[col, y + run] && run < 5) run++;
            Propose(w, r, VertLine(run), col, y);
        }
        for (var i = 0; i < 8; i++) w.T[col, i] = true;
        r.Bands.Add(new Band(From(r, start), 1, points));
    }

    /// <summary>The framework's list sort with a highest-points-first comparison.</summary>
    public static void Sort(Run r) => r.Bands.Sort((a, b) => b.Points.CompareTo(a.Points));

    // ---- tray choice ----

    public static void AddBest(Run horiz, Run vert, List<ShapeName> list, int max)
    {
        // Expects sorted runs, because the first band stands for the run's best. Equal points
        // favour the horizontal run. If both runs are empty, vert is chosen and nothing is added.
        Run primary, other;
        if (horiz.Bands.Count >= 1 && vert.Bands.Count == 0) { primary = horiz; other = vert; }
        else if (horiz.Bands.Count == 0) { primary = vert; other = horiz; }
        else if (horiz.Bands[0].Points >= vert.Bands[0].Points) { primary = horiz; other = vert; }
        else { primary = vert; other = horiz; }
        // Counts this call's shapes, while list may already hold some. With two in the list and
        // max 3, one is added and the tray limit ends the call.
        var added = 0;
        foreach (var b in primary.Bands)
        {
            foreach (var i in b.Indices)
            {
                list.Add(primary.Infos[i].Kind);
                added++;
                if (added >= max || list.Count > 2) return;
            }
        }
        // Reached when the primary run had too few proposals, so the other run supplies the rest.
        if (added < max && other.Bands.Count > 0)
        {
            foreach (var b in other.Bands)
            {
                foreach (var i in b.Indices)
                {
                    list.Add(other.Infos[i].Kind);
                    added++;
                    if (added >= max || list.Count > 2) return;
                }
            }
        }
    }

    /// <summary>
    /// Certain outcomes return without a draw, so a chance of 0 or 1 does not advance the random
    /// stream.
    /// </summary>
    public static bool Chance(float c)
    {
        if (c <= 0) return false;
        if (c >= 1) return true;
        return Rng.Gameplay.Value() <= c;
    }

    /// <summary>
    /// Prefers a kind that the horizontal run did not propose and that fits nowhere on the board.
    /// Ten draws are allowed and may repeat a kind. After that the fallback takes any of the 15,
    /// even one that fits.
    /// </summary>
    public ShapeName BadShape(Board table, Run horiz)
    {
        var candidates = new List<ShapeName>(BadShapes);
        foreach (var info in horiz.Infos)
            if (candidates.Contains(info.Kind)) candidates.Remove(info.Kind);
        if (candidates.Count > 0)
        {
            for (var n = 0; n < 10; n++)
            {
                var k = candidates[Rng.Gameplay.Range(0, candidates.Count)];
                if (!table.CanPlaceAnywhere(TemplateOf(k))) return k;
            }
        }
        return BadShapes[Rng.Gameplay.Range(0, 15)];
    }

    /// <summary>
    /// Steps join by their own threshold, in list order, without stopping at one that is too high.
    /// At 0 or below the configuration's own list is returned, so callers must not change it.
    /// </summary>
    static List<ShapeName> BaseSet(ShapeAlgorithmConfig c, int score)
    {
        if (score <= 0) return c.baseShapeSetSteps[0].ShapeNames;
        var l = new List<ShapeName>(c.baseShapeSetSteps[0].ShapeNames);
        for (var i = 1; i < c.baseShapeSetSteps.Count; i++)
            if (c.baseShapeSetSteps[i].scoreThreshold <= score) l.AddRange(c.baseShapeSetSteps[i].ShapeNames);
        return l;
    }

    /// <summary>
    /// Takes the first step whose threshold is strictly above the score. With 300 and 1000, a score
    /// of 299 gives the 300 step and 300 gives the 1000 step. Beyond the last threshold the last
    /// step stays in force, and an empty list throws.
    /// </summary>
    static T StepFor<T>(List<T> steps, Func<T, int> threshold, int score)
    {
        foreach (var s in steps) if (threshold(s) > score) return s;
        return steps[^1];
    }

    public List<ShapeName> GetBestShapes(Board table, ShapeAlgorithmConfig config, int score)
    {
        var list = new List<ShapeName>();
        var difficulty = StepFor(config.difficultySteps, s => s.scoreThreshold, score);
        var urgent = StepFor(config.urgentFittingShapeSteps, s => s.scoreThreshold, score);
        // A fraction of the 64 cells. Against a limit of 0.2, 12 filled cells (0.1875) skip the
        // fitting rules and 13 (about 0.203) enter them.
        var f = table.Filled() / 64f;
        if (f >= config.maxTableFilledPercentageToGiveRandomShape)
        {
            var horiz = Horizontal(table);
            Sort(horiz);
            var vert = Vertical(table);
            Sort(vert);
            // Chance stands last so that no draw is made below the fill limit.
            if (f >= config.minTableFilledPercentageToGiveUrgentFittingShape && Chance(urgent.chanceToGiveUrgentFittingShape))
                AddBest(horiz, vert, list, 1);
            foreach (var rule in difficulty.rules)
            {
                // Leaves before Chance is called, so a full tray uses no further draws.
                if (list.Count > 2) break;
                if (!Chance(rule.chance)) continue;
                if (rule.type == ShapeAlgorithmRuleType.GiveBadUnfittingShape) list.Add(BadShape(table, horiz));
                else if (rule.type == ShapeAlgorithmRuleType.GiveBestFittingShape) AddBest(horiz, vert, list, rule.numOfShapes);
            }
        }
        // Fills what is left from the base set. A kind listed twice there is twice as likely.
        if (list.Count <= 2)
        {
            var b = BaseSet(config, score);
            while (list.Count < 3) list.Add(b[Rng.Gameplay.Range(0, b.Count)]);
        }
        // Breaks up three equal shapes by replacing one random slot, up to ten times. The tray can
        // still end up uniform, for instance when the base set holds just that kind. The slot is
        // drawn before the shape.
        if (list[0] == list[1] && list[1] == list[2])
        {
            var b = BaseSet(config, score);
            for (var n = 0; n < 10 && list[0] == list[1] && list[1] == list[2]; n++)
            {
                var slot = Rng.Gameplay.Range(0, 3);
                list[slot] = b[Rng.Gameplay.Range(0, b.Count)];
            }
        }
        return list;
    }
}
