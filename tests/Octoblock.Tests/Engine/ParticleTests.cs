/*
 * Checks a ParticleSimulation stepped by hand, then the world and UI components that run one under
 * a headless host. A test sets the settings and, where numbers matter, a seeded Random, starts the
 * effect with Emit or Play, advances it with Step and reads AliveCount or Look. Settings variants
 * are copied from one shared Plain record, whose lives of five seconds or more outlast the short
 * runs.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Headless;

namespace Octoblock.Tests.Engine;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because calls such as
/// Runtime.Create name no host.
/// </summary>
[Collection("Static")]
public sealed class ParticleTests
{
    static readonly ParticleSettings Plain = new()
    {
        Speed = new(2f, 6f),
        Life = new(5f, 8f),
        Size = new(1f, 3f),
        SpawnBox = new(4f, 2f),
        MaxSpin = 90f,
    };

    // Seeded runs and screenshots replay only while each effect draws its seven numbers a particle in
    // the order it always has: a box offset first in the world, a direction first in the UI.
    [Theory]
    [InlineData(ParticleSpawnOrder.OffsetFirst)]
    [InlineData(ParticleSpawnOrder.DirectionFirst)]
    public void Each_spawn_draws_seven_numbers_in_its_effects_order(ParticleSpawnOrder order)
    {
        // Both sources start from seed 11, so the mirror can redo the simulation's draws by hand
        // and predict each particle.
        var sim = new ParticleSimulation(Plain, order) { Random = new RandomSource(11) };
        var mirror = new RandomSource(11);
        var origin = new Vector2(10f, -3f);
        sim.Emit(3, origin);
        var boxFirst = order == ParticleSpawnOrder.OffsetFirst;
        var expected = new (Vector2 Start, Vector2 Velocity, float Size)[3];
        for (var i = 0; i < 3; i++)
        {
            Vector2 box = default, velocity = default;
            for (var part = 0; part < 2; part++)
            {
                // With OffsetFirst, part 0 draws the box and part 1 the direction; with
                // DirectionFirst the comparison flips and the direction comes first.
                if ((part == 0) == boxFirst)
                {
                    // C# evaluates arguments left to right, so X is drawn before Y. The box is
                    // centred on the origin: 4 wide gives -2 to 2.
                    box = new((mirror.Value() - 0.5f) * 4f, (mirror.Value() - 0.5f) * 2f);
                }
                else
                {
                    var angle = mirror.Value() * MathF.Tau;
                    velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * mirror.Range(2f, 6f);
                }
            }
            // The life is drawn only to keep the mirror in step, as is the spin below: two for the
            // box, two for the velocity, then life, size and spin make seven.
            mirror.Range(5f, 8f);
            expected[i] = (origin + box, velocity, mirror.Range(1f, 3f));
            mirror.Range(-90f, 90f);
        }
        // Equal next numbers show that both sources have advanced by the same count.
        Assert.Equal(mirror.NextUInt(), sim.Random.NextUInt());

        sim.Step(0.5f);
        for (var i = 0; i < 3; i++)
        {
            var look = sim.Look(i, 1f);
            var (start, velocity, size) = expected[i];
            Assert.Equal(start.X + velocity.X * 0.5f, look.Position.X, 4);
            Assert.Equal(start.Y + velocity.Y * 0.5f, look.Position.Y, 4);
            Assert.InRange(look.Size, size * 0.4f, size);
        }
    }

    [Theory]
    [InlineData(false, 3)] // paused: the half particle owed is kept for when it plays again
    [InlineData(true, 2)] // stopped: a new play starts owing nothing
    public void A_rate_emits_what_it_owes_across_frames(bool stop, int alive)
    {
        var sim = new ParticleSimulation(Plain with { Rate = 10f }, ParticleSpawnOrder.DirectionFirst) { Random = new RandomSource(3) };
        sim.Play();
        // A rate of 10 over 0.25 s owes 2.5 particles: two appear and half a one is carried.
        sim.Step(0.25f);
        Assert.Equal(2, sim.AliveCount);
        if (stop)
            sim.StopEmitting();
        else
            sim.Pause();
        sim.Step(0.25f);
        Assert.Equal(2, sim.AliveCount);
        sim.Play();
        // This owes another half. Added to the kept half it makes a third particle; after a stop
        // it is still only half, so two remain.
        sim.Step(0.05f);
        Assert.Equal(alive, sim.AliveCount);
        sim.Rewind();
        Assert.Equal((0, false), (sim.AliveCount, sim.IsEmitting));
    }

    [Fact]
    public void World_sparks_age_on_the_clock_while_paused_ui_particles_hold_still_until_stopped()
    {
        var host = new HeadlessHost();
        ParticleEmitter world = null!;
        UIParticleEffect ui = null!;
        var quick = new ParticleSettings { Burst = 5, Speed = new(1f, 2f), Life = new(0.2f, 0.3f), Size = new(1f, 2f) };
        host.LoadScene(() =>
        {
            world = Runtime.Create<ParticleEmitter>("Sparks");
            world.Particles.Settings = quick with { PlayOnStart = true };
            var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
            ui = Runtime.Create<UIParticleEffect>("Effect", canvas.Transform);
            ui.Particles.Settings = quick;
        });
        ui.Play();
        host.Step();
        Assert.Equal((5, 5), (world.AliveCount, ui.AliveCount));
        ui.Pause();
        // One second outlasts the longest life of 0.3 s, so the particles still there are held by
        // the pause.
        host.StepSeconds(1f);
        Assert.Equal((0, 5), (world.AliveCount, ui.AliveCount));
        ui.StopEmitting();
        host.StepSeconds(1f);
        Assert.Equal(0, ui.AliveCount);
    }

    [Fact]
    public void A_running_effect_allocates_nothing_once_its_pool_has_grown()
    {
        var sim = new ParticleSimulation(Plain with { Rate = 600f, Burst = 40, Life = new(0.2f, 0.6f) }, ParticleSpawnOrder.OffsetFirst);
        sim.Play();
        // Two seconds of warm-up pass the longest life of 0.6 s, so births and deaths have
        // balanced before counting starts, at roughly 600 x 0.4 = 240 alive.
        for (var i = 0; i < 120; i++)
            sim.Step(1f / 60f);
        var alpha = 0f;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 600; frame++)
        {
            if (frame % 30 == 0)
                sim.Emit(40, new Vector2(frame, 0f), 30f);
            sim.Step(1f / 60f);
            for (var i = 0; i < sim.AliveCount; i++)
                alpha += sim.Look(i, 1f).Alpha;
        }
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.True(sim.AliveCount > 100 && alpha > 0f);
    }
}
