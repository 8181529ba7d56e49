namespace Octoblock.Game.Services;

/// <summary>Stand-in for the attribution service: its custom user events go to the event log.</summary>
public static class AttributionSdk
{
    public static void TrackCustomUserEvent(string name, params (string Key, object Value)[] values) =>
        EventLog.Write("custom_user_event", name, values);
}
