using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;

namespace Octoblock.Game.Replays;

/// <summary>
/// The replay being watched, across the scene reloads that begin and end it: its speed, pause and
/// single steps, and how it ended. Watching puts the store in scratch time and mutes the event log, so
/// nothing of the player's (saved game, scores, counters, statistics) is written; leaving puts it all
/// back as it was and returns to the menu.
/// </summary>
public static class ReplaySession
{
    public const string ReproducedLine = "Replay reproduced";
    public const string DivergedLine = "Replay does not reproduce";

    static RewardedVideoBehaviour _videoBefore;
    static Action? _reload;
    static int _stepsLeft;

    /// <summary>The replay on screen, or none.</summary>
    public static ReplayMode? Mode { get; private set; }

    public static bool IsWatching => Mode is not null;

    /// <summary>1, 2 or 4: fixed steps the host runs a drawn frame.</summary>
    public static int Speed { get; private set; } = 1;

    public static bool Paused { get; private set; }

    /// <summary>The watched game is over (reproduced or not).</summary>
    public static bool Finished { get; private set; }

    /// <summary>Whether it ended as recorded; null while it plays.</summary>
    public static bool? Reproduced { get; private set; }

    /// <summary>A replay that would not open, for the window's card to say; taken by the card.</summary>
    public static string? Notice { get; set; }

    /// <summary>The shelf of the data folder, made by the first scene.</summary>
    public static ReplayShelfStore? Shelf { get; set; }

    /// <summary>How the current scene reloads (its controller's way out to the next scene).</summary>
    public static void UseScene(Action reload) => _reload = reload;

    /// <summary>Back to the menu: a watched replay is left, and the scene reloads.</summary>
    public static void ToMenu()
    {
        if (IsWatching)
            End();
        _reload?.Invoke();
    }

    internal static void ResetForNewProcess()
    {
        _reload = null;
        _videoBefore = RewardedVideoBehaviour.Available;
        Mode = null;
        Speed = 1;
        Paused = false;
        Finished = false;
        Reproduced = null;
        Notice = null;
        Shelf = null;
        _stepsLeft = 0;
        Placements = 0;
    }

    /// <summary>Reads a replay for watching; a refusal is the one line the reader gave.</summary>
    public static Replay Open(string path, ReplayModes modes)
    {
        ArgumentNullException.ThrowIfNull(modes);
        return ReplayFile.Read(path, modes.Find);
    }

    /// <summary>From a screen: watches the file, or puts up the card saying why not (the menu follows it).</summary>
    public static void Watch(string path, ReplayModes modes)
    {
        Replay replay;
        try
        {
            replay = Open(path, modes);
        }
        catch (ContentException e)
        {
            Log.Warning("Replay refused: " + e.Message);
            Notice = e.Message;
            return;
        }
        Begin(replay, modes.Find(replay.Mode)!);
        _reload?.Invoke();
    }

    /// <summary>
    /// Enters scratch time with the keys a replay's game starts from; the next scene built plays it. A host
    /// with <c>--replay</c> calls it before the first scene.
    /// </summary>
    public static void Begin(Replay replay, GameModeRules recorded)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(recorded);
        if (!IsWatching)
        {
            DataManager.BeginScratch();
            EventLog.Muted = true;
            _videoBefore = PublisherSdk.VideoBehaviour;
        }
        Mode = new ReplayMode(replay, recorded);
        // The recorded revives were watched videos; here they always are.
        PublisherSdk.VideoBehaviour = RewardedVideoBehaviour.Available;
        DataManager.SetBool(SceneController.Key_IsTutorialDone, true);
        DataManager.SetBool(SceneController.Key_IsRetryGame, true);
        DataManager.SetInt(SceneController.Key_RetryMode, (int)ReplayMode.ReplayId);
        DataManager.SetInt(SceneController.Key_CurShapeSetRemainingCount, 0);
        DataManager.SetInt(SceneController.Key_RemainingReviveTries, SceneController.MaxReviveTries);
        DataManager.SetInt(SceneController.Key_NumOfPlayedPiecesInLastGame, 0);
        DataManager.SetBool(SceneController.Key_IsNormalModeStartedBefore, false);
        DataManager.SetBool(SceneController.Key_IsNewHighScoreBannerShown, false);
        DataManager.SetInt(ReplayMode.ScoreKey, 0);
        Paused = false;
        Finished = false;
        Reproduced = null;
        _stepsLeft = 0;
        Placements = 0;
        SetSpeed(Speed);
        Log.Info("Watching a replay: " + replay.Mode + ", " + replay.Placements.ToString(CultureInfo.InvariantCulture) + " placements");
    }

    /// <summary>Leaves the replay: the store as it was, the host's own pace, and the menu.</summary>
    public static void Leave()
    {
        if (!IsWatching)
            return;
        End();
        _reload?.Invoke();
    }

    static void End()
    {
        Mode = null;
        Finished = false;
        Paused = false;
        DataManager.EndScratch();
        EventLog.Muted = false;
        PublisherSdk.VideoBehaviour = _videoBefore;
        if (Runtime.Current is { } runtime)
            runtime.FixedStepsPerFrame = 0;
        Log.Info("Replay left");
    }

    /// <summary>Plays it again from the start.</summary>
    public static void Restart()
    {
        if (Mode is not { } mode)
            return;
        Begin(mode.Replay, mode.Recorded);
        _reload?.Invoke();
    }

    public static void SetSpeed(int speed)
    {
        if (speed is not (1 or 2 or 4))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "1, 2 or 4");
        Speed = speed;
        if (IsWatching && Runtime.Current is { } runtime)
            runtime.FixedStepsPerFrame = speed;
    }

    public static void TogglePause()
    {
        Paused = !Paused;
        _stepsLeft = 0;
    }

    /// <summary>Paused: plays the next placement, then holds again.</summary>
    public static void StepOne()
    {
        if (!Paused)
            Paused = true;
        _stepsLeft = 1;
    }

    /// <summary>Whether the driver may start the next move.</summary>
    internal static bool MayMove => !Paused || _stepsLeft > 0;

    /// <summary>Placements the watched game has made so far.</summary>
    public static int Placements { get; private set; }

    internal static void Placed()
    {
        Placements++;
        if (_stepsLeft > 0)
            _stepsLeft--;
    }

    internal static void Diverged(string why)
    {
        if (Reproduced is not null)
            return;
        Reproduced = false;
        Log.Error(DivergedLine + ": " + why);
    }

    internal static void OnGameOver(SceneController game)
    {
        Finished = true;
        if (Mode is not { } mode || mode.Replay.End is not { } end)
            return;
        Span<TileType> cells = stackalloc TileType[64];
        for (var i = 0; i < 64; i++)
            cells[i] = game.Board?.GetTileHolderByIndex(new BoardIndex(i % 8, i / 8))?.CurrentTile?.type ?? TileType.Empty;
        var board = Replay.BoardText(cells);
        var score = game.SettledScore;
        if (score == end.Score && board == end.Board)
        {
            if (Reproduced is null)
            {
                Reproduced = true;
                Log.Info(ReproducedLine + ": score " + score.ToString(CultureInfo.InvariantCulture) + ", board " + board);
            }
            return;
        }
        Diverged("ends on score " + score.ToString(CultureInfo.InvariantCulture) + " board " + board
            + ", recorded " + end.Score.ToString(CultureInfo.InvariantCulture) + " board " + end.Board);
    }
}

/// <summary>The screens' door to the replay session.</summary>
public sealed class ReplayControls : Octoblock.Game.UI.IReplayControls
{
    public static readonly ReplayControls Instance = new();

    ReplayControls()
    {
    }

    public bool IsWatching => ReplaySession.IsWatching;

    public bool Finished => ReplaySession.Finished;

    public bool? Reproduced => ReplaySession.Reproduced;

    public bool Paused => ReplaySession.Paused;

    public int Speed => ReplaySession.Speed;

    public (int Played, int Total) Progress => (ReplaySession.Placements, ReplaySession.Mode?.Replay.Placements ?? 0);

    public bool HasLastGame => ReplaySession.Shelf?.LastFinished is not null;

    public string? TakeNotice()
    {
        var notice = ReplaySession.Notice;
        ReplaySession.Notice = null;
        return notice;
    }

    public void WatchLastGame()
    {
        if (ReplaySession.Shelf is { LastFinished: { } last } shelf)
            shelf.Watch(last);
    }

    public void TogglePause() => ReplaySession.TogglePause();

    public void StepOne() => ReplaySession.StepOne();

    public void SetSpeed(int speed) => ReplaySession.SetSpeed(speed);

    public void Restart() => ReplaySession.Restart();

    public void ToMenu() => ReplaySession.ToMenu();
}
