using Octoblock.Game.Scene;

namespace Octoblock.Game.Modes;

/// <summary>
/// The modes a game may be started in, by id: the built-in ones and any the host adds
/// (<see cref="GameOptions.Modes"/>). A scene holds one, built when the scene is.
/// </summary>
public sealed class GameModes
{
    public static readonly ClassicMode Classic = new();
    public static readonly AdventureMode Adventure = new();
    public static readonly DailyMode Daily = new();

    readonly List<GameModeRules> _modes = [Classic, Adventure, Daily];

    public GameModes(IEnumerable<GameModeRules>? more = null)
    {
        if (more is not null)
            foreach (var mode in more)
                Register(mode);
    }

    /// <summary>Adds a mode; one with the id of a known mode takes its place.</summary>
    public void Register(GameModeRules mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        var i = _modes.FindIndex(m => m.Id == mode.Id);
        if (i >= 0)
            _modes[i] = mode;
        else
            _modes.Add(mode);
    }

    /// <summary>The mode of an id, or none.</summary>
    public GameModeRules? Find(GameMode id)
    {
        foreach (var m in _modes)
            if (m.Id == id)
                return m;
        return null;
    }
}
