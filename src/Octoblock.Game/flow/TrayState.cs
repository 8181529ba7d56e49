namespace Octoblock.Game.Flow;

/// <summary>Whether the tray in play can be taken from, or its next shapes are still being judged or dealt.</summary>
public enum TrayState
{
    /// <summary>Its shapes are in and one of them fits.</summary>
    Ready = 0,

    /// <summary>A shape was placed, or nothing fits: the rest is judged, or the next tray is on its way.</summary>
    Waiting,
}
