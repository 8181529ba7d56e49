using System.Globalization;
using Octoblock.Game.Board;
using Octoblock.Game.Services;

namespace Octoblock.Game.Adventure;

/// <summary>The adventure's analytics: level start, completion and failure events with a score bucket.</summary>
public static class SdkEventHelper
{
    static readonly int[] ScoreLimits = [0, 200, 400, 600, 800, 1000];
    static readonly string[] ScoreLimitTexts = ["0", "200", "400", "600", "800", "1000"];
    const string AboveLimits = "1200";

    /// <summary>The current score of the active mode in buckets of 200.</summary>
    public static string GetScoreRange() => GetScoreRange(ScoreManager.CurrentScore);

    /// <summary>The first limit of 0, 200 … 1000 that is at least the score; above 1000 it is 1200.</summary>
    public static string GetScoreRange(int score)
    {
        for (var i = 0; i < ScoreLimits.Length; i++)
            if (score <= ScoreLimits[i])
                return ScoreLimitTexts[i];
        return AboveLimits;
    }

    public static void TrackCustomLevelStart(int level) => Track("Adventure_Start", "", level);

    public static void TrackCustomLevelCompleted(int level) => Track("Adventure_Completed", GetScoreRange(), level);

    public static void TrackCustomLevelFail(int level) => Track("Adventure_Fail", GetScoreRange(), level);

    // An attribution event's details are four texts: its name, category, element and action.
    static void Track(string name, string category, int level) =>
        AttributionSdk.TrackCustomUserEvent(name, ("category", category), ("element", ""), ("action", level.ToString(CultureInfo.InvariantCulture)));
}
