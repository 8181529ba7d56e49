using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Tests.Adventure;

namespace Octoblock.Tests.Flow;

/// <summary>
/// The real flows played through, launch after launch, and the log of every launch read back from the
/// data folder: no move the flow asked for was ever refused, and the moves it made are the ones played.
/// </summary>
[Collection("Static")]
public sealed class FlowPlaythroughTests
{
    static readonly GameOptions Autoplay = new() { Autoplay = true };

    /// <summary>Every line every launch on the folder logged, the older files first.</summary>
    static List<string> LogLines(FlowGame g)
    {
        Log.CloseFile();
        var lines = new List<string>();
        for (var k = Log.KeptOldFiles; k >= 0; k--)
        {
            var path = Path.Combine(g.DataDir, Log.FileName + (k == 0 ? "" : "." + k.ToString(CultureInfo.InvariantCulture)));
            if (File.Exists(path))
                lines.AddRange(File.ReadAllLines(path));
        }
        return lines;
    }

    /// <summary>The moves the flow made, in order; none was refused.</summary>
    static List<string> Moves(List<string> lines)
    {
        Assert.DoesNotContain(lines, l => l.Contains("Flow: refused", StringComparison.Ordinal) || l.Contains("Tray: refused", StringComparison.Ordinal));
        return [.. lines.Select(l => l.IndexOf("Flow: ", StringComparison.Ordinal) is var i and >= 0 ? l[(i + 6)..] : null).OfType<string>()];
    }

    [Fact]
    public void The_tutorial_and_a_classic_game_with_revives_and_its_end_ask_for_no_move_off_the_table()
    {
        using var g = new FlowGame();
        // The bot plays the tutorial into the first game.
        g.Launch(Autoplay);
        g.StepUntil(() => g.Controller.FlowState == FlowState.Playing && g.Controller.IsTutorialDone, 60f);
        // Then the game is left on a full board: two revives, the end, the result card and a new game.
        FlowGame.StoreBoard([.. Enumerable.Repeat("########", 8)]);
        FlowGame.StoreTray(ShapeName.Sq2x2);
        DataManager.SaveDataInt();
        g.Launch(Autoplay);
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen, 60f);
        var ended = g.Controller;
        g.StepUntil(() => g.Controller != ended && g.Controller.FlowState == FlowState.Playing, 30f);
        g.StepUntilPlayable();

        var moves = Moves(LogLines(g));
        Assert.Equal(2, moves.Count(m => m == "ReviveOffer -> Video"));
        Assert.Superset(new HashSet<string>
        {
            "Starting -> WaitingForGroup", "WaitingForGroup -> Tutorial", "Tutorial -> Playing",
            "WaitingForGroup -> ChoosingMode", "ChoosingMode -> Intro", "Intro -> Playing",
            "Playing -> NoFit", "NoFit -> ReviveOffer", "ReviveOffer -> Video", "Video -> Playing",
            "NoFit -> GameOver", "GameOver -> ResultScreen", "ResultScreen -> Reloading",
        }, moves.ToHashSet());
    }

    [Theory]
    [InlineData(LevelPassageTests.Route.Won, "Playing -> LevelComplete", "LevelComplete -> Reloading")]
    [InlineData(LevelPassageTests.Route.Lost, "NoFit -> GameOver", "ResultScreen -> Reloading")]
    public void An_adventure_level_won_or_lost_asks_for_no_move_off_the_table(LevelPassageTests.Route route, string ending, string leaving)
    {
        using var g = new FlowGame();
        // Into the level through the stored retry, played by the pointer, its card's next button into the next.
        LevelPassageTests.ReachNewScoreLevel(g, route);
        g.StepUntilPlayable();

        var moves = Moves(LogLines(g));
        Assert.Superset(new HashSet<string> { "WaitingForGroup -> Intro", "Intro -> Playing", ending, leaving }, moves.ToHashSet());
    }
}
