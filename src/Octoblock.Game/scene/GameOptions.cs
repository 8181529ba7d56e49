using Octoblock.Game.Host;
using Octoblock.Game.Modes;
using Octoblock.Game.Replays;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;

namespace Octoblock.Game.Scene;

/// <summary>What the host was asked for on its command line, as far as the game cares.</summary>
public sealed record GameOptions
{
    public int? Seed { get; init; }

    /// <summary>A bot plays through the same pointer path as the mouse.</summary>
    public bool Autoplay { get; init; }

    /// <summary>How the bot picks its placements; <see cref="AutoplayStyle.Lose"/> reaches the revives and the result screen soon.</summary>
    public AutoplayStyle AutoplayStyle { get; init; }

    /// <summary>Shows every tile type on the board instead of a game.</summary>
    public bool Showcase { get; init; }

    /// <summary>A development run: rewarded videos count as available and Q ends the game.</summary>
    public bool Dev { get; init; }

    /// <summary>The A/B test group the publisher reports instead of its own (any number, to try the bad ones).</summary>
    public int? TestGroup { get; init; }

    /// <summary>With <see cref="Dev"/>: the first scene starts the adventure at this level (1 is the first).</summary>
    public int? Level { get; init; }

    /// <summary>Opens the level editor: "" edits the player's own levels, any other text names the levels folder to edit.</summary>
    public string? Editor { get; init; }

    public RewardedVideoBehaviour RewardedVideo { get; init; } = RewardedVideoBehaviour.Available;

    /// <summary>A replay the first scene plays (<c>--replay</c>), read with <see cref="GameApp.ReadReplay"/>.</summary>
    public Replay? Watch { get; init; }

    /// <summary>The local date the daily level is made for; none: the clock's (tests and <c>--dev --today</c> pin it).</summary>
    public Func<DateOnly>? Today { get; init; }

    /// <summary>Modes besides the classic game and the adventure, playable by their ids (one with a built-in id replaces it).</summary>
    public IReadOnlyList<GameModeRules> Modes { get; init; } = [];

    /// <summary>The kept replays the statistics card lists; none wired shows "No replays yet".</summary>
    public IReplayShelf? Replays { get; init; }

    /// <summary>Another streak for the statistics card than the game's own daily record's (a test's, a host's).</summary>
    public IDailyStreak? DailyStreak { get; init; }
}
