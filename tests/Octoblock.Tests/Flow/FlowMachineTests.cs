/*
 * Checks the game's flow table apart from any running scene. A Walk wraps a new machine from
 * SceneController.NewFlowMachine and records its exit and enter actions and its Entered event.
 * GoTo brings it to a starting state along a path found by PathTo and wipes the records, so that a
 * test sees only the one move it then makes. The static log is part of those records, which is why
 * a Walk must be used up before the next one is walked.
 */
using Octoblock.Engine;
using Octoblock.Game.Flow;

namespace Octoblock.Tests.Flow;

/// <summary>The flow's table, walked edge by edge on a machine of its own whose every state records its actions.</summary>
[Collection("Static")]
public sealed class FlowMachineTests : IDisposable
{
    readonly ScratchDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    sealed class Walk
    {
        public readonly StateMachine<FlowState> Machine = SceneController.NewFlowMachine();
        public readonly List<string> Actions = [];
        public readonly List<FlowState> Entered = [];

        public Walk()
        {
            // Hooks every enum value, so an action run for an unexpected state shows up in the
            // records too.
            foreach (var s in Enum.GetValues<FlowState>())
            {
                Machine.OnEnter(s, () => Actions.Add("enter " + s));
                Machine.OnExit(s, () => Actions.Add("exit " + s));
            }
            Machine.Entered += Entered.Add;
        }

        /// <summary>Takes the table's shortest way from the start to <paramref name="target"/>, then forgets what it saw.</summary>
        public void GoTo(FlowState target)
        {
            // For Starting the path is empty and no move is made.
            foreach (var s in PathTo(Machine, target))
                Assert.True(Machine.Enter(s));
            Assert.Equal(target, Machine.Current);
            Actions.Clear();
            Entered.Clear();
            Log.Clear();
        }
    }

    /// <summary>
    /// Breadth-first search over the machine's own moves, so the paths follow the table when it
    /// changes. The result leaves out Starting and ends with the target.
    /// </summary>
    static List<FlowState> PathTo(StateMachine<FlowState> m, FlowState target)
    {
        var cameFrom = new Dictionary<FlowState, FlowState>();
        var queue = new Queue<FlowState>([FlowState.Starting]);
        var seen = new HashSet<FlowState> { FlowState.Starting };
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == target)
                break;
            // Add returns false for a state already seen, so each state keeps the predecessor that
            // reached it first, which lies on a shortest way.
            foreach (var (from, to) in m.Moves)
                if (from == at && seen.Add(to))
                {
                    cameFrom[to] = at;
                    queue.Enqueue(to);
                }
        }
        // Without this check an unreachable target would fail in the walk back with a missing key
        // instead of a readable message.
        Assert.True(seen.Contains(target), $"{target} cannot be reached from {FlowState.Starting}");
        var path = new List<FlowState>();
        // Walks back from the target, inserting at the front: if C came from B and B from
        // Starting, the path grows from [C] to [B, C].
        for (var s = target; s != FlowState.Starting; s = cameFrom[s])
            path.Insert(0, s);
        return path;
    }

    static bool Refused(FlowState from, FlowState to) =>
        Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message == $"Flow: refused {from} -> {to}");

    [Fact]
    public void Every_move_of_the_table_succeeds_from_its_state_and_runs_exit_then_enter()
    {
        var moves = SceneController.NewFlowMachine().Moves;
        Assert.NotEmpty(moves);
        foreach (var (from, to) in moves)
        {
            // A new machine for each move, because the previous one has already left its starting
            // state.
            var w = new Walk();
            w.GoTo(from);
            Assert.True(w.Machine.Enter(to), $"{from} -> {to}");
            Assert.Equal(to, w.Machine.Current);
            Assert.Equal(["exit " + from, "enter " + to], w.Actions);
            Assert.Equal([to], w.Entered);
            // Compares the whole log, which works only because GoTo has cleared the entries of the
            // way there.
            Assert.Equal([new LogEntry(LogLevel.Info, $"Flow: {from} -> {to}")], Log.Entries);
        }
        // Every state is somewhere on the table, and only the reload ends the way.
        Assert.All(Enum.GetValues<FlowState>(), s => Assert.Contains(moves, m => m.From == s || m.To == s));
        Assert.DoesNotContain(moves, m => m.From == FlowState.Reloading);
    }

    [Fact]
    public void Every_move_off_the_table_is_refused_with_an_error_and_changes_nothing()
    {
        var table = SceneController.NewFlowMachine();
        var states = Enum.GetValues<FlowState>();
        var off = 0;
        foreach (var from in states)
            foreach (var to in states)
            {
                // Staying in the same state is left out because Enter accepts it and returns true,
                // as the last test shows.
                if (from == to || table.IsAllowed(from, to))
                    continue;
                off++;
                var w = new Walk();
                w.GoTo(from);
                Assert.False(w.Machine.Enter(to), $"{from} -> {to}");
                Assert.Equal(from, w.Machine.Current);
                Assert.Empty(w.Actions);
                Assert.Empty(w.Entered);
                Assert.True(Refused(from, to), $"no error for {from} -> {to}");
                Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Info);
            }
        // Among them the ones a careless caller would try: back into play from a finished game.
        Assert.False(table.IsAllowed(FlowState.GameOver, FlowState.Playing));
        Assert.False(table.IsAllowed(FlowState.LevelComplete, FlowState.Playing));
        Assert.False(table.IsAllowed(FlowState.Reloading, FlowState.Starting));
        // Guards against an empty pass: if the table allowed nearly everything, the loop would
        // check almost nothing and still succeed.
        Assert.True(off > 100, off.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Entering_the_state_it_is_in_does_nothing_and_a_move_asked_for_by_an_action_is_refused()
    {
        var w = new Walk();
        w.GoTo(FlowState.Playing);
        Assert.True(w.Machine.Enter(FlowState.Playing));
        Assert.Empty(w.Actions);
        Assert.Empty(w.Entered);
        Assert.Empty(Log.Entries);

        // An enter action that moves the machine on would enter a state before its own enter is done.
        w.Machine.OnEnter(FlowState.NoFit, () => Assert.False(w.Machine.Enter(FlowState.GameOver)));
        // The outer move still succeeds although its enter action asked for another; only the
        // inner request is refused.
        Assert.True(w.Machine.Enter(FlowState.NoFit));
        Assert.Equal(FlowState.NoFit, w.Machine.Current);
        // Matches only the start of the message, leaving open what follows the two states.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Flow: refused NoFit -> GameOver", StringComparison.Ordinal));
        // A listener of the entered state may move on: the move is over by then.
        w.Machine.Entered += s =>
        {
            // The inner move raises Entered again, this time with Video, so the listener acts on
            // ReviveOffer alone.
            if (s == FlowState.ReviveOffer)
                w.Machine.Enter(FlowState.Video);
        };
        // Returns true for the move to ReviveOffer, yet the machine already stands in Video when
        // the call comes back.
        Assert.True(w.Machine.Enter(FlowState.ReviveOffer));
        Assert.Equal(FlowState.Video, w.Machine.Current);
    }
}
