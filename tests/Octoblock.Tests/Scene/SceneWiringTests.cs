/*
 * Builds the game scene on a headless host to check how its parts reach the controller. Both tests
 * use the function that GameScene.Build applies to its SceneParts: one nulls a single part and
 * expects the build to throw, the other only captures the record and compares it with what the
 * controller holds. xUnit makes a new instance for each case, so each gets its own data folder and
 * host, and Dispose puts the console setting back.
 */
using Octoblock.Engine;
using Octoblock.Game.Flow;
using Octoblock.Game.Scene;
using Octoblock.Headless;

namespace Octoblock.Tests.Scene;

/// <summary>The scene hands its controller one record of parts; a part left out stops the build with the part's name.</summary>
[Collection("Static")]
public sealed class SceneWiringTests : IDisposable
{
    readonly ScratchDataFolder _data = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the setting as it was
    /// before the constructor turns it off.
    /// </summary>
    readonly bool _console = Log.WriteToConsole;
    readonly HeadlessHost _host;

    public SceneWiringTests()
    {
        Log.WriteToConsole = false;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        Log.WriteToConsole = _console;
        _data.Dispose();
    }

    /// <summary>
    /// Each function returns a copy of the record with one part null; a nested part such as
    /// Screens.FailUI needs a copy of the inner record as well.
    /// </summary>
    public static TheoryData<string, Func<SceneParts, SceneParts>> LeftOut => new()
    {
        { "Board", p => p with { Board = null! } },
        { "Screens", p => p with { Screens = null! } },
        { "Screens.FailUI", p => p with { Screens = p.Screens with { FailUI = null! } } },
        { "TileTemplate", p => p with { TileTemplate = null! } },
        { "ClassicConfigTarget2", p => p with { ClassicConfigTarget2 = null! } },
        { "TutorialSets", p => p with { TutorialSets = null! } },
        { "Levels", p => p with { Levels = null! } },
        { "AdventureFail", p => p with { AdventureFail = null! } },
    };

    [Theory]
    [MemberData(nameof(LeftOut))]
    public void A_scene_missing_a_required_part_fails_at_build_naming_it(string part, Func<SceneParts, SceneParts> leaveOut)
    {
        var e = Assert.Throws<InvalidOperationException>(() => _host.LoadScene(() => GameScene.Build(new GameOptions(), false, leaveOut)));
        Assert.Equal("The game scene is missing a required part: " + part, e.Message);
    }

    [Fact]
    public void The_whole_scene_wires_once_and_plays()
    {
        SceneParts? built = null;
        // The assignment's value is the record itself, so the lambda hands the parts on unchanged
        // while keeping a reference to them.
        _host.LoadScene(() => GameScene.Build(new GameOptions(), false, p => built = p));
        _host.Step();
        var controller = SceneController.instance!;
        Assert.Same(built!.Board, controller.Board);
        Assert.Same(built.Screens, controller.Screens);
        Assert.Equal(FlowState.Playing, controller.FlowState);
        // Even the very same record is refused the second time.
        Assert.Throws<InvalidOperationException>(() => controller.Wire(built));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
