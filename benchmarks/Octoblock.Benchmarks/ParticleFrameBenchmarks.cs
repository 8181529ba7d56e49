using Octoblock.Game.Flow;

namespace Octoblock.Benchmarks;

/// <summary>
/// One engine frame of the board scene with particles in flight in both passes: the touch ripple
/// bursting again whenever it has died out, a shower of world sparks topped up in bursts, and UI
/// confetti falling at a steady rate. Particles are spawned, aged, retired and drawn every frame;
/// nothing may be allocated.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ParticleFrameBenchmarks
{
    readonly BenchFixture _fixture = new();
    HeadlessHost _host = null!;
    ParticleEmitter _touch = null!;
    ParticleEmitter _sparks = null!;
    UIParticleEffect _confetti = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = _fixture.StartBoardScene(backgroundWriter: true);
        _touch = SceneController.instance!.touchParticle!;
        var sprite = _touch.Sprite;
        _sparks = Runtime.Create<ParticleEmitter>("BenchSparks");
        _confetti = new GameObject("BenchConfetti", _host.Runtime.FindObjectOfType<UICanvas>()!.Transform).AddComponent<UIParticleEffect>();
        Configure(_sparks, _confetti, sprite);
        _host.StepSeconds(1f);
        _confetti.Play();
        for (var i = 0; i < 240; i++)
            Frame();
        if (_sparks.AliveCount == 0 || _confetti.AliveCount == 0)
            throw new InvalidOperationException("The frame measured has no particles in flight.");
        SaveWriter.Drain();
    }

    static void Configure(ParticleEmitter sparks, UIParticleEffect confetti, Sprite? sprite)
    {
        sparks.Sprite = sprite;
        sparks.Particles.Settings = ParticleSettings.WorldDefaults with { PlayOnStart = false, SpawnBox = new(6f, 6f), Speed = new(1.5f, 5f), Life = new(0.5f, 1.2f) };
        confetti.Sprite = sprite;
        confetti.Particles.Settings = ParticleSettings.ScreenDefaults with { Rate = 120f, SpawnBox = new(1080f, 20f), Gravity = 260f, Life = new(0.5f, 1.5f), EndSizeFactor = 0.8f };
    }

    void Frame()
    {
        if (_touch.AliveCount == 0)
            _touch.Emit(8);
        if (_sparks.AliveCount < 40)
            _sparks.Emit(36);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.Stop();

    [Benchmark]
    public void ParticleFrame() => Frame();
}
