/*
 * Opens the level editor on a headless host at a chosen screen size and checks where its parts lie
 * and what a press on them does. Tests turn a window in pixels into a logical size with Logical,
 * build the scene with Open and look parts up by name with RectOf. Open also opens an
 * EditorSession, and the pointer tests read its static Current to see which cell, brush, tool or
 * goal a press changed. PaintsEveryCellAlone is the shared check that screen positions and board
 * cells agree.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Editor;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;
using Octoblock.Headless;

namespace Octoblock.Tests.Editor;

/// <summary>
/// The editor's screen in windows of every shape: its two groups stacked in a portrait window and side
/// by side in a landscape one, every control whole on the screen, and the pointer painting the cell
/// drawn under it, before and after a resize.
/// </summary>
[Collection("Static")]
public sealed class EditorLayoutTests : IDisposable
{
    readonly ScratchDataFolder _data = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting as it was
    /// before the constructor turns it off.
    /// </summary>
    readonly bool _console = Log.WriteToConsole;
    /// <summary>
    /// Null until Open has run, so a test calls Open before it touches the host.
    /// </summary>
    HeadlessHost? _host;

    public EditorLayoutTests()
    {
        Log.WriteToConsole = false;
    }

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, passed or failed,
    /// so neither the folder nor the log setting carries over to the next case.
    /// </summary>
    public void Dispose()
    {
        Log.WriteToConsole = _console;
        _data.Dispose();
    }

    /// <summary>
    /// The rects in these tests are in the logical units this returns, not in window pixels.
    /// </summary>
    static Vector2 Logical(int w, int h) => LogicalScreen.Fit(SceneLayout.LogicalSize, new Vector2(w, h)).Size;

    /// <summary>
    /// The slack of 0.01 on each side allows for float rounding in scaled rects; touching the edge
    /// counts as inside.
    /// </summary>
    static bool Inside(ScreenRect r, ScreenRect within) =>
        r.X >= within.X - 0.01f && r.Y >= within.Y - 0.01f && r.Max.X <= within.Max.X + 0.01f && r.Max.Y <= within.Max.Y + 0.01f;

    /// <summary>
    /// Both sides of the shared area must exceed half a unit, so groups that only touch, or share a
    /// sliver 0.4 wide and 800 high, do not overlap.
    /// </summary>
    static bool Overlap(ScreenRect a, ScreenRect b) => a.Intersect(b) is { Width: > 0.5f, Height: > 0.5f };

    // The editor on the player's own levels, with no campaign to measure, shown on a screen of this size.
    EditorView Open(Vector2 screen)
    {
        EditorSession.Open(null, fromCommandLine: false, campaign: []);
        _host = new HeadlessHost(logicalSize: screen);
        // The callback for trying a level throws, so a test that set off a try by accident would
        // fail instead of leaving the editor.
        _host.LoadScene(() => Assert.True(EditorScene.Build(new EditorHost(null, false, (_, _) => throw new InvalidOperationException("no try here")))));
        _host.Step();
        return _host.Runtime.FindObjectOfType<EditorView>() ?? throw new InvalidOperationException("no editor screen");
    }

    /// <summary>
    /// Parts are found by the names of their objects, such as "Board" or "Tool UNDO", so renaming
    /// one in the editor breaks these tests.
    /// </summary>
    static ScreenRect RectOf(Component root, string name) => root.Child(name).GetComponent<UIRect>()!.ScreenRect;

    /// <summary>
    /// Column first, then row, in the same order as the draft's indexer.
    /// </summary>
    static ScreenRect Cell(Component view, int x, int row) => RectOf(view, $"Cell {x},{row}");

    // Windows in pixels, and whether the groups stand side by side in them.
    public static TheoryData<int, int, bool> Windows => new()
    {
        { 540, 960, false },
        { 900, 1000, false },
        { 1280, 720, true },
        { 1920, 1080, true },
        { 2560, 1080, true },
        // Nearly square: side by side would be smaller than the stack, which stays.
        { 1010, 1000, false },
        // Square enough to be tight, wide enough for both at the portrait scale.
        { 1150, 1000, true },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_control_and_cell_lies_whole_on_the_screen_within_its_group_and_the_groups_stand_apart(int w, int h, bool sideBySide)
    {
        var screen = Logical(w, h);
        var view = Open(screen);
        var whole = new ScreenRect(0f, 0f, screen.X, screen.Y);
        var upper = RectOf(view, "Upper");
        var lower = RectOf(view, "Lower");
        Assert.True(Inside(upper, whole) && Inside(lower, whole), $"{w}x{h}: upper {upper}, lower {lower} on {screen}");
        Assert.False(Overlap(upper, lower), $"{w}x{h}: upper {upper} and lower {lower} overlap");

        var controls = view.GameObject.GetComponentsInChildren<UIButton>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        // Without a lower bound, a lookup that found no buttons would let the loop below pass
        // without checking anything.
        Assert.True(controls.Count > 40, $"only {controls.Count} buttons found");
        // A button not under Upper is held to the lower group's bounds, so one that belongs to
        // neither group must still lie within Lower.
        var inUpper = view.Child("Upper").GetComponentsInChildren<UIButton>().ToHashSet();
        foreach (var button in controls)
        {
            var r = button.GetComponent<UIRect>()!.ScreenRect;
            var group = inUpper.Contains(button) ? upper : lower;
            Assert.True(Inside(r, group), $"{w}x{h}: {button.GameObject.Name} at {r} leaves its group {group}");
        }
        for (var row = 0; row < LevelDraft.Size; row++)
            for (var x = 0; x < LevelDraft.Size; x++)
                Assert.True(Inside(Cell(view, x, row), upper), $"{w}x{h}: cell {x},{row} at {Cell(view, x, row)} leaves the upper group {upper}");

        // Side by side, both groups share one scale of at least 1 and are centred on the screen's
        // height to within half a unit. Stacked, the upper group keeps a scale of exactly 1.
        var scale = view.Child("Upper").Transform.LocalScale.X;
        if (sideBySide)
        {
            Assert.True(upper.Max.X <= lower.X, $"{w}x{h}: the upper group {upper} is not left of the lower {lower}");
            Assert.True(scale >= 1f, $"{w}x{h}: scaled {scale}, below the portrait size");
            Assert.Equal(scale, view.Child("Lower").Transform.LocalScale.X);
            Assert.Equal(screen.Y * 0.5f, upper.Center.Y, 0.5f);
            Assert.Equal(screen.Y * 0.5f, lower.Center.Y, 0.5f);
        }
        else
        {
            // Y grows downwards, so the upper group's largest Y must not pass the lower group's
            // top.
            Assert.True(upper.Max.Y <= lower.Y + 0.01f, $"{w}x{h}: the upper group {upper} is not above the lower {lower}");
            Assert.Equal(1f, scale);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_press_at_a_cell_s_centre_paints_that_cell_and_no_other(int w, int h, bool sideBySide)
    {
        var view = Open(Logical(w, h));
        // This comes before the clicks below because it needs the Paint tool, and they switch to
        // Fill.
        PaintsEveryCellAlone(view, $"{w}x{h} " + (sideBySide ? "side by side" : "stacked"));

        // The buttons take a click at their middle, scaled or not.
        var session = EditorSession.Current!;
        _host!.ClickScreen(RectOf(view, "Brush " + TileType.Red).Center);
        _host.ClickScreen(RectOf(view, "Tool FILL F").Center);
        _host.ClickScreen(RectOf(view, "More " + TileType.Gem_Orange).Center);
        Assert.Equal((TileType.Red, EditorTool.Fill, 1), (session.Brush, session.Tool, session.Draft.GemGoal(TileType.Gem_Orange)));
    }

    [Fact]
    public void A_resize_from_portrait_to_landscape_puts_the_groups_side_by_side_and_the_cells_still_map()
    {
        var view = Open(Logical(540, 960));
        // Kept from the portrait layout to measure the growth against, and to compare with once
        // the window is back.
        var board = RectOf(view, "Board");
        var tool = RectOf(view, "Tool UNDO");

        var wide = Logical(1280, 720);
        _host!.Resize(wide);
        // The new places are read only after a frame has run on the resized screen.
        _host.Step();

        var upper = RectOf(view, "Upper");
        var lower = RectOf(view, "Lower");
        Assert.True(upper.Max.X <= lower.X, $"after the resize the upper group {upper} is not left of the lower {lower}");
        // At least a fifth wider: a board 800 wide has to come out above 960.
        Assert.True(RectOf(view, "Board").Width > board.Width * 1.2f, $"the board {RectOf(view, "Board")} did not grow from {board}");
        Assert.NotEqual(tool.Center, RectOf(view, "Tool UNDO").Center);
        PaintsEveryCellAlone(view, "after the resize");

        // And back: the groups return to their portrait places.
        _host.Resize(Logical(540, 960));
        _host.Step();
        // Compared without slack: a trip to landscape and back may leave no drift in the portrait
        // layout.
        Assert.Equal(board, RectOf(view, "Board"));
        Assert.Equal(tool, RectOf(view, "Tool UNDO"));
    }

    /// <summary>
    /// Left, top, width and height in logical units. Name, Board and Status are all centred on x
    /// 540, as in 140 + 800 / 2 for the board.
    /// </summary>
    public static TheoryData<string, float, float, float, float> PortraitPlaces => new()
    {
        { "Name", 90f, 68f, 900f, 84f },
        { "Board", 140f, 210f, 800f, 800f },
        { "Tool PAINT B", 26f, 1135f, 140f, 70f },
        { "More " + TileType.Gem_Yellow, 997f, 1236f, 52f, 52f },
        { "StartMore", 964f, 1359f, 52f, 52f },
        { "Action LEAVE", 914f, 1752f, 140f, 76f },
        { "Status", 10f, 1868f, 1060f, 34f },
    };

    [Theory]
    [MemberData(nameof(PortraitPlaces))]
    public void The_portrait_screen_keeps_the_places_the_editor_was_authored_with(string part, float x, float y, float width, float height)
    {
        var view = Open(SceneLayout.LogicalSize);
        var r = RectOf(view, part);
        // Corner and size are compared as distances, so the offsets in both directions together
        // must stay under 0.01.
        Assert.True(Vector2.Distance(r.Min, new Vector2(x, y)) < 0.01f && Vector2.Distance(r.Size, new Vector2(width, height)) < 0.01f, $"{part} at {r}");
    }

    // Each press paints the cell under it with the brush in hand; the board must then hold exactly the cells pressed so far.
    void PaintsEveryCellAlone(EditorView view, string where)
    {
        var session = EditorSession.Current!;
        // Fill would spread over the connected area instead of painting one cell. The board must
        // also start with no cell of the brush's type, so a second call in one session with the
        // same brush would fail at its first press.
        Assert.Equal(EditorTool.Paint, session.Tool);
        var brush = session.Brush;
        var painted = new bool[LevelDraft.Size, LevelDraft.Size];
        for (var row = 0; row < LevelDraft.Size; row++)
        {
            for (var x = 0; x < LevelDraft.Size; x++)
            {
                _host!.MovePointer(Cell(view, x, row).Center);
                _host.PressPointer();
                // The press gets a frame of its own before the release, and the release ends the
                // stroke before the pointer moves to the next cell.
                _host.Step();
                _host.ReleaseAndStep();
                painted[x, row] = true;
                // The whole board is compared after each press, in both directions: pressed cells
                // must hold the brush and the others must not. A stray cell is thus reported with
                // the press that caused it.
                for (var r = 0; r < LevelDraft.Size; r++)
                    for (var c = 0; c < LevelDraft.Size; c++)
                        Assert.True((session.Draft[c, r] == brush) == painted[c, r], $"{where}: after pressing cell {x},{row}, cell {c},{r} holds {session.Draft[c, r]}");
            }
        }
    }
}
