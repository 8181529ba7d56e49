namespace Octoblock.Game.Services;

/// <summary>One kept replay as a list shows it.</summary>
/// <param name="Path">The replay file in the data folder.</param>
/// <param name="Mode">The mode's name as the list prints it ("Classic", "Daily").</param>
/// <param name="IsBest">The best kept game of its mode, which is never dropped for a newer one.</param>
public sealed record KeptReplay(string Path, string Mode, DateTime PlayedAtUtc, int Score, int Placements, bool IsBest);

/// <summary>The replays kept in the data folder, for the screens that list and open them.</summary>
public interface IReplayShelf
{
    /// <summary>Newest first.</summary>
    IReadOnlyList<KeptReplay> Kept();

    /// <summary>Opens the viewer on a kept replay.</summary>
    void Watch(KeptReplay replay);
}
