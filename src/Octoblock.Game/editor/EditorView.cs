/*
 * Turns clicks, board touches and keys into changes to the session's draft and draws the outcome.
 * The scene fills in the widgets and then calls Wire once, since a second call would add the
 * handlers again. Edits change the draft and then pass it to the undo history through Commit,
 * while steps that would drop the draft go through AskFirst. Each frame Update reads the keys,
 * redraws the win rate if it moved on, and calls Refresh if _dirty is set or the status text
 * changed. Handlers therefore change state and leave the drawing to Refresh and ShowRate.
 */
using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Model;
using Octoblock.Game.UI;

namespace Octoblock.Game.Editor;

/// <summary>
/// The level editor's screen: the board to paint, the brushes and tools, the goals, the rules' messages
/// at their fields, the win-rate panel and the way out (try, save, leave). Keys: arrows move the
/// cursor, Space or Enter paints there, 0 to 8 and G pick the brush, B paint, F fill, C clear, M and V
/// mirror, Ctrl+Z undo, Ctrl+Y redo, Ctrl+S save, T try, Escape leaves.
/// </summary>
public sealed class EditorView : UIBaseView
{
    /// <summary>The brushes in palette order: empty, the eight colours, the six gems.</summary>
    public static readonly TileType[] Brushes =
    [
        TileType.Empty, TileType.Red, TileType.Green, TileType.Blue, TileType.Yellow, TileType.Orange, TileType.Dark_Blue, TileType.Pink, TileType.Purple,
        TileType.Gem_Orange, TileType.Gem_Purple, TileType.Gem_Red, TileType.Gem_Green, TileType.Gem_Blue, TileType.Gem_Yellow,
    ];

    /// <summary>
    /// A key's index here is its brush's index in Brushes, so Digit3 picks Brushes[3], Blue. The
    /// gems come after these nine and are reached with G.
    /// </summary>
    static readonly Key[] DigitKeys = [Key.Digit0, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8];

    /// <summary>
    /// Null until the editor is given a session; Update does nothing before then, but the handlers
    /// reach it through S and would throw.
    /// </summary>
    internal EditorSession? _session;
    internal BoardPad? _pad;
    /// <summary>
    /// Stored row by row from the top as x + 8 * row, so x 2 in row 1 is entry 10. Refresh expects
    /// all 64 to be filled.
    /// </summary>
    internal readonly UIImage[] _cells = new UIImage[64];
    internal UIImage? _cursor;
    /// <summary>
    /// Kept in the order of Brushes: Wire and Refresh pair the two by index, so a new brush must
    /// take the same place in both.
    /// </summary>
    internal readonly List<(UIButton Button, UIImage Ring)> _brushes = [];
    internal UIButton? _paint, _fill, _clear, _mirrorX, _mirrorY, _undo, _redo;
    internal readonly List<(TileType Kind, UIText Count, UIButton Less, UIButton More)> _gems = [];
    internal UIText? _scoreGoal, _startScore;
    internal UIButton? _scoreLess, _scoreMore, _startLess, _startMore;
    internal UIButton? _name;
    internal UIText? _nameText, _nameProblem, _boardProblem, _goalProblem, _startProblem;
    internal UIText? _rateText, _curveText, _status, _listText, _placeText;
    /// <summary>
    /// Entry i shows the curve's level i. Entries may be null, and levels past the last bar are not
    /// drawn.
    /// </summary>
    internal readonly UIImage[] _curveBars = new UIImage[64];
    internal UIImage? _curveMark;
    internal UIButton? _try, _save, _place, _prev, _next, _new, _leave;
    internal Func<TileType, Sprite>? _tileSprite;
    internal Sprite? _emptyCell;
    internal LeaveCard? _leaveCard;

    /// <summary>Plays the draft in this window; set by the editor's scene.</summary>
    internal Action<LevelData>? _tryLevel;

    /// <summary>Leaves the editor; set by the editor's scene.</summary>
    internal Action? _exit;

    /// <summary>
    /// While true, typed keys go to the name and the shortcuts in Keys are off.
    /// </summary>
    bool _typingName;
    /// <summary>
    /// Index in the list of the level last opened with previous or next, -1 before the first.
    /// </summary>
    int _browse = -1;
    int _shownGeneration = -1;
    WinRate? _shownRate;
    string _shownStatus = "\0";
    /// <summary>
    /// Starts true so that the first Update with a session draws the whole screen.
    /// </summary>
    bool _dirty = true;

    EditorSession S => _session!;

    /// <summary>Connects the parts once the scene has made them.</summary>
    internal void Wire()
    {
        if (_pad is not null)
        {
            _pad.Touched += OnBoardTouched;
            // Painting by pointer changes the draft without a commit, so the release must commit
            // it or the stroke would stay out of the undo history.
            _pad.Released += () => Commit();
        }
        Click(_paint, () => S.Tool = EditorTool.Paint);
        Click(_fill, () => S.Tool = EditorTool.Fill);
        Click(_clear, () => Edit(() => BoardTools.Clear(S.Draft)));
        Click(_mirrorX, () => Edit(() => BoardTools.MirrorLeftToRight(S.Draft)));
        Click(_mirrorY, () => Edit(() => BoardTools.MirrorTopToBottom(S.Draft)));
        // Undo and redo skip Edit: the history changes the draft itself, and no commit follows.
        Click(_undo, () => S.History.Undo());
        Click(_redo, () => S.History.Redo());
        for (var i = 0; i < _brushes.Count; i++)
        {
            // A copy for each handler. A lambda that captured i would share the one loop variable
            // and read its final value when clicked.
            var brush = Brushes[i];
            Click(_brushes[i].Button, () => S.Brush = brush);
        }
        foreach (var (kind, _, less, more) in _gems)
        {
            // Going from 1 to 0 removes the goal from the draft, and the next press of the other
            // button adds it again as the last goal.
            Click(less, () => Edit(() => S.Draft.SetGemGoal(kind, Math.Max(0, S.Draft.GemGoal(kind) - 1))));
            Click(more, () => Edit(() => S.Draft.SetGemGoal(kind, Math.Min(99, S.Draft.GemGoal(kind) + 1))));
        }
        // Steps of 100 stop at 0, which removes the score goal: 250 goes to 150, 50, then 0.
        Click(_scoreLess, () => Edit(() => S.Draft.SetScoreGoal(Math.Max(0, S.Draft.ScoreGoal - 100))));
        Click(_scoreMore, () => Edit(() => S.Draft.SetScoreGoal(Math.Min(99_900, S.Draft.ScoreGoal + 100))));
        Click(_startLess, () => Edit(() => S.Draft.StartScore = Math.Max(0, S.Draft.StartScore - 100)));
        Click(_startMore, () => Edit(() => S.Draft.StartScore = Math.Min(99_900, S.Draft.StartScore + 100)));
        Click(_name, () => _typingName = !_typingName);
        Click(_try, Try);
        Click(_save, () => S.Save());
        Click(_place, CyclePlace);
        Click(_prev, () => Browse(-1));
        Click(_next, () => Browse(1));
        Click(_new, () => AskFirst(() => S.NewLevel()));
        Click(_leave, Leave);
    }

    /// <summary>
    /// Sets _dirty after the action, so the actions given here need not ask for a redraw
    /// themselves. A button the scene did not make is skipped.
    /// </summary>
    void Click(UIButton? button, Action action)
    {
        if (button is not null)
            button.OnClick += () =>
            {
                action();
                _dirty = true;
            };
    }

    /// <summary>Escape leaves, asking first when there are unsaved changes.</summary>
    protected override bool OnBack()
    {
        // The first Escape while typing only ends the typing, and a second one leaves. Letters
        // already typed stay, because Keys commits them as they come.
        if (_typingName)
        {
            _typingName = false;
            _dirty = true;
            return true;
        }
        Leave();
        return true;
    }

    void OnBoardTouched(int x, int row, bool first)
    {
        // The keyboard cursor follows the pointer, so the arrows carry on from the last touched
        // cell.
        S.Cursor = (x, row);
        if (S.Tool == EditorTool.Fill)
        {
            // A drag goes on calling this with first false. Filling again there would flood each
            // further area the pointer crosses.
            if (first)
                Edit(() => BoardTools.Fill(S.Draft, x, row, S.Brush));
        }
        else
        {
            // A stroke is committed once, when the button comes up.
            BoardTools.Paint(S.Draft, x, row, S.Brush);
        }
        _dirty = true;
    }

    /// <summary>
    /// Takes board tools that return a bool. The result is not used: Commit runs whether or not the
    /// tool reports a change.
    /// </summary>
    void Edit(Func<bool> change)
    {
        change();
        Commit();
    }

    /// <summary>
    /// Takes changes without a bool result, such as the assignment to StartScore, whose int value
    /// does not fit the other overload.
    /// </summary>
    void Edit(Action change)
    {
        change();
        Commit();
    }

    void Commit()
    {
        S.History.Commit();
        _dirty = true;
    }

    void Try()
    {
        // ToLevel copies the cells and goals, so later edits to the draft do not reach the level
        // being played.
        var level = S.Draft.ToLevel(S.File ?? "");
        var problems = LevelLoader.Problems(level);
        // Only the first problem goes to the status line; Refresh puts the messages at their own
        // fields.
        if (problems.Count > 0)
        {
            S.Status = "Cannot try yet: " + problems[0].Field + ": " + problems[0].Problem;
            return;
        }
        _tryLevel?.Invoke(level);
    }

    void CyclePlace()
    {
        // A place can be chosen only for a new level in a list that is not the player's own;
        // otherwise the status says why nothing moved.
        if (S.List.IsPlayers || S.File is not null)
        {
            S.Status = S.List.IsPlayers ? "Your own levels always go last: nothing there moves" : "An opened level keeps its place";
            return;
        }
        // InsertAt counts from 0, and null means the end. With three files, presses give 0, 1, 2,
        // then null again.
        var count = S.List.Files.Count;
        // At the end, then before level 1, 2, ... round again.
        S.InsertAt = S.InsertAt is null ? 0 : S.InsertAt + 1 >= count ? null : S.InsertAt + 1;
        S.Status = S.List.InsertWarning(S.InsertAt) ?? "A new level goes at the end of the list";
    }

    void Browse(int step)
    {
        var count = S.List.Levels.Count;
        if (count == 0)
        {
            S.Status = "The list has no levels yet";
            return;
        }
        // Wraps at both ends. With five levels, the first next gives (-1 + 1 + 5) % 5 = 0 and the
        // first previous gives (5 - 1 + 5) % 5 = 4. Adding count keeps the sum from going
        // negative, where % would give a negative index.
        var to = ((_browse < 0 ? (step > 0 ? -1 : count) : _browse) + step + count) % count;
        AskFirst(() =>
        {
            // Set inside the callback, so choosing to keep editing leaves the browsing position
            // where it was.
            _browse = to;
            S.OpenLevel(to);
        });
    }

    void Leave() => AskFirst(() => _exit?.Invoke());

    /// <summary>Runs <paramref name="then"/> at once, or after the author agrees to lose unsaved changes.</summary>
    void AskFirst(Action then)
    {
        // Without a card there is no way to ask, so the step runs at once.
        if (!S.History.HasUnsavedChanges || _leaveCard is null)
        {
            then();
            _dirty = true;
            return;
        }
        // The answer comes in a later frame, after the redraw that Click asked for, so the
        // callback must set _dirty again. If the author keeps editing, the card drops the
        // callback.
        _leaveCard.Ask(() =>
        {
            then();
            _dirty = true;
        });
    }

    protected override void Update()
    {
        if (_session is null)
            return;
        // Keys meant for the card, such as Enter on a button, would otherwise also paint or edit
        // the board behind it.
        if (_leaveCard is not { IsShown: true })
            Keys();
        var rate = S.Panel.Latest;
        // Checked apart from _dirty because the bot attempts and the curve move on without a key
        // or a click.
        if (rate != _shownRate || S.Panel.Generation != _shownGeneration || S.Curve.Complete != (_curveMark?.GameObject.ActiveSelf ?? false))
            ShowRate(rate);
        // Comparing the status lets a message appear even when whoever set it did not set _dirty.
        if (_dirty || S.Status != _shownStatus)
            Refresh();
    }

    void Keys()
    {
        var input = Runtime.Current!.Input;
        if (_typingName)
        {
            var typed = input.TypedThisFrame;
            var name = S.Draft.Name;
            // The name may run eight characters past MaxNameLength. Min also keeps the range
            // inside the joined text, since slicing a short name at the full limit would throw.
            if (typed.Length > 0)
                name = (name + typed)[..Math.Min(name.Length + typed.Length, LevelLoader.MaxNameLength + 8)];
            if (input.GetKeyDown(Key.Backspace) && name.Length > 0)
                name = name[..^1];
            // Compared first so that frames without typing do not commit.
            if (name != S.Draft.Name)
            {
                S.Draft.Name = name;
                Commit();
            }
            if (input.GetKeyDown(Key.Enter))
                _typingName = false;
            // Returning here keeps letters out of the shortcuts below, where a C in the name would
            // clear the board and Enter would paint.
            _dirty = true;
            return;
        }
        // Pressed this frame counts too: a quick Ctrl+Z can come and go between two frames.
        var ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl) || input.GetKeyDown(Key.LeftControl) || input.GetKeyDown(Key.RightControl);
        if (ctrl)
        {
            if (input.GetKeyDown(Key.Z))
                S.History.Undo();
            if (input.GetKeyDown(Key.Y))
                S.History.Redo();
            if (input.GetKeyDown(Key.S))
                S.Save();
            // Returning here keeps Ctrl combinations from acting as plain keys: Ctrl+C must not
            // clear the board.
            _dirty = true;
            return;
        }
        var (x, row) = S.Cursor;
        if (input.GetKeyDown(Key.Left)) x--;
        if (input.GetKeyDown(Key.Right)) x++;
        if (input.GetKeyDown(Key.Up)) row--;
        if (input.GetKeyDown(Key.Down)) row++;
        // The cursor stops at the edges, so Right at x 7 gives 8 and is brought back to 7. The
        // draft's indexer throws for a cell off the board.
        S.Cursor = (Math.Clamp(x, 0, 7), Math.Clamp(row, 0, 7));
        for (var i = 0; i < DigitKeys.Length; i++)
            if (input.GetKeyDown(DigitKeys[i]))
                S.Brush = Brushes[i];
        // Steps through the gems by adding 1 to the enum value, so they must be consecutive with
        // Gem_Yellow last. From Gem_Yellow or a brush that is no gem it starts at Gem_Orange.
        if (input.GetKeyDown(Key.G))
            S.Brush = TileTypes.IsGem(S.Brush) && S.Brush != TileType.Gem_Yellow ? S.Brush + 1 : TileType.Gem_Orange;
        if (input.GetKeyDown(Key.B))
            S.Tool = EditorTool.Paint;
        if (input.GetKeyDown(Key.F))
            S.Tool = EditorTool.Fill;
        // Comes after the cursor and brush keys, so Right and Space in the same frame paint the
        // new cell. Each press commits by itself, as there is no release to wait for.
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter))
        {
            var (cx, cr) = S.Cursor;
            Edit(() => S.Tool == EditorTool.Fill ? BoardTools.Fill(S.Draft, cx, cr, S.Brush) : BoardTools.Paint(S.Draft, cx, cr, S.Brush));
        }
        if (input.GetKeyDown(Key.C))
            Edit(() => BoardTools.Clear(S.Draft));
        if (input.GetKeyDown(Key.M))
            Edit(() => BoardTools.MirrorLeftToRight(S.Draft));
        if (input.GetKeyDown(Key.V))
            Edit(() => BoardTools.MirrorTopToBottom(S.Draft));
        if (input.GetKeyDown(Key.T))
            Try();
        // Cursor, brush and tool changes do not pass through Commit, so this is what gets them
        // drawn.
        if (input.AnyKeyDownThisFrame)
            _dirty = true;
    }

    void Refresh()
    {
        _dirty = false;
        _shownStatus = S.Status;
        var d = S.Draft;
        for (var r = 0; r < 8; r++)
        {
            for (var x = 0; x < 8; x++)
            {
                var cell = _cells[x + 8 * r];
                var t = d[x, r];
                cell.Sprite = t == TileType.Empty ? _emptyCell : _tileSprite!(t);
                // Set for both cases, because a cell that was empty at the last redraw still
                // carries the dark tint.
                cell.Color = t == TileType.Empty ? EmptyCellColor : Color.White;
            }
        }
        if (_cursor is not null && _pad is not null)
        {
            var (cx, cr) = S.Cursor;
            // The board is taken as square, so its width gives both steps. On a pad 400 wide a
            // cell is 50, and the cursor at (2, 1) is centred on (125, 75).
            var cellSize = _pad.GetComponent<UIRect>()!.Size.X / 8f;
            _cursor.GetComponent<UIRect>()!.Position = new System.Numerics.Vector2((cx + 0.5f) * cellSize, (cr + 0.5f) * cellSize);
        }
        for (var i = 0; i < _brushes.Count; i++)
            _brushes[i].Ring.GameObject.SetActive(Brushes[i] == S.Brush);
        Mark(_paint, S.Tool == EditorTool.Paint);
        Mark(_fill, S.Tool == EditorTool.Fill);
        if (_undo is not null) _undo.Interactable = S.History.CanUndo || S.History.HasUnsavedChanges;
        if (_redo is not null) _redo.Interactable = S.History.CanRedo;
        foreach (var (kind, count, _, _) in _gems)
            count.Text = d.GemGoal(kind).ToString(CultureInfo.InvariantCulture);
        if (_scoreGoal is not null) _scoreGoal.Text = "Score goal " + (d.ScoreGoal == 0 ? "none" : d.ScoreGoal.ToString("N0", CultureInfo.InvariantCulture));
        if (_startScore is not null) _startScore.Text = "Start score " + d.StartScore.ToString("N0", CultureInfo.InvariantCulture);
        // The underscore serves as a typing caret, and the star marks unsaved changes.
        if (_nameText is not null) _nameText.Text = "Name: " + d.Name + (_typingName ? "_" : "") + (S.History.HasUnsavedChanges ? "  *" : "");

        // The rules' own messages, each at the part of the screen its field belongs to.
        var problems = LevelLoader.Problems(d.ToLevel());
        Show(_nameProblem, problems, p => p.Field == "name");
        // Matched by its start, because a board field can go on with a row and column after the
        // name.
        Show(_boardProblem, problems, p => p.Field.StartsWith("levelGrid", StringComparison.Ordinal));
        Show(_goalProblem, problems, p => p.Field.StartsWith("goals", StringComparison.Ordinal));
        Show(_startProblem, problems, p => p.Field == "levelStartScore");

        if (_listText is not null)
        {
            var where = S.List.IsPlayers ? "Your levels" : S.List.Folder;
            _listText.Text = where + " · " + S.List.Levels.Count.ToString(CultureInfo.InvariantCulture) + " levels · " + (S.File ?? "new level");
        }
        if (_placeText is not null)
            _placeText.Text = S.File is not null ? "keeps its place" : S.InsertAt is { } at ? "before level " + (at + 1).ToString(CultureInfo.InvariantCulture) : "at the end";
        if (_status is not null)
            _status.Text = S.Status;
    }

    static void Mark(UIButton? button, bool on)
    {
        if (button?.TargetImage is { } image)
            image.Color = on ? new Color(1f, 0.85f, 0.4f) : Color.White;
    }

    static void Show(UIText? text, List<LevelProblem> problems, Predicate<LevelProblem> here)
    {
        if (text is null)
            return;
        var p = problems.Find(here);
        // Find gives a default problem when nothing matches, and its null Field clears the old
        // message.
        text.Text = p.Field is null ? "" : p.Field + ": " + p.Problem;
    }

    void ShowRate(WinRate? rate)
    {
        _shownRate = rate;
        _shownGeneration = S.Panel.Generation;
        if (_rateText is not null)
        {
            // The unfinished case is tested before the last arm, so that arm receives only final
            // rates.
            _rateText.Text = rate switch
            {
                null => "Win rate: the level must pass the rules first",
                { Final: false } r => $"Win rate: playing {r.Done}/{r.Attempts}... {r.Rate:P0} so far",
                { } r => $"Win rate {r.Rate:P1} of {r.Attempts} bot attempts · median {r.MedianPlacements} placements to win",
            };
        }
        var curve = S.Curve.Rates;
        var measured = curve.Count(c => c is not null);
        for (var i = 0; i < _curveBars.Length; i++)
        {
            var bar = _curveBars[i];
            if (bar is null)
                continue;
            // The count is checked first, since there can be more bars than levels in the curve.
            // Levels not yet measured have no bar.
            var on = i < curve.Count && curve[i] is not null;
            bar.GameObject.SetActive(on);
            if (on)
            {
                var rect = bar.GetComponent<UIRect>()!;
                // At least 4 high, so a level that is hardly ever won still shows. A rate of 0.6
                // gives 90, centred at 150 - 45 = 105, which puts its foot on the curve's bottom
                // edge at 150.
                var h = Math.Max(4f, (float)curve[i]!.Value.Rate * CurveHeight);
                rect.Size = rect.Size with { Y = h };
                rect.Position = rect.Position with { Y = CurveHeight - h / 2f };
            }
        }
        var complete = S.Curve.Complete;
        if (_curveMark is not null)
        {
            _curveMark.GameObject.SetActive(complete && rate is { Final: true });
            if (rate is { Final: true } f)
            {
                var rect = _curveMark.GetComponent<UIRect>()!;
                // The same scale as the bars: a rate of 0.6 puts the mark at 60, level with the
                // top of a bar of that rate.
                rect.Position = rect.Position with { Y = CurveHeight - (float)f.Rate * CurveHeight };
            }
        }
        if (_curveText is not null)
        {
            // With 12 of 40 measured this reads "level 13 of 40", and Min stops it at 40. The
            // place is out of 41, as the draft is counted beside the 40.
            _curveText.Text = !complete
                ? $"Campaign curve: measuring level {Math.Min(measured + 1, curve.Count)} of {curve.Count}"
                : rate is { Final: true } r
                    ? $"On the campaign's curve: place {S.Curve.PlaceOf(r.Rate)} of {curve.Count + 1} (1 is the easiest)"
                    : "Campaign curve: the bars are its levels' win rates";
        }
    }

    static readonly Color EmptyCellColor = new(0.16f, 0.18f, 0.32f);

    /// <summary>The curve's height in layout pixels; the builder lays the bars in it.</summary>
    internal const float CurveHeight = 150f;
}
