using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// What a particle effect spawns and how its particles change over their lives. Immutable, so one
/// set-up serves every effect built from it; the units are the drawing pass's (world units for a
/// <see cref="ParticleEmitter"/>, screen pixels for a <see cref="UIParticleEffect"/>).
/// </summary>
public sealed record ParticleSettings
{
    /// <summary>Particles emitted at once by a play.</summary>
    public int Burst { get; init; }

    /// <summary>Particles a second while emitting.</summary>
    public float Rate { get; init; }

    /// <summary>Whether the effect plays by itself when it starts (a world emitter) or is enabled (a UI effect).</summary>
    public bool PlayOnStart { get; init; }

    /// <summary>Units a second, in a direction drawn all round.</summary>
    public ParticleRange Speed { get; init; }

    /// <summary>Seconds.</summary>
    public ParticleRange Life { get; init; }

    /// <summary>Size at birth (a square's side).</summary>
    public ParticleRange Size { get; init; }

    /// <summary>Added to the vertical speed each second, in the pass's own y direction.</summary>
    public float Gravity { get; init; }

    /// <summary>Particles start anywhere in this box around the origin (before the emitter's rotation).</summary>
    public Vector2 SpawnBox { get; init; }

    /// <summary>Spin is drawn in plus or minus this many degrees a second.</summary>
    public float MaxSpin { get; init; }

    /// <summary>Particles grow (above 1) or shrink (below 1) to this factor of their size over their life.</summary>
    public float EndSizeFactor { get; init; } = 0.4f;

    /// <summary>Share of the life over which a particle fades in from nothing; 0 starts it opaque.</summary>
    public float FadeIn { get; init; }

    /// <summary>A world emitter's defaults: a dozen sparks bursting on start and falling.</summary>
    public static ParticleSettings WorldDefaults { get; } =
        new() { Burst = 12, PlayOnStart = true, Speed = new(1f, 3f), Life = new(0.4f, 0.8f), Size = new(0.15f, 0.35f), Gravity = -4f, MaxSpin = 360f };

    /// <summary>A UI effect's defaults: nothing until played, particles fading in over an eighth of their life.</summary>
    public static ParticleSettings ScreenDefaults { get; } =
        new() { Speed = new(60f, 180f), Life = new(0.5f, 1f), Size = new(12f, 28f), MaxSpin = 180f, FadeIn = 0.125f };
}

/// <summary>A value drawn anew for each particle, anywhere from <see cref="Min"/> to <see cref="Max"/>.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public float Draw(RandomSource rng) => rng.Range(Min, Max);
}

/// <summary>The order a particle's random numbers are drawn in (each effect keeps its own, so seeded runs replay).</summary>
public enum ParticleSpawnOrder
{
    /// <summary>Where in the spawn box first, then direction and speed.</summary>
    OffsetFirst,

    /// <summary>Direction and speed first, then where in the spawn box.</summary>
    DirectionFirst,
}

/// <summary>One particle as it is drawn this frame.</summary>
public readonly record struct ParticleLook(Vector2 Position, float Size, float Alpha, float Rotation);

/// <summary>
/// The simulation both particle components share: bursts and a steady rate, lifetimes, gravity, spin,
/// and size and fade over life. Particles live in a pooled array that only grows, so a running effect
/// allocates nothing; each spawn draws seven numbers from <see cref="Random"/>.
/// </summary>
public sealed class ParticleSimulation(ParticleSettings settings, ParticleSpawnOrder order, int capacity = 0)
{
    struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
        public float Rotation;
    }

    Particle[] _particles = new Particle[capacity];
    int _alive;
    float _emitDebt;

    public ParticleSettings Settings { get; set; } = settings;

    public RandomSource Random { get; set; } = Rng.Cosmetic;

    /// <summary>Whether the rate is running.</summary>
    public bool IsEmitting { get; private set; }

    public int AliveCount => _alive;

    /// <summary>Emits the burst and keeps the rate running.</summary>
    public void Play(Vector2 origin = default, float rotationDegrees = 0f)
    {
        IsEmitting = true;
        Emit(Settings.Burst, origin, rotationDegrees);
    }

    /// <summary>Stops the rate, keeping the part of a particle it owed.</summary>
    public void Pause() => IsEmitting = false;

    /// <summary>Stops the rate; the particles in flight live on.</summary>
    public void StopEmitting()
    {
        IsEmitting = false;
        _emitDebt = 0f;
    }

    /// <summary>Back to nothing: no particles, not emitting.</summary>
    public void Rewind()
    {
        StopEmitting();
        _alive = 0;
    }

    public void Emit(int count, Vector2 origin = default, float rotationDegrees = 0f)
    {
        if (count <= 0)
            return;
        if (_particles.Length < _alive + count)
            Array.Resize(ref _particles, Math.Max(_alive + count, _particles.Length * 2));
        var s = Settings;
        var rng = Random;
        var (sin, cos) = MathF.SinCos(rotationDegrees * (MathF.PI / 180f));
        for (var i = 0; i < count; i++)
        {
            Vector2 box, direction;
            float speed;
            if (order == ParticleSpawnOrder.OffsetFirst)
            {
                box = Offset(rng, s.SpawnBox);
                (direction, speed) = Direction(rng, s);
            }
            else
            {
                (direction, speed) = Direction(rng, s);
                box = Offset(rng, s.SpawnBox);
            }
            if (rotationDegrees != 0f)
                box = new Vector2(box.X * cos - box.Y * sin, box.X * sin + box.Y * cos);
            _particles[_alive++] = new Particle
            {
                Position = origin + box,
                Velocity = direction * speed,
                Life = s.Life.Draw(rng),
                Size = s.Size.Draw(rng),
                Spin = rng.Range(-s.MaxSpin, s.MaxSpin),
            };
        }
    }

    static Vector2 Offset(RandomSource rng, Vector2 box) => new((rng.Value() - 0.5f) * box.X, (rng.Value() - 0.5f) * box.Y);

    static (Vector2, float) Direction(RandomSource rng, ParticleSettings s)
    {
        var angle = rng.Value() * MathF.Tau;
        var speed = s.Speed.Draw(rng);
        return (new Vector2(MathF.Cos(angle), MathF.Sin(angle)), speed);
    }

    /// <summary>Emits what the rate owes for <paramref name="dt"/>, then ages and moves every particle, retiring the spent.</summary>
    public void Step(float dt, Vector2 origin = default, float rotationDegrees = 0f)
    {
        var s = Settings;
        if (IsEmitting && s.Rate > 0f)
        {
            _emitDebt += s.Rate * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n, origin, rotationDegrees);
        }
        var gravity = s.Gravity;
        for (var i = _alive - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity.Y += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    /// <summary>Particle <paramref name="index"/> (below <see cref="AliveCount"/>) as drawn now, its alpha <paramref name="alpha"/> faded by its age.</summary>
    public ParticleLook Look(int index, float alpha)
    {
        ref var p = ref _particles[index];
        var s = Settings;
        var t = p.Age / p.Life;
        var a = alpha * (1f - t * t);
        if (s.FadeIn > 0f)
            a *= MathF.Min(1f, t / s.FadeIn);
        return new ParticleLook(p.Position, p.Size * (1f + (s.EndSizeFactor - 1f) * t), a, p.Rotation);
    }
}
