using Octoblock.Engine;

namespace Octoblock.Game.Flow;

/// <summary>
/// States with their enter and exit actions and a table of the moves allowed between them. A move the
/// table does not hold is refused: logged as an error naming both states, and nothing changes.
/// </summary>
public sealed class StateMachine<TState>
    where TState : struct, Enum
{
    static readonly EqualityComparer<TState> Same = EqualityComparer<TState>.Default;

    readonly string _name;
    readonly bool _logMoves;
    readonly Dictionary<TState, Action> _enter = [];
    readonly Dictionary<TState, Action> _exit = [];
    readonly HashSet<(TState From, TState To)> _allowed = [];
    readonly List<(TState From, TState To)> _moves = [];
    bool _moving;

    /// <param name="name">Starts every line the machine logs ("Flow: Starting -> Playing").</param>
    /// <param name="initial">The state it is in before any move; its enter action does not run.</param>
    /// <param name="logMoves">Whether each move is logged; refusals are logged always.</param>
    public StateMachine(string name, TState initial, bool logMoves = true)
    {
        _name = name;
        _logMoves = logMoves;
        Current = initial;
    }

    public TState Current { get; private set; }

    /// <summary>Raised once for every state entered, after its enter action; the new state.</summary>
    public event Action<TState>? Entered;

    /// <summary>Every allowed move, in the order the table gave them.</summary>
    public IReadOnlyList<(TState From, TState To)> Moves => _moves;

    public StateMachine<TState> OnEnter(TState state, Action action)
    {
        _enter[state] = _enter.TryGetValue(state, out var before) ? before + action : action;
        return this;
    }

    public StateMachine<TState> OnExit(TState state, Action action)
    {
        _exit[state] = _exit.TryGetValue(state, out var before) ? before + action : action;
        return this;
    }

    public StateMachine<TState> Allow(TState from, params TState[] to)
    {
        foreach (var t in to)
            if (!Same.Equals(from, t) && _allowed.Add((from, t)))
                _moves.Add((from, t));
        return this;
    }

    public bool IsAllowed(TState from, TState to) => _allowed.Contains((from, to));

    /// <summary>Whether <see cref="Enter"/> would succeed now: the state it is in, or an allowed move.</summary>
    public bool CanEnter(TState to) => Same.Equals(Current, to) || IsAllowed(Current, to);

    /// <summary>
    /// Moves to <paramref name="to"/>: the old state's exit action, then the new one's enter action, then
    /// <see cref="Entered"/>. Entering the state it is in does nothing and succeeds; a move off the table,
    /// or one asked for by an enter or exit action, is refused and returns false.
    /// </summary>
    public bool Enter(TState to)
    {
        var from = Current;
        if (Same.Equals(from, to))
            return true;
        if (_moving)
        {
            Log.Error(_name + ": refused " + from.ToString() + " -> " + to.ToString() + " (asked for while a move was under way)");
            return false;
        }
        if (!_allowed.Contains((from, to)))
        {
            Log.Error(_name + ": refused " + from.ToString() + " -> " + to.ToString());
            return false;
        }
        if (_logMoves)
            Log.Info(_name + ": " + from.ToString() + " -> " + to.ToString());
        // An action that moved the machine itself would leave the table's promise behind it.
        _moving = true;
        try
        {
            if (_exit.TryGetValue(from, out var exit))
                exit();
            Current = to;
            if (_enter.TryGetValue(to, out var enter))
                enter();
        }
        finally
        {
            _moving = false;
        }
        Entered?.Invoke(to);
        return true;
    }
}
