/*
 * Simulates and draws short-lived sprites. Start may fire a first burst through Emit, which
 * appends new particles behind the live ones; Update ages, moves and removes them, and Draw turns
 * the rest into sprite draws. All of them share one array whose first _alive entries are the live
 * particles. Positions are stored in world space, so moving the emitter later shifts no live
 * particle in x or y.
 */
using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// A burst of sprite particles drawn by one renderer. Particles live in a fixed array, so a running
/// effect allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Renderer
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

    Particle[] _particles = [];
    int _alive;

    public Sprite? Sprite { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public int BurstCount { get; set; } = 12;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 3f;
    public float MinLife { get; set; } = 0.4f;
    public float MaxLife { get; set; } = 0.8f;
    public float MinSize { get; set; } = 0.15f;
    public float MaxSize { get; set; } = 0.35f;
    public float Gravity { get; set; } = -4f;

    /// <summary>Particles start anywhere in this box around the emitter (local units, before rotation).</summary>
    public Vector2 SpawnBox { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public int AliveCount => _alive;

    protected internal override void Start()
    {
        if (PlayOnAwake)
            Emit(BurstCount);
    }

    public void Emit(int count)
    {
        // Grows only when the live and new particles do not fit. The array is never shrunk, so
        // later bursts within that size reuse it.
        if (_particles.Length < _alive + count)
            Array.Resize(ref _particles, _alive + count);
        var origin = Transform.Position;
        var rot = Transform.Rotation * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(rot);
        for (var i = 0; i < count; i++)
        {
            var box = new Vector2((Rng.Cosmetic.Value() - 0.5f) * SpawnBox.X, (Rng.Cosmetic.Value() - 0.5f) * SpawnBox.Y);
            // The emitter's rotation turns the spawn box only; the direction of flight below is
            // drawn from the full circle regardless.
            var offset = new Vector2(box.X * c - box.Y * s, box.X * s + box.Y * c);
            var angle = Rng.Cosmetic.Value() * MathF.Tau;
            var speed = Rng.Cosmetic.Range(MinSpeed, MaxSpeed);
            // Age and Rotation are left at zero, which also clears whatever a dead particle left
            // in this slot.
            _particles[_alive++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y) + offset,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = Rng.Cosmetic.Range(MinLife, MaxLife),
                Size = Rng.Cosmetic.Range(MinSize, MaxSize),
                Spin = Rng.Cosmetic.Range(-360f, 360f),
            };
        }
    }

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        // Runs backwards because removal moves the last live particle into the gap. With five
        // alive and entry 2 expiring, entry 4 lands there already updated, and the loop goes on to
        // entry 1; a forward loop would skip it for a frame.
        for (var i = _alive - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    internal override void Draw(IRenderer target, Camera camera)
    {
        var sprite = Sprite;
        if (sprite is null)
            return;
        var z = Transform.Position.Z;
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            // Fraction of life used up, which drives both shrinking and fading: at 0.5 the size is
            // 1 - 0.3 = 0.7 of its start and alpha 1 - 0.25 = 0.75.
            var t = p.Age / p.Life;
            var size = p.Size * (1f - t * 0.6f) * camera.PixelsPerUnit;
            var color = StartColor * Color;
            color = color.WithAlpha(color.A * (1f - t * t));
            var center = camera.WorldToScreenPoint(new Vector3(p.Position, z));
            // The angle is negated because the camera maps world y up to screen y down, which
            // reverses the sense of turning.
            target.DrawSprite(new SpriteDraw(sprite, center, new Vector2(size, size), new Vector2(0.5f, 0.5f), -p.Rotation, color));
        }
    }
}
