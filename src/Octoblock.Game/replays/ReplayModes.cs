using Octoblock.Game.Modes;

namespace Octoblock.Game.Replays;

/// <summary>The modes a replay may name, by the name it is written under.</summary>
public sealed class ReplayModes(IEnumerable<GameModeRules>? more = null)
{
    readonly List<GameModeRules> _modes = [GameModes.Classic, GameModes.Daily, .. more ?? []];

    /// <summary>How a replay and the lists name a mode: the classic game is "Classic", others by their own name.</summary>
    public static string NameOf(GameModeRules mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        return mode.Id == GameMode.Normal ? "Classic" : mode.Name;
    }

    /// <summary>The recording mode of that name, or none (a mode that records no replays has none to watch).</summary>
    public GameModeRules? Find(string name)
    {
        // A later registration takes an earlier one's place, as in the scene's modes.
        for (var i = _modes.Count - 1; i >= 0; i--)
            if (_modes[i].RecordsReplays && NameOf(_modes[i]) == name)
                return _modes[i];
        return null;
    }
}
