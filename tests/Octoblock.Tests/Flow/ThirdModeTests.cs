using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Flow;

/// <summary>
/// A mode the game itself does not have: the classic game with a flat line table, no best score, no
/// revive, and a board and score of its own in the store. It lives here and is registered through
/// the options alone, so the game's sources hold no trace of it.
/// </summary>
public sealed class ZenMode : ClassicMode
{
    public const GameMode ZenId = (GameMode)7;
    public const string ScoreKey = "ZenScore";
    public const string CellPrefix = "TZ_";

    /// <summary>100 a line, whatever the combo.</summary>
    public const int PerLine = 100;

    public override GameMode Id => ZenId;

    public override string Name => "Zen";

    public override LineClearResult ResolvePlacement(ref ulong cells, ref ComboCounter combo, int scorePerLine)
    {
        var clear = base.ResolvePlacement(ref cells, ref combo, scorePerLine);
        return clear with { LineScore = clear.Lines * PerLine };
    }

    public override string CurrentScoreKey => ScoreKey;

    public override bool KeepsBestScore => false;

    public override string CellKeyPrefix => CellPrefix;

    public override int ReviveTries => 0;
}

[Collection("Static")]
public sealed class ThirdModeTests
{
    static readonly GameOptions WithZen = new() { Modes = [new ZenMode()] };

    static string Cell(string prefix, int x, int y) => prefix + x.ToString(CultureInfo.InvariantCulture) + (y * 8).ToString(CultureInfo.InvariantCulture);

    // The bottom row lacks its last cell; above it columns 2, 5 and 7 are open, and the top row is open
    // where they are taken, so no column is full and no 3 by 3 fits even once the bottom row clears.
    static void StoreZenBoard()
    {
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
            {
                var open = y switch
                {
                    0 => x == 7,
                    7 => x is not (2 or 5 or 7),
                    _ => x is 2 or 5 or 7,
                };
                DataManager.SetInt(Cell(ZenMode.CellPrefix, x, y), open ? -1 : (int)TileType.Blue);
            }
    }

    static void AskForMode(GameMode id)
    {
        DataManager.SetBool(SceneController.Key_IsRetryGame, true);
        DataManager.SetInt(SceneController.Key_RetryMode, (int)id);
    }

    [Fact]
    public void A_mode_registered_from_outside_plays_a_game_by_its_own_rules_and_keys_to_its_end()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(WithZen, store: () =>
        {
            // A classic game in progress that the other mode must leave alone.
            DataManager.SetInt(Cell(Grid.CellKeyPrefixNormal, 0, 0), (int)TileType.Green);
            DataManager.SetInt(ScoreManager.Key_CurrentScore, 55);
            DataManager.SetInt(ScoreManager.Key_BestScore, 500);
            StoreZenBoard();
            FlowGame.StoreTray(ShapeName.OnePoint, ShapeName.OnePoint, ShapeName.Sq3x3);
            AskForMode(ZenMode.ZenId);
        });
        Assert.IsType<ZenMode>(g.Controller.Mode);
        Assert.Equal(ZenMode.ZenId, g.Controller.activeGameMode);
        Assert.False(g.Controller.IsNormalMode);
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("GetTileHolder Zen ", StringComparison.Ordinal));
        Assert.Equal(TileType.Blue, g.Board.GetTileHolderByIndex(new BoardIndex(0, 0))!.CurrentTile!.type);

        // The gap of the bottom row: one line, scored by the mode's table (the classic one gives 20).
        g.Drop(g.Tray(0), new BoardIndex(7, 0));
        Assert.Equal(1 + ZenMode.PerLine, DataManager.GetInt(ZenMode.ScoreKey));
        Assert.Equal(-1, DataManager.GetInt(Cell(ZenMode.CellPrefix, 0, 0)));
        Assert.Equal((int)TileType.Blue, DataManager.GetInt(Cell(ZenMode.CellPrefix, 0, 1)));
        Assert.Equal([ShapeName.OnePoint, ShapeName.Sq3x3], g.Controller.CurrentShapeSet!.shapes.Select(s => s.ShapeName));
        g.StepSeconds(1.5f);
        Assert.Equal(1 + ZenMode.PerLine, ScoreManager.CurrentScore);
        Assert.Equal(500, ScoreManager.BestScore);

        // Only the 3 by 3 is left and it fits nowhere; the mode allows no revive, so the game ends.
        g.PlaceAnywhere(g.Tray(0));
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen);
        Assert.Contains(Log.Entries, e => e.Message == "Game over (NoMatchAndNoRemainingRevives)");
        Assert.DoesNotContain(Log.Entries, e => e.Message.EndsWith("-> ReviveOffer", StringComparison.Ordinal));
        Assert.Equal(SceneController.ResultScreenKind.Fail, g.Controller.LastResultScreen);
        Assert.Equal(2 + ZenMode.PerLine, g.Controller.LastResultScore);
        g.StepUntil(() => DataManager.GetInt(ZenMode.ScoreKey, -1) == 0);
        Assert.Equal(-1, DataManager.GetInt(Cell(ZenMode.CellPrefix, 0, 1)));

        // The classic game's board and score are where they were.
        Assert.Equal((int)TileType.Green, DataManager.GetInt(Cell(Grid.CellKeyPrefixNormal, 0, 0)));
        Assert.Equal(55, DataManager.GetInt(ScoreManager.Key_CurrentScore));
        Assert.Equal(500, DataManager.GetInt(ScoreManager.Key_BestScore));
    }

    [Fact]
    public void A_stored_retry_of_a_mode_this_game_does_not_have_comes_to_the_mode_selection()
    {
        using var g = new FlowGame();
        // A folder from a build with one more mode, opened by one without it.
        g.LaunchPastTutorial(store: () => AskForMode(ZenMode.ZenId));
        Assert.Equal(GameMode.Normal, g.Controller.activeGameMode);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("retry mode 7", StringComparison.Ordinal));
        Assert.Contains(Log.Entries, e => e.Message == "Flow: WaitingForGroup -> ChoosingMode");
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("GetTileHolder Normal ", StringComparison.Ordinal));
    }
}
