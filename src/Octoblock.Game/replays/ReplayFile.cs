/*
 * Turns a Replay into versioned JSON and back through flat records that mirror the JSON. Serialize
 * maps the replay to those records and writes them without checking their meaning. Read loads the
 * bytes and hands them to Parse, which has the content reader make the records and then calls
 * Build to check them and make the Replay. Build resolves the mode first, because the rules
 * fingerprint and the need for a level both depend on it. Event times are checked as one rising
 * sequence that the end closes, and a level is accepted only if its date and redraw still make the
 * same board.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Daily;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Replays;

/// <summary>
/// The JSON member names come from these parameter names in camel case, so renaming one changes the
/// file format. Mode, start time and enum values stay text here and are parsed in Build, where a
/// bad one can be reported under its own field.
/// </summary>
internal sealed record ReplayFileDto(
    string Format,
    int Version,
    string Program,
    string Rules,
    string Mode,
    int Seed,
    int TestGroup,
    string Started,
    IReadOnlyList<ReplayEventDto> Events,
    ReplayEndDto? End = null,
    ReplayLevelDto? Level = null);

// One of the four members is given; the time is the game's, in milliseconds from its start.
internal sealed record ReplayEventDto(
    int T,
    ReplayTrayDto? Tray = null,
    ReplayCellDto? Place = null,
    ReplayReviveDto? Revive = null,
    ReplayCellDto? Hint = null);

/// <summary>
/// A shape's position in the list is its slot number; How is the name of a ReplayTrayKind member,
/// such as "Revive".
/// </summary>
internal sealed record ReplayTrayDto(string How, IReadOnlyList<ReplayShapeDto> Shapes);

/// <summary>
/// Kind and Color are enum member names, so renaming a member of ShapeName or TileType makes files
/// that use the old name unreadable.
/// </summary>
internal sealed record ReplayShapeDto(string Kind, string Color, string? Tiles = null);

/// <summary>
/// Serves both placements and hints: the slot, then the column and row of the shape's origin.
/// </summary>
internal sealed record ReplayCellDto(int Slot, int X, int Y);

internal sealed record ReplayReviveDto(bool Accepted);

internal sealed record ReplayEndDto(int T, int Score, string Board);

internal sealed record ReplayLevelDto(string Date, int Redraw, string Board, int StartScore);

[JsonSerializable(typeof(ReplayFileDto))]
internal sealed partial class ReplayJson : JsonSerializerContext;

/// <summary>
/// The replay file: small, versioned JSON, read by the same strict reader as the content (unknown,
/// repeated and null members refused, no number in quotes) and then checked for meaning. Any fault is
/// one <see cref="ContentException"/> naming the file and the field.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Compared exactly on reading; a changed value would refuse the files already written.
    /// </summary>
    public const string Format = "octoblock-replay";

    /// <summary>A replay of the longest game is a few hundred kilobytes; anything larger is not one.</summary>
    public const long MaxBytes = 1L << 20;

    // A game of more than this many hours of play is no game anyone played.
    const int MaxMs = 100 * 3600 * 1000;

    static readonly ReplayJson ReadJson = new(ContentReader.CreateOptions());

    /// <summary>
    /// Nulls must be left out, as the strict reader refuses a null member: an event is written with
    /// its time and its one filled member only.
    /// </summary>
    static readonly ReplayJson WriteJson = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    });

    /// <summary>The file's bytes.</summary>
    public static byte[] Serialize(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var events = new List<ReplayEventDto>(replay.Events.Count);
        foreach (var e in replay.Events)
        {
            // A new kind of event needs an arm here, a member in ReplayEventDto and a branch in
            // Build; without the arm, saving throws. The tile list may be shorter than the shapes,
            // hence the test of k against its count; a shape past its end is written without
            // tiles.
            events.Add(e switch
            {
                ReplayTray t => new ReplayEventDto(t.Ms, Tray: new ReplayTrayDto(t.How.ToString(), t.Shapes.Select((s, k) => new ReplayShapeDto(s.Kind.ToString(), s.Color.ToString(), t.Tiles is { } tiles && k < tiles.Count ? tiles[k] : null)).ToList())),
                ReplayPlacement p => new ReplayEventDto(p.Ms, Place: new ReplayCellDto(p.Slot, p.Cell.x, p.Cell.y)),
                ReplayRevive r => new ReplayEventDto(r.Ms, Revive: new ReplayReviveDto(r.Accepted)),
                ReplayHint h => new ReplayEventDto(h.Ms, Hint: new ReplayCellDto(h.Slot, h.Cell.x, h.Cell.y)),
                _ => throw new InvalidOperationException("An event of no kind the file knows."),
            });
        }
        var end = replay.End is { } x ? new ReplayEndDto(x.Ms, x.Score, x.Board) : null;
        // The rules fingerprint is written as the replay carries it, not computed afresh, so a
        // change of rules since the recording still shows on reading. The Z in the time is plain
        // text and converts nothing: StartedUtc must already be UTC, and anything finer than a
        // millisecond is lost.
        var dto = new ReplayFileDto(Format, Replay.FormatVersion, replay.Program, replay.Rules, replay.Mode, replay.Seed, replay.TestGroup,
            replay.StartedUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture), events, end,
            replay.Level is { } l ? new ReplayLevelDto(l.Date, l.Redraw, l.Board, l.StartScore) : null);
        return JsonSerializer.SerializeToUtf8Bytes(dto, WriteJson.ReplayFileDto);
    }

    /// <summary>Reads a replay file; a plain file only (a pipe or a link in its place is refused, never waited on).</summary>
    /// <param name="modes">The mode of a name, to check the rules the replay was recorded under.</param>
    /// <param name="requireEnd">A kept replay is of a finished game; the record of a game still going has no end yet.</param>
    public static Replay Read(string path, Func<string, GameModeRules?> modes, bool requireEnd = true)
    {
        var name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            using var stream = RegularFile.OpenRead(path) ?? throw new ContentException(name, "", "file not found (" + Path.GetFullPath(path) + ")");
            // Checked before the buffer is allocated, so an oversized file is refused without
            // being loaded; the limit is 1,048,576 bytes.
            if (stream.Length > MaxBytes)
                throw new ContentException(name, "", $"is {stream.Length.ToString(CultureInfo.InvariantCulture)} bytes, more than a replay can be ({MaxBytes.ToString(CultureInfo.InvariantCulture)})");
            bytes = new byte[stream.Length];
            // Throws an end-of-stream error, which is an IOException, if the file shrank after its
            // length was taken; the catch below then reports it.
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Line breaks in the system's message become spaces so that the report stays on one
            // line.
            throw new ContentException(name, "", "cannot be read: " + e.Message.Replace('\n', ' ').Replace('\r', ' '));
        }
        return Parse(bytes, name, modes, requireEnd);
    }

    /// <summary>Bytes already in memory (tests); <paramref name="name"/> is how messages call the file.</summary>
    public static Replay Parse(ReadOnlySpan<byte> bytes, string name, Func<string, GameModeRules?> modes, bool requireEnd = true)
    {
        ArgumentNullException.ThrowIfNull(modes);
        // Repeated here because callers may pass bytes that never went through Read.
        if (bytes.Length > MaxBytes)
            throw new ContentException(name, "", $"is {bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes, more than a replay can be ({MaxBytes.ToString(CultureInfo.InvariantCulture)})");
        return ContentReader.Parse(bytes, name, ReadJson.ReplayFileDto, (dto, check) => Build(dto, check, modes, requireEnd));
    }

    /// <summary>
    /// The order matters: later steps use values that earlier checks have vouched for, such as the
    /// mode for the rules and the level, and the last event's time for the end.
    /// </summary>
    static Replay Build(ReplayFileDto f, ContentCheck check, Func<string, GameModeRules?> modes, bool requireEnd)
    {
        check.Require(f.Format == Format, "format", $"'{f.Format}' is not '{Format}'");
        // Only the same version passes, older ones included; raising FormatVersion therefore
        // refuses every earlier file unless this test is widened.
        check.Require(f.Version == Replay.FormatVersion, "version", $"{f.Version.ToString(CultureInfo.InvariantCulture)} is a version this game cannot read (it reads {Replay.FormatVersion.ToString(CultureInfo.InvariantCulture)})");
        var program = check.Text(f.Program, "program", 64);
        var modeName = check.Text(f.Mode, "mode", 32);
        var mode = modes(modeName) ?? throw check.Fail("mode", $"'{modeName}' is no mode of this game");
        // Computed from the mode as it is now, so a replay recorded under different rules stops
        // here instead of playing on to a different end.
        var rules = ReplayRules.Hash(mode);
        check.Require(f.Rules == rules, "rules", $"recorded under other rules ({check.Text(f.Rules, "rules", 64)}; this game's are {rules})");
        // The two styles together read the time as UTC and keep it so, without a shift to the
        // machine's own time zone.
        if (!DateTime.TryParseExact(f.Started, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var started))
            throw check.Fail("started", "is not a time written yyyy-MM-ddTHH:mm:ss.fffZ");

        var level = Level(f.Level, mode, check);

        var events = new List<ReplayEvent>(f.Events.Count);
        // The time of the event before, used as the lower bound of the next. Equal times pass but
        // none may go back: after 1200 and 1200, a 900 is refused. Replay.LastMs relies on this
        // when it takes the final event's time as the latest.
        var last = 0;
        for (var i = 0; i < f.Events.Count; i++)
        {
            var e = f.Events[i];
            var at = ContentCheck.At("events", i);
            var t = check.Range(e.T, last, MaxMs, at + ".t");
            last = t;
            // Counts the filled members. Requiring exactly one lets the chain below test tray,
            // place and hint, and take the revive as present in its last branch.
            var given = (e.Tray is null ? 0 : 1) + (e.Place is null ? 0 : 1) + (e.Revive is null ? 0 : 1) + (e.Hint is null ? 0 : 1);
            check.Require(given == 1, at, "must hold exactly one of tray, place, revive and hint");
            if (e.Tray is { } tray)
            {
                var how = check.Name<ReplayTrayKind>(tray.How, at + ".tray.how");
                check.Require(tray.Shapes.Count is >= 1 and <= 3, at + ".tray.shapes", "a tray holds one to three shapes");
                var shapes = new List<(ShapeName, TileType)>(tray.Shapes.Count);
                List<string?>? tiles = null;
                for (var k = 0; k < tray.Shapes.Count; k++)
                {
                    var s = tray.Shapes[k];
                    var kind = check.Name<ShapeName>(s.Kind, ContentCheck.At(at + ".tray.shapes", k, "kind"));
                    var color = check.Name<TileType>(s.Color, ContentCheck.At(at + ".tray.shapes", k, "color"));
                    check.Require(color != TileType.Empty, ContentCheck.At(at + ".tray.shapes", k, "color"), "a shape has a colour");
                    shapes.Add((kind, color));
                    if (s.Tiles is { } cells)
                    {
                        var at2 = ContentCheck.At(at + ".tray.shapes", k, "tiles");
                        // Character k belongs to tile k of the shape's template. With a shorter
                        // text, TileOf would quietly give the remaining tiles the shape's own
                        // colour.
                        check.Require(cells.Length == ShapeTemplates.Get(kind).indexOffsets.Count, at2, "must hold one cell a tile of the shape");
                        // Strictly above Empty, so '.' is refused: a shape has no empty tiles. An
                        // unknown character is refused too, as CellType turns it into -2, which
                        // the comparison relies on being below Empty.
                        foreach (var c in cells)
                            check.Require(Replay.CellType(c) > TileType.Empty, at2, $"'{c}' is no tile type (0-9, a-d)");
                        // Made only when a shape lists its tiles, and padded with nulls so that
                        // list positions match slots. If only the third shape has tiles, the list
                        // is null, null, text; if only the first has, it holds one entry and
                        // TileOf falls back to the colour for the other slots.
                        tiles ??= [];
                        while (tiles.Count < k)
                            tiles.Add(null);
                        tiles.Add(cells);
                    }
                }
                events.Add(new ReplayTray(t, how, shapes, tiles));
            }
            else if (e.Place is { } p)
            {
                events.Add(new ReplayPlacement(t, Slot(check, p, at + ".place"), Cell(check, p, at + ".place")));
            }
            else if (e.Hint is { } h)
            {
                events.Add(new ReplayHint(t, Slot(check, h, at + ".hint"), Cell(check, h, at + ".hint")));
            }
            else
            {
                events.Add(new ReplayRevive(t, e.Revive!.Accepted));
            }
        }

        ReplayEnd? end = null;
        if (f.End is { } x)
        {
            // Starts at the last event's time, or 0 with no events, so a game cannot end before
            // its last move.
            var t = check.Range(x.T, last, MaxMs, "end.t");
            var score = check.Range(x.Score, 0, int.MaxValue, "end.score");
            check.Require(x.Board.Length == 64, "end.board", "must be 64 cells");
            // Unlike a shape's tiles, a board may hold '.', so Empty itself passes here.
            foreach (var c in x.Board)
                check.Require(Replay.CellType(c) >= TileType.Empty, "end.board", $"'{c}' is no cell ('.' or a tile type 0-9, a-d)");
            end = new ReplayEnd(t, score, x.Board);
        }
        else
        {
            // With requireEnd false the replay is returned with a null End, which ReplayCheck.Run
            // reports as a game without an end.
            check.Require(!requireEnd, "end", "is missing: the game was never finished");
        }
        return new Replay
        {
            Program = program,
            Rules = rules,
            Mode = modeName,
            Seed = f.Seed,
            TestGroup = f.TestGroup,
            StartedUtc = started,
            Level = level,
            Events = events,
            End = end,
        };
    }

    /// <summary>The board a level starts from, as the file writes boards (the level's rows are top first).</summary>
    public static string LevelBoard(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Span<TileType> cells = stackalloc TileType[64];
        // Index i is column i % 8 and row i / 8 of the written board. The level's grid counts its
        // rows the other way, so the row is taken from gridSize: i = 10 reads column 2, row
        // gridSize - 1. Without the flip the board would come out upside down and match no
        // recorded one.
        for (var i = 0; i < 64; i++)
            cells[i] = level.LevelGrid.Grid.Get(i % 8, LevelManager.gridSize - i / 8);
        return Replay.BoardText(cells);
    }

    // A level mode's record names its level, and it must be the level the date makes today: another
    // board would replay another game.
    static ReplayLevel? Level(ReplayLevelDto? l, GameModeRules mode, ContentCheck check)
    {
        // A level given for a mode that plays none is refused rather than ignored, since
        // ReplayCheck.Run would start from its board and score whatever the mode.
        if (!mode.PlaysLevels)
        {
            check.Require(l is null, "level", "a game of " + ReplayModes.NameOf(mode) + " is played on no level");
            return null;
        }
        if (l is null)
            throw check.Fail("level", "is missing: a level's game names its level");
        if (!DateOnly.TryParseExact(l.Date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            throw check.Fail("level.date", "is not a date written yyyy-MM-dd");
        var redraw = check.Range(l.Redraw, 0, 1000, "level.redraw");
        var start = check.Range(l.StartScore, 0, int.MaxValue, "level.startScore");
        check.Require(l.Board.Length == 64, "level.board", "must be 64 cells");
        foreach (var c in l.Board)
            check.Require(Replay.CellType(c) >= TileType.Empty, "level.board", $"'{c}' is no cell ('.' or a tile type 0-9, a-d)");
        // The level is made again from date and redraw alone, and the comparison covers the type
        // of each cell as well as which are filled. A change to how daily levels are made
        // therefore refuses earlier recordings of any day whose board comes out different.
        var made = DailyLevels.Make(date, redraw);
        check.Require(LevelBoard(made) == l.Board, "level",
            $"is not the daily of {l.Date} (redraw {redraw.ToString(CultureInfo.InvariantCulture)}): this game makes that day another level ({LevelBoard(made)}, recorded {l.Board})");
        return new ReplayLevel(l.Date, redraw, l.Board, start);
    }

    /// <summary>
    /// Three slots, 0 to 2; ReplayCheck.Run indexes its tray with the number directly.
    /// </summary>
    static int Slot(ContentCheck check, ReplayCellDto c, string at) => check.Range(c.Slot, 0, 2, at + ".slot");

    /// <summary>
    /// Only the origin is held to the board here. Whether the shape's other tiles fit depends on
    /// the moves before it and its offsets, which ReplayCheck.Run tests: an origin of x = 7 passes
    /// here, but a shape with an offset of 1 to the right fails there.
    /// </summary>
    static BoardIndex Cell(ContentCheck check, ReplayCellDto c, string at) =>
        new(check.Range(c.X, 0, 7, at + ".x"), check.Range(c.Y, 0, 7, at + ".y"));
}
