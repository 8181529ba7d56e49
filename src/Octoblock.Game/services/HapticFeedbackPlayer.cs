using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// Stands in for a phone's haptic feedback player: a desktop has no motor, so it records what was
/// played (how often and when) for tests and the log.
/// </summary>
public sealed class HapticFeedbackPlayer(string name)
{
    public string Name { get; } = name;

    public int PlayCount { get; private set; }

    /// <summary>Engine time of the last play, or a negative number before the first.</summary>
    public float LastPlayTime { get; private set; } = -1f;

    public void PlayFeedbacks()
    {
        PlayCount++;
        LastPlayTime = Time.time;
    }

    public override string ToString() => Name;
}
