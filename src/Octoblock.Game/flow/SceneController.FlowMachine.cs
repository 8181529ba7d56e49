namespace Octoblock.Game.Flow;

/// <summary>
/// The flow as a state machine: which state may follow which, what entering and leaving a state does,
/// and what the player may do in it. docs/flow.md draws the table.
/// </summary>
public sealed partial class SceneController
{
    /// <summary>The states in which a shape may be taken from a ready tray.</summary>
    public static bool LetsGrab(FlowState state) => state is FlowState.Tutorial or FlowState.Playing;

    StateMachine<FlowState>? _flowMachine;
    StateMachine<TrayState>? _trayMachine;

    /// <summary>The flow's machine; every state change goes through it.</summary>
    internal StateMachine<FlowState> Flow => _flowMachine ??= BuildFlowMachine();

    StateMachine<TrayState> Tray => _trayMachine ??= new StateMachine<TrayState>("Tray", TrayState.Ready, logMoves: false)
        .Allow(TrayState.Ready, TrayState.Waiting)
        .Allow(TrayState.Waiting, TrayState.Ready);

    public FlowState FlowState => Flow.Current;

    public TrayState TrayState => Tray.Current;

    /// <summary>Raised once per state entered, after its enter action; the new state.</summary>
    public event Action<FlowState>? FlowStateChanged;

    /// <summary>
    /// The flow's table: every move it may make, and no other. Besides these, every state but
    /// <see cref="FlowState.Reloading"/> may move to it: a restart or the home button may come at any time.
    /// </summary>
    internal static StateMachine<FlowState> NewFlowMachine()
    {
        var m = new StateMachine<FlowState>("Flow", FlowState.Starting)
            // A scene that a test or tool drives goes straight into play.
            .Allow(FlowState.Starting, FlowState.WaitingForGroup, FlowState.Playing)
            // A tutorial resumed past its last step starts the game at once.
            .Allow(FlowState.WaitingForGroup, FlowState.ChoosingMode, FlowState.Intro, FlowState.Tutorial, FlowState.Playing)
            .Allow(FlowState.ChoosingMode, FlowState.Intro)
            .Allow(FlowState.Intro, FlowState.Playing)
            // The development key Q ends a tutorial as it ends a game.
            .Allow(FlowState.Tutorial, FlowState.Playing, FlowState.GameOver)
            .Allow(FlowState.Playing, FlowState.NoFit, FlowState.GameOver, FlowState.LevelComplete)
            // A level's goals may be met by a score that lands once nothing fits any more.
            .Allow(FlowState.NoFit, FlowState.ReviveOffer, FlowState.GameOver, FlowState.LevelComplete)
            .Allow(FlowState.ReviveOffer, FlowState.Video, FlowState.GameOver, FlowState.LevelComplete)
            .Allow(FlowState.Video, FlowState.Playing, FlowState.GameOver, FlowState.LevelComplete)
            .Allow(FlowState.GameOver, FlowState.ResultScreen);
        foreach (var state in Enum.GetValues<FlowState>())
            m.Allow(state, FlowState.Reloading);
        return m;
    }

    StateMachine<FlowState> BuildFlowMachine()
    {
        var m = NewFlowMachine()
            // Nothing fits: the tray waits for a revive's, or for none.
            .OnEnter(FlowState.NoFit, TrayWaiting)
            .OnEnter(FlowState.GameOver, Finish)
            .OnEnter(FlowState.ResultScreen, Finish)
            .OnEnter(FlowState.LevelComplete, Finish)
            // However the offer ends, its countdown stops where it stands.
            .OnExit(FlowState.ReviveOffer, StopReviveCountdown)
            .OnExit(FlowState.LevelComplete, StopLevelCompletedWait);
        m.Entered += state => FlowStateChanged?.Invoke(state);
        return m;
    }

    // Finished lasts until the reload.
    void Finish() => _gameState = GameState.Finished;

    /// <summary>The one way a state is entered: logged as "Flow: A -> B", or refused and logged as an error.</summary>
    internal bool EnterState(FlowState state) => Flow.Enter(state);

    /// <summary>Grabbing needs a state that lets the player grab, a ready tray and no open menu.</summary>
    public bool CanGrabShapes() => LetsGrab(Flow.Current) && Tray.Current == TrayState.Ready && !_isSettingsMenuOpen;

    public bool ShapeDragAllowance => Tray.Current == TrayState.Ready;

    void TrayReady() => Tray.Enter(TrayState.Ready);

    void TrayWaiting() => Tray.Enter(TrayState.Waiting);
}
