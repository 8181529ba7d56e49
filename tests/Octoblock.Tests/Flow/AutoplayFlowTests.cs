/*
 * Lets the built-in bot play through the real game flow and judges the run by its traces. A
 * FlowGame fixture launches the game with autoplay on and is stepped until a wanted flow state or
 * its time limit is reached. The asserts then read the controller, the static log and the recorded
 * analytics events. The order of events matters as much as their number, so event names are
 * compared in sequence.
 */
using Octoblock.Engine;
using Octoblock.Game;

namespace Octoblock.Tests.Flow;

[Collection("Static")]
public sealed class AutoplayFlowTests
{
    static readonly GameOptions Autoplay = new() { Autoplay = true };

    /// <summary>
    /// Event names in the order they were recorded. Each event is parsed as a JSON object, and one
    /// without a "name" property makes the test throw.
    /// </summary>
    static string[] Names(FlowGame g) =>
        [.. g.Events.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)];

    [Fact]
    public void From_an_empty_folder_the_bot_plays_the_tutorial_into_the_first_game()
    {
        using var g = new FlowGame();
        g.Launch(Autoplay);
        g.StepUntil(() => g.Controller.FlowState == FlowState.Playing, 60f);
        var steps = g.Controller.TutorialSets.Count;
        // Inclusive on purpose: with n tutorial sets, steps 0 to n are logged, n + 1 in all, each
        // exactly once.
        for (var k = 0; k <= steps; k++)
            Assert.Equal(1, Log.Entries.Count(e => e.Message == "SetTutorialStep " + k));
        // The complete list of events, so an extra or repeated one fails the test as surely as a
        // missing one.
        Assert.Equal([.. Enumerable.Repeat("tutorial_step", steps), "tutorial_finished", "StartNormalGame", "1"], Names(g));
        // Reaching the first game is not enough; the bot must also place pieces in it.
        g.StepUntil(() => g.Controller.NumOfPlayedPiecesInLastGame >= 3, 30f);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_bot_takes_both_revives_watches_the_videos_and_goes_through_the_result_screen_into_a_new_game()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(Autoplay, store: () =>
        {
            // Full, so not even the revive trays fit: two revives, then the game is over.
            FlowGame.StoreBoard([.. Enumerable.Repeat("########", 8)]);
            FlowGame.StoreTray(ShapeName.Sq2x2);
        }, playable: false);
        var videos = 0;
        PublisherSdk.AdStopped += () => videos++;
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen, 60f);
        // Each revive costs one video, so two videos match the two tries used up.
        Assert.Equal(2, videos);
        Assert.Equal(0, g.Controller.RemainingReviveTries);
        Assert.Equal(2, Log.Entries.Count(e => e.Message.StartsWith("Publisher: rewarded video \"Revive\" watched", StringComparison.Ordinal)));
        // Only the two revive presses so far; the third, checked below, is the next button on the
        // result screen.
        Assert.Equal(2, Log.Entries.Count(e => e.Message.StartsWith("Autoplay: pressed", StringComparison.Ordinal)));
        // The next button, a reload, and a new counted game on an empty board.
        g.StepUntil(() => g.Controller.FlowState == FlowState.Playing && g.Controller.NumOfPlayedGames == 1, 30f);
        Assert.Equal(3, Log.Entries.Count(e => e.Message.StartsWith("Autoplay: pressed", StringComparison.Ordinal)));
        g.StepUntilPlayable();
        // The stored full board must not carry over into the new game.
        Assert.All(g.BoardRows(), r => Assert.Equal("........", r));
        var names = Names(g);
        var over = Array.IndexOf(names, "played_games");
        // The index is -1 when the event is missing, and the first test then stops the lookup of
        // its neighbour. Piece totals must directly follow the game count.
        Assert.True(over >= 0 && names[over + 1] == "played_pieces", string.Join(",", names));
        Assert.True(Array.IndexOf(names, "StartNormalGame") > over);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
