/*
 * Decides at each scene load whether the editor, a try of its level or one of the player's own
 * levels is built instead of the game's own scene, and builds it. Build is the way in: it reads
 * the static fields here and the session's Trying and TryStarted. A play spans two loads: the
 * first builds it and raises its started flag, the second finds the flag up and clears both.
 * Callbacks that change the scene only write this state and then reload, so the state must be
 * written before the reload. AttachToMap belongs to the loads where Build returned false.
 */
using System.Globalization;
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.UI;

namespace Octoblock.Game.Editor;

/// <summary>
/// What the editor needs of the program that runs it, handed down by the host: the folder asked for
/// (<c>--editor [DIR]</c>, "" for the player's own levels, null for none), whether this is a development
/// run, and the game's scene built with one more mode and its parts altered. The editor lays itself out
/// on the runtime's own screen.
/// </summary>
public sealed record EditorHost(string? Folder, bool Dev, Action<GameModeRules, Func<SceneParts, SceneParts>> BuildGame);

/// <summary>
/// Builds what the editor adds to a scene load: the editor's own scene, a try of its level (and the way
/// back), a play of one of the player's own levels, and the map's ways into both.
/// </summary>
public static class EditorScene
{
    /// <summary>Over the game's screens.</summary>
    public const int CanvasOrder = 150;

    /// <summary>The preferences key a tried or own level keeps its open goals under, apart from the campaign's.</summary>
    public const string GoalsKey = "editorLevelGoals";

    /// <summary>
    /// Static so that they outlive a reload, which is how one scene tells the next what to build.
    /// </summary>
    static bool _commandLineOpened;
    static LevelData? _ownLevel;
    static bool _ownLevelStarted;

    /// <summary>
    /// Statics also outlive the runtime: with _commandLineOpened left true, a second start in the
    /// same process would never open the folder it was given. The session resets itself separately.
    /// </summary>
    internal static void ResetForNewProcess()
    {
        _commandLineOpened = false;
        _ownLevel = null;
        _ownLevelStarted = false;
    }

    /// <summary>
    /// Builds the scene when the editor has one to show (its screen, a try, an own level); false when the
    /// game's own scene is to be built.
    /// </summary>
    public static bool Build(EditorHost options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Opened once per process, and "" counts as a folder here because only null means none.
        // Later loads, such as the return from a try, must skip this, since Open disposes the
        // current session and its draft with it.
        if (options.Folder is { } folder && !_commandLineOpened)
        {
            _commandLineOpened = true;
            EditorSession.Open(folder, fromCommandLine: true, GameScene.Levels);
        }
        // An own level goes before the session. Load one finds started false, raises it and builds
        // the play; load two finds it true, clears both fields and falls through to the session
        // check, which returns false when no session is open.
        if (_ownLevel is { } own)
        {
            if (!_ownLevelStarted)
            {
                _ownLevelStarted = true;
                BuildPlay(options, own, "own level");
                return true;
            }
            // The play is over: the game's own scene again.
            _ownLevel = null;
            _ownLevelStarted = false;
            ForgetRetry();
        }
        if (EditorSession.Current is not { } session)
            return false;
        // The same two loads for a try. The flag is raised before the scene is built, so whatever
        // ends the play, the next load leads back to the editor.
        if (session.Trying is { } level && !session.TryStarted)
        {
            session.TryStarted = true;
            BuildPlay(options, level, "editor try");
            return true;
        }
        // Trying still set at this point means TryStarted was true, so the try is over. Clearing
        // both lets the editor be built below and lets the next try begin from a clean pair.
        if (session.Trying is not null)
        {
            session.Trying = null;
            session.TryStarted = false;
            ForgetRetry();
        }
        BuildEditor(session);
        return true;
    }

    /// <summary>After the game's own scene is built: the map's ways to the player's own levels and (development runs) the editor.</summary>
    public static void AttachToMap(EditorHost options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Inactive objects are searched too, as the map may be hidden when the scene has just been
        // built. Without a map there is nothing to attach to.
        if (Runtime.Current?.FindObjectOfType<SagaMapUI>(includeInactive: true) is not { } map)
            return;
        map.OpenOwnLevels = () => OwnLevelsCard.Open(map, PlayOwnLevel);
        if (options.Dev)
        {
            map.OpenEditor = () =>
            {
                try
                {
                    // The null folder means the player's own levels. Open reads the list before it
                    // replaces the session, so when it throws, the reload is skipped and the game
                    // stays where it is.
                    EditorSession.Open(null, fromCommandLine: false, GameScene.Levels);
                    Runtime.Current!.ReloadScene();
                }
                catch (LevelFileException e)
                {
                    Log.Error("The editor could not open the player's levels: " + e.Message);
                }
            };
        }
    }

    static void PlayOwnLevel(LevelData level)
    {
        // Both fields are set together: a started flag left true would make the next load take
        // this level for one already played.
        _ownLevel = level;
        _ownLevelStarted = false;
        Runtime.Current!.ReloadScene();
    }

    // The level's end card asked the next scene to enter the adventure; the editor or the map comes instead.
    static void ForgetRetry()
    {
        DataManager.SetBool(SceneController.Key_IsRetryGame, false);
        DataManager.SetBool(SceneController.Key_DailyCalendarAtStart, false, true);
    }

    /// <summary>The game's scene playing <paramref name="level"/> at once, its progress kept apart; Escape comes back.</summary>
    static void BuildPlay(EditorHost options, LevelData level, string name)
    {
        // The record copy changes TrialLevel alone, so the other parts stay as the game made them.
        options.BuildGame(new TryLevelMode(), parts => parts with { TrialLevel = new SingleLevel(level, GoalsKey, name) });
        var canvas = new GameObject("TryReturn").AddComponent<UICanvas>();
        canvas.SortingOrder = CanvasOrder;
        // A layer over the whole screen that exists for its Back action: it does not navigate and
        // lets keys through to the game below. Back needs no state of its own, because Build
        // raised the started flag before this scene was made.
        var layerObject = UIBuild.Fill(canvas.Transform, "Layer").GameObject;
        var layer = layerObject.AddComponent<UIFocusScope>();
        layer.Navigates = false;
        layer.PassesKeysDown = true;
        layer.Back += () => Runtime.Current!.ReloadScene();
        layerObject.AddComponent<KeepOverLayers>();
        // The word depends on the exact name "editor try" that Build passes, so the two strings
        // must change together; any other name reads as "game".
        UIBuild.Text(canvas.Transform, "Hint", "Escape: back to the " + (name == "editor try" ? "editor" : "game"), UIBuild.Bottom, new Vector2(0f, -30f), new Vector2(900f, 44f), 34f, TilePalette.TextDim);
    }

    static Vector2 At(float x, float y) => new(x, y);

    /// <summary>
    /// Places a text by its centre: x counts from the middle of the parent, y down from its top
    /// edge.
    /// </summary>
    static UIText Txt(Transform parent, string name, string text, float x, float y, float w, float h, float size, Color color, TextAlign align = TextAlign.Center) =>
        UIBuild.Text(parent, name, text, UIBuild.Top, At(x, y), new Vector2(w, h), size, color, align);

    static UIButton Btn(Transform parent, UIArt art, string name, string label, float x, float y, float w, float h, Sprite? pill = null, float size = 32f) =>
        UIBuild.PillButton(parent, name, pill ?? art.ButtonBlue, label, null, art, UIBuild.Top, At(x, y), new Vector2(w, h), size);

    static readonly Color Problem = Color.FromHex("#FF8A8A");

    /// <summary>
    /// The order matters: the view is made first, its fields are filled, then the session and
    /// callbacks are handed over, the fit is applied, and only then is it wired and shown.
    /// </summary>
    static void BuildEditor(EditorSession session)
    {
        var art = UIArt.Get();
        Runtime.Current!.ClearColor = TilePalette.BackgroundBottom;
        var cam = Runtime.Create<Camera>("Main Camera");
        Camera.main = cam;

        var canvas = new GameObject("EditorCanvas").AddComponent<UICanvas>();
        canvas.SortingOrder = CanvasOrder;
        var view = UIBuild.Screen<EditorView>(canvas.Transform, "EditorUI", modal: true);
        var scope = view.GetComponent<UIFocusScope>()!;
        // The arrows, Enter and Space are the editor's own (cursor, paint); the mouse works the buttons.
        scope.Navigates = false;
        var root = view.Transform;
        var back = UIBuild.Image(root, "Backdrop", art.White, UIBuild.Centre, Vector2.Zero, SceneLayout.LogicalSize, TilePalette.BackgroundTop);
        back.RaycastTarget = false;

        // Two groups, each placed and scaled whole by the fit; what is in them keeps its place in the frame.
        var upper = Group(root, "Upper", EditorLayout.UpperSize);
        var lower = Group(root, "Lower", EditorLayout.LowerSize);
        var (up, low) = (upper.Transform, lower.Transform);
        // Rows of the lower group are written in the frame's y and moved into the group by taking
        // this off: the brushes' 1085 becomes 35.
        const float Low = EditorLayout.LowerTop;

        view._listText = Txt(up, "List", "", 0f, 40f, 1000f, 44f, 30f, TilePalette.TextDim);
        view._name = Btn(up, art, "Name", "", 0f, 110f, 900f, 84f, art.ButtonRow);
        view._nameText = Txt(view._name.Transform, "NameText", "", 0f, 0f, 860f, 60f, 40f, Color.White);
        // Txt hangs from the top edge, but this text belongs in the middle of its button, so the
        // anchor is changed and its zero offset then means the centre.
        view._nameText.GetComponent<UIRect>()!.SetAnchor(UIBuild.Centre);
        view._nameProblem = Txt(up, "NameProblem", "", 0f, 172f, 1000f, 36f, 28f, Problem);

        // The board: one control under 64 cells and the cursor.
        var padImage = UIBuild.Image(up, "Board", art.White, UIBuild.Top, At(0f, 610f), new Vector2(800f, 800f), new Color(0.05f, 0.06f, 0.14f));
        var pad = padImage.GameObject.AddComponent<BoardPad>();
        pad.Focusable = false;
        // Cells are stored row by row at x + 8 * r, each centred in a 100 unit square: cell 3,2
        // has index 19 and its centre at 350,250. A size of 94 leaves a gap of 6 between
        // neighbours.
        view._pad = pad;
        for (var r = 0; r < 8; r++)
            for (var x = 0; x < 8; x++)
                view._cells[x + 8 * r] = UIBuild.Decor(padImage.Transform, $"Cell {x},{r}", art.White, UIBuild.TopLeft, At(x * 100f + 50f, r * 100f + 50f), new Vector2(94f));
        // 350,350 is the centre of cell 3,3, where a new session's cursor starts.
        view._cursor = UIBuild.Decor(padImage.Transform, "Cursor", art.White, UIBuild.TopLeft, At(350f, 350f), new Vector2(100f), new Color(1f, 1f, 1f, 0.3f));
        // Pictures are looked up by the tile type's number, so the order of art.Tiles must follow
        // the enum.
        view._tileSprite = t => art.Tiles[(int)t];
        view._emptyCell = art.White;
        view._boardProblem = Txt(up, "BoardProblem", "", 0f, 1032f, 1000f, 36f, 28f, Problem);

        for (var i = 0; i < EditorView.Brushes.Length; i++)
        {
            var x = -476f + i * 68f;
            // The ring is made before the swatch so that it lies under it; 68 against 58 leaves 5
            // units showing on each side.
            var ring = UIBuild.Decor(low, "BrushRing", art.White, UIBuild.Top, At(x, 1085f - Low), new Vector2(68f), TilePalette.Accent);
            var t = EditorView.Brushes[i];
            var swatch = UIBuild.Image(low, "Brush " + t, t == TileType.Empty ? art.White : art.Tiles[(int)t], UIBuild.Top, At(x, 1085f - Low), new Vector2(58f), t == TileType.Empty ? new Color(0.05f, 0.06f, 0.14f) : Color.White);
            var button = swatch.GameObject.AddComponent<UIButton>();
            UIBuild.Looks(button);
            // The empty brush is a plain white sprite tinted dark, so its normal look has to carry
            // that tint; it is set after Looks so that it has the last word.
            if (t == TileType.Empty)
                button.Normal = new UIButtonLook(new Color(0.05f, 0.06f, 0.14f));
            // Added in the order of EditorView.Brushes, so an index means the same brush in both.
            view._brushes.Add((button, ring));
        }

        // The labels and the fields assigned below are matched by position alone: a label added or
        // moved here needs the same change there. Seven buttons 148 apart run from -444 to 444.
        string[] tools = ["PAINT B", "FILL F", "CLEAR C", "MIRROR M", "MIRROR V", "UNDO", "REDO"];
        var toolButtons = new UIButton[tools.Length];
        for (var i = 0; i < tools.Length; i++)
            toolButtons[i] = Btn(low, art, "Tool " + tools[i], tools[i], -444f + i * 148f, 1170f - Low, 140f, 70f, size: 26f);
        (view._paint, view._fill, view._clear, view._mirrorX, view._mirrorY, view._undo, view._redo) =
            (toolButtons[0], toolButtons[1], toolButtons[2], toolButtons[3], toolButtons[4], toolButtons[5], toolButtons[6]);

        for (var i = 0; i < GoalWidgetKinds.All.Length; i++)
        {
            var kind = GoalWidgetKinds.All[i];
            // Columns are 170 apart, with the minus and plus 58 to either side of the picture.
            var x0 = -425f + i * 170f;
            UIBuild.Decor(low, "Goal " + kind, art.Tiles[(int)kind], UIBuild.Top, At(x0, 1262f - Low), new Vector2(60f));
            var count = Txt(low, "Count " + kind, "0", x0, 1318f - Low, 90f, 40f, 34f, Color.White);
            var less = Btn(low, art, "Less " + kind, "-", x0 - 58f, 1262f - Low, 52f, 52f, art.ButtonPink, 34f);
            var more = Btn(low, art, "More " + kind, "+", x0 + 58f, 1262f - Low, 52f, 52f, art.ButtonGreen, 34f);
            view._gems.Add((kind, count, less, more));
        }
        view._scoreGoal = Txt(low, "ScoreGoal", "", -290f, 1385f - Low, 330f, 44f, 32f, Color.White);
        view._scoreLess = Btn(low, art, "ScoreLess", "-", -90f, 1385f - Low, 52f, 52f, art.ButtonPink, 34f);
        view._scoreMore = Btn(low, art, "ScoreMore", "+", -30f, 1385f - Low, 52f, 52f, art.ButtonGreen, 34f);
        view._startScore = Txt(low, "StartScore", "", 190f, 1385f - Low, 330f, 44f, 32f, Color.White);
        view._startLess = Btn(low, art, "StartLess", "-", 390f, 1385f - Low, 52f, 52f, art.ButtonPink, 34f);
        view._startMore = Btn(low, art, "StartMore", "+", 450f, 1385f - Low, 52f, 52f, art.ButtonGreen, 34f);
        view._goalProblem = Txt(low, "GoalProblem", "", 0f, 1430f - Low, 1040f, 34f, 27f, Problem);
        view._startProblem = Txt(low, "StartProblem", "", 0f, 1464f - Low, 1040f, 34f, 27f, Problem);

        view._rateText = Txt(low, "Rate", "", 0f, 1510f - Low, 1040f, 44f, 32f, TilePalette.Accent);
        // Placed by its centre, so half the height is added to put its top edge at 1545.
        var curve = UIBuild.Image(low, "Curve", art.White, UIBuild.Top, At(0f, 1545f - Low + EditorView.CurveHeight / 2f), new Vector2(820f, EditorView.CurveHeight), new Color(0.05f, 0.06f, 0.14f));
        curve.RaycastTarget = false;
        // Limited by both the view's array and the campaign, so a longer campaign shows only its
        // first levels. The Max below keeps the step finite when there are none.
        var bars = Math.Min(view._curveBars.Length, GameScene.Levels.Count);
        var step = 800f / Math.Max(bars, 1);
        // With 100 bars the step is 8: the first is centred at 14, the last at 806, inside the 820
        // wide panel. Each starts 4 high at the panel's foot.
        for (var i = 0; i < bars; i++)
            view._curveBars[i] = UIBuild.Decor(curve.Transform, "Bar " + (i + 1).ToString(CultureInfo.InvariantCulture), art.White, UIBuild.TopLeft, At(10f + step * (i + 0.5f), EditorView.CurveHeight), new Vector2(step * 0.7f, 4f), TilePalette.TextDim);
        view._curveMark = UIBuild.Decor(curve.Transform, "Mark", art.White, UIBuild.TopLeft, At(410f, EditorView.CurveHeight), new Vector2(820f, 5f), TilePalette.AccentHot);
        view._curveMark.GameObject.SetActive(false);
        view._curveText = Txt(low, "CurveText", "", 0f, 1722f - Low, 1040f, 36f, 28f, TilePalette.TextDim);

        // Matched by position to the fields below, as the tools are; the colours also go by index,
        // green for the first and orange for the second.
        string[] actions = ["TRY T", "SAVE", "PLACE", "< OPEN", "OPEN >", "NEW", "LEAVE"];
        var actionButtons = new UIButton[actions.Length];
        for (var i = 0; i < actions.Length; i++)
            actionButtons[i] = Btn(low, art, "Action " + actions[i], actions[i], -444f + i * 148f, 1790f - Low, 140f, 76f, i == 0 ? art.ButtonGreen : i == 1 ? art.ButtonOrange : art.ButtonBlue, 28f);
        (view._try, view._save, view._place, view._prev, view._next, view._new, view._leave) =
            (actionButtons[0], actionButtons[1], actionButtons[2], actionButtons[3], actionButtons[4], actionButtons[5], actionButtons[6]);
        // -148 is the x of the third button, PLACE (-444 + 2 * 148), so this line stands under it.
        view._placeText = Txt(low, "PlaceText", "", -148f, 1848f - Low, 300f, 30f, 24f, TilePalette.TextDim);
        view._status = Txt(low, "Status", "", 0f, 1885f - Low, 1060f, 34f, 26f, Color.White);

        // Hung on the canvas and not in either group, so the fit's scale does not touch it.
        view._leaveCard = BuildLeaveCard(canvas.Transform, art);
        view._session = session;
        view._tryLevel = level =>
        {
            // Written before the reload: Build then finds a level with its flag down and plays it.
            // The session, with its draft and history, lives on through both loads.
            session.Trying = level;
            session.TryStarted = false;
            Runtime.Current!.ReloadScene();
        };
        view._exit = () =>
        {
            // Opened from the command line, leaving quits. Otherwise the session is closed first,
            // because Build would show the editor again while one is current.
            if (session.FromCommandLine)
            {
                Runtime.Current!.RequestQuit();
                return;
            }
            EditorSession.Close();
            Runtime.Current!.ReloadScene();
        };
        // The fit's fields are set before Apply, which skips any that are null. The explicit call
        // gives the first layout, as the event it listens to comes only with a resize.
        var fit = view.GameObject.AddComponent<EditorFit>();
        (fit._upper, fit._lower, fit._backdrop, fit._camera) = (upper, lower, back.GetComponent<UIRect>(), cam);
        fit.Apply(Runtime.Current.ScreenSize);

        // Awake ran when the view was made; its buttons are wired now that they exist.
        view.Wire();
        view.Show();
    }

    static UIRect Group(Transform root, string name, Vector2 size)
    {
        var group = UIBuild.Rect(root, name, UIBuild.TopLeft, Vector2.Zero, size);
        // The fit sets this group's position as its top-left corner and scales it from there;
        // another pivot would shift it.
        group.Pivot = Vector2.Zero;
        return group;
    }

    static LeaveCard BuildLeaveCard(Transform canvas, UIArt art)
    {
        var screen = Cards.Screen<LeaveCard>(canvas, art, "LeaveCard", 0.75f);
        var card = Cards.Card(screen.View.Transform, art, rise: 0f, 520f);
        var column = Cards.Column(card, top: 60f);
        column.Text("Question", "Drop the unsaved changes?", 740f, 90f, 56f, TilePalette.Text);
        column.Gap(10f).Text("Hint", "The level on disk stays as last saved", 740f, 60f, 36f, TilePalette.TextDim);
        var row = column.Gap(50f).Holder("Buttons", new Vector2(740f, 150f));
        var view = screen.View;
        view._keep = UIBuild.PillButton(row.Transform, "Keep", art.ButtonGreen, "KEEP EDITING", null, art, UIBuild.Centre, At(-190f, 0f), new Vector2(350f, 130f), 40f);
        view._drop = UIBuild.PillButton(row.Transform, "Drop", art.ButtonPink, "DROP", null, art, UIBuild.Centre, At(190f, 0f), new Vector2(350f, 130f), 40f);
        // Keeping is the default, so the choice that loses work has to be picked on purpose.
        view.GetComponent<UIFocusScope>()!.Default = view._keep;
        // Wired once both buttons exist, then hidden, so the card is ready but unseen until it is
        // asked for.
        view.Wire();
        view.GameObject.SetActive(false);
        return view;
    }
}
