using Octoblock.Game.Flow;

namespace Octoblock.Benchmarks;

/// <summary>
/// One engine frame with the screens on: the HUD, the settings menu open over it and the score
/// counting to a new value (a count that outlasts the run, so every frame writes a new number).
/// The pointer rests on a menu button, so the UI hit-tests and hovers every frame. Nothing may be
/// allocated.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UIFrameBenchmarks
{
    readonly BenchFixture _fixture = new();
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = _fixture.StartBoardScene();
        var screens = SceneController.instance!._screens!;
        screens.SettingsUI.Show();
        screens.SettingsUI.OpenMenu();
        _host.StepSeconds(1f);
        _host.MovePointer(screens.SettingsUI._btnSFX!.GetComponent<UIRect>()!.ScreenCenter);
        screens.GameUI._numTxt_CurScore!.SetNum(int.MaxValue / 2, 100_000f, 0f);
        for (var i = 0; i < 120; i++)
            _host.Step();
        if (!screens.SettingsUI.IsMenuOpen || !screens.GameUI._numTxt_CurScore.IsCounting || !screens.SettingsUI._btnSFX.IsHovered)
            throw new InvalidOperationException("The frame measured is not the one described.");
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.Stop();

    [Benchmark]
    public void HudMenuAndCountingNumber() => _host.Step();
}
