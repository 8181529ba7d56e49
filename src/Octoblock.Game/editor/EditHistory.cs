namespace Octoblock.Game.Editor;

/// <summary>
/// Undo and redo over whole pictures of the draft. An edit is committed once it is done (a stroke of
/// the brush when the button comes up, a typed number when it is set), so one undo takes back one act.
/// </summary>
public sealed class EditHistory
{
    /// <summary>Far more than an author steps back; the oldest go first.</summary>
    public const int MaxSteps = 500;

    readonly LevelDraft _draft;
    readonly List<DraftState> _states = [];
    int _at;
    DraftState _saved;

    public EditHistory(LevelDraft draft)
    {
        ArgumentNullException.ThrowIfNull(draft);
        _draft = draft;
        _states.Add(draft.Capture());
        _saved = _states[0];
    }

    public bool CanUndo => _at > 0;

    public bool CanRedo => _at < _states.Count - 1;

    /// <summary>The draft differs from what was last saved (or opened).</summary>
    public bool HasUnsavedChanges => !_draft.Capture().SameAs(_saved);

    /// <summary>Raised after every commit, undo and redo that changed the draft.</summary>
    public event Action? Changed;

    /// <summary>Records the draft as it is now as one step; nothing when it did not change.</summary>
    public bool Commit()
    {
        var now = _draft.Capture();
        if (now.SameAs(_states[_at]))
            return false;
        _states.RemoveRange(_at + 1, _states.Count - _at - 1);
        _states.Add(now);
        if (_states.Count > MaxSteps)
            _states.RemoveAt(0);
        _at = _states.Count - 1;
        Changed?.Invoke();
        return true;
    }

    public bool Undo()
    {
        // An edit still in the making (a stroke not yet committed) is what the first undo takes back.
        if (!_draft.Capture().SameAs(_states[_at]))
        {
            _draft.Restore(_states[_at]);
            Changed?.Invoke();
            return true;
        }
        if (!CanUndo)
            return false;
        _at--;
        _draft.Restore(_states[_at]);
        Changed?.Invoke();
        return true;
    }

    public bool Redo()
    {
        if (!CanRedo)
            return false;
        _at++;
        _draft.Restore(_states[_at]);
        Changed?.Invoke();
        return true;
    }

    /// <summary>The draft as it is now is what the file holds.</summary>
    public void MarkSaved() => _saved = _draft.Capture();
}
