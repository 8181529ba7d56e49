/*
 * Lets the autoplay bot play the real game on the headless host and judges each run by the traces
 * it leaves. A test launches a FlowGame on a new temporary folder, steps it frame by frame until a
 * flow state or a frame limit is reached, then compares the static log's messages and the event
 * file's names with the expected order. Because the log and the publisher SDK are static, the
 * class sits in the "Static" collection, whose tests xUnit does not run in parallel with one
 * another.
 */
using Octoblock.Engine;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Flow;

[Collection("Static")]
public sealed class AutoplayFlowTests
{
    static readonly GameOptions Autoplay = new() { Autoplay = true };

    /// <summary>
    /// Parses each line of the event file as its own JSON object and keeps the file's order, so the
    /// tests can compare sequences. A line without a "name" property throws and fails the test.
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
        // The bound is inclusive: with 3 tutorial sets the log must hold steps 0 to 3 once each,
        // while the event file gets only 3 "tutorial_step" entries.
        for (var k = 0; k <= steps; k++)
            Assert.Equal(1, Log.Entries.Count(e => e.Message == "SetTutorialStep " + k));
        // Compares the complete list, so one extra event fails. It must run before the bot is
        // stepped further into the game.
        Assert.Equal([.. Enumerable.Repeat("tutorial_step", steps), "tutorial_finished", "StartNormalGame", "1"], Names(g));
        g.StepUntil(() => g.Controller.NumOfPlayedPiecesInLastGame >= 3, 30f);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_bot_takes_both_revives_watches_the_videos_and_goes_through_the_result_screen_into_a_new_game()
    {
        using var g = new FlowGame();
        // The store action runs in a first launch that has reached the tutorial; a second launch
        // then reads what it saved. With playable false there is no wait for a grabbable tray.
        g.LaunchPastTutorial(Autoplay, store: () =>
        {
            // Full, so not even the revive trays fit: two revives, then the game is over.
            FlowGame.StoreBoard([.. Enumerable.Repeat("########", 8)]);
            FlowGame.StoreTray(ShapeName.Sq2x2);
        }, playable: false);
        var videos = 0;
        // Subscribed after both launches, since each launch forgets the statics.
        PublisherSdk.AdStopped += () => videos++;
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen, 60f);
        Assert.Equal(2, videos);
        Assert.Equal(0, g.Controller.RemainingReviveTries);
        Assert.Equal(2, Log.Entries.Count(e => e.Message.StartsWith("Publisher: rewarded video \"Revive\" watched", StringComparison.Ordinal)));
        Assert.Equal(2, Log.Entries.Count(e => e.Message.StartsWith("Autoplay: pressed", StringComparison.Ordinal)));
        // The next button, a reload, and a new counted game on an empty board.
        g.StepUntil(() => g.Controller.FlowState == FlowState.Playing && g.Controller.NumOfPlayedGames == 1, 30f);
        Assert.Equal(3, Log.Entries.Count(e => e.Message.StartsWith("Autoplay: pressed", StringComparison.Ordinal)));
        g.StepUntilPlayable();
        Assert.All(g.BoardRows(), r => Assert.Equal("........", r));
        var names = Names(g);
        var over = Array.IndexOf(names, "played_games");
        Assert.True(over >= 0 && names[over + 1] == "played_pieces", string.Join(",", names));
        // The index is that of the first occurrence, so this also proves that the resumed game
        // logged no "StartNormalGame" before it ended.
        Assert.True(Array.IndexOf(names, "StartNormalGame") > over);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
    // What --autoplay=lose promises a scripted run: one run of at most 4,000 frames of 1/60 s from an empty
    // folder meets every screen of the classic game, in order.
    // Each of the test groups' generators.
    [Theory]
    [InlineData(3, 1)]
    [InlineData(7, 2)]
    [InlineData(11, 3)]
    public void Playing_to_lose_the_bot_goes_through_the_whole_classic_flow_within_4000_frames(int seed, int group)
    {
        using var g = new FlowGame();
        g.Launch(Autoplay with { AutoplayStyle = AutoplayStyle.Lose, TestGroup = group }, seed);
        var frames = 0;
        // A game is counted when it starts: the tutorial leads into the first, the result screen into the second.
        bool NextGame() => g.Controller.NumOfPlayedGames == 2 && g.Controller.FlowState == FlowState.Playing;
        // The frame limit turns a stuck bot into a failed assertion instead of an endless loop.
        while (!NextGame() && frames < 4000)
        {
            g.Step();
            frames++;
        }

        // Keeps only the state entered: "Flow: NoFit -> ReviveOffer" becomes "ReviveOffer", the 3
        // skipping the arrow and its space.
        string[] flow = [.. Log.Entries.Where(e => e.Message.StartsWith("Flow: ", StringComparison.Ordinal)).Select(e => e.Message[(e.Message.IndexOf("-> ", StringComparison.Ordinal) + 3)..])];
        Assert.True(NextGame(), $"after {frames} frames: {string.Join(", ", flow)}");
        string[] expected = ["Tutorial", "Playing", "NoFit", "ReviveOffer", "Video", "Playing", "NoFit", "ReviveOffer", "Video", "Playing",
            "NoFit", "GameOver", "ResultScreen", "Reloading"];
        var reload = Array.IndexOf(flow, "Reloading");
        Assert.Equal(expected, flow.Where(s => s != "WaitingForGroup").Take(expected.Length));
        Assert.Equal("Playing", flow[^1]);
        // The slice needs "Reloading" to be present, which the comparison with the expected states
        // has already proved.
        Assert.DoesNotContain("Tutorial", flow[reload..]);
        Assert.Equal(2, Log.Entries.Count(e => e.Message.StartsWith("Publisher: rewarded video \"Revive\" watched", StringComparison.Ordinal)));
        var names = Names(g);
        Assert.Equal(["tutorial_finished", "StartNormalGame"], names.Where(n => n is "tutorial_finished" or "StartNormalGame").Take(2));
        Assert.Equal(2, names.Count(n => n == "StartNormalGame"));
        Assert.Contains("played_games", names);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
