using Octoblock.Engine;

namespace Octoblock.Game.Services;

/// <summary>
/// Stands in for a phone's haptic feedback player: it records what was played (how often and when),
/// and buzzes the host's vibrating device when there is one (a bare desktop has none).
/// </summary>
public sealed class HapticFeedbackPlayer(string name, float strength = 0.5f, float seconds = 0.08f)
{
    public string Name { get; } = name;

    /// <summary>How hard and how long the buzz is, 0 to 1 and seconds.</summary>
    public float Strength { get; } = strength;
    public float Seconds { get; } = seconds;

    /// <summary>Whether the host has something that can vibrate; without it the settings leave the switch out.</summary>
    public static bool CanVibrate => Runtime.Current?.Vibrator is not null;

    public int PlayCount { get; private set; }

    /// <summary>Engine time of the last play, or a negative number before the first.</summary>
    public float LastPlayTime { get; private set; } = -1f;

    public void PlayFeedbacks()
    {
        PlayCount++;
        LastPlayTime = Time.time;
        Runtime.Current?.Vibrator?.Vibrate(Strength, Seconds);
    }

    public override string ToString() => Name;
}
