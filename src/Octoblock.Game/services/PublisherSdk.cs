namespace Octoblock.Game;

/// <summary>
/// Stand-in for the phone publisher's services on the desktop. For now it carries the
/// ad-started and ad-stopped notifications that silence the game while a video plays.
/// </summary>
public static class PublisherSdk
{
    public static event Action? AdStarted;
    public static event Action? AdStopped;

    public static bool IsVideoPlaying { get; private set; }

    public static void NotifyAdStarted()
    {
        IsVideoPlaying = true;
        AdStarted?.Invoke();
    }

    public static void NotifyAdStopped()
    {
        IsVideoPlaying = false;
        AdStopped?.Invoke();
    }

    /// <summary>Forgets listeners and state; a new process starts clean.</summary>
    public static void ResetForNewProcess()
    {
        AdStarted = null;
        AdStopped = null;
        IsVideoPlaying = false;
    }
}
