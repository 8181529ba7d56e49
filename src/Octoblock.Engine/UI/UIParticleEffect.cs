using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// Sprite particles in screen pixels, drawn in the UI pass around the centre of the element's
/// rectangle: bursts and a steady rate while playing. Particles live in a fixed array and the
/// effect never catches the pointer.
/// </summary>
public sealed class UIParticleEffect : UIGraphic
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

    Particle[] _particles = new Particle[32];
    int _alive;
    float _emitDebt;
    bool _playing;
    bool _fadeOut;

    public UIParticleEffect() => RaycastTarget = false;

    public Sprite? Sprite { get; set; }

    /// <summary>Particles a second while playing.</summary>
    public float Rate { get; set; }

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int Burst { get; set; }

    public float MinSpeed { get; set; } = 60f;
    public float MaxSpeed { get; set; } = 180f;
    public float MinLife { get; set; } = 0.5f;
    public float MaxLife { get; set; } = 1f;
    public float MinSize { get; set; } = 12f;
    public float MaxSize { get; set; } = 28f;

    /// <summary>Pixels per second squared, downwards positive.</summary>
    public float Gravity { get; set; }

    /// <summary>Particles start anywhere in this box around the centre.</summary>
    public Vector2 SpawnBox { get; set; }

    /// <summary>Particles grow (above 1) or shrink (below 1) to this factor of their size over their life.</summary>
    public float EndSizeFactor { get; set; } = 0.4f;

    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => _playing;
    public int AliveCount => _alive;

    /// <summary>Emits the burst and keeps the rate running.</summary>
    public void Play()
    {
        _playing = true;
        Emit(Burst);
    }

    /// <summary>Stops emitting and freezes the particles where they are.</summary>
    public void Pause() => _playing = false;

    /// <summary>Back to time 0: no particles, not playing.</summary>
    public void Rewind()
    {
        _playing = false;
        _alive = 0;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; the particles in flight live out their lives.</summary>
    public void StopEmitting()
    {
        _playing = false;
        _emitDebt = 0f;
        _fadeOut = true;
    }

    public void Emit(int count)
    {
        if (count <= 0)
            return;
        if (_particles.Length < _alive + count)
            Array.Resize(ref _particles, Math.Max(_alive + count, _particles.Length * 2));
        var rng = Rng.Cosmetic;
        for (var i = 0; i < count; i++)
        {
            var angle = rng.Value() * MathF.Tau;
            var speed = rng.Range(MinSpeed, MaxSpeed);
            _particles[_alive++] = new Particle
            {
                Position = new Vector2((rng.Value() - 0.5f) * SpawnBox.X, (rng.Value() - 0.5f) * SpawnBox.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = rng.Range(MinLife, MaxLife),
                Size = rng.Range(MinSize, MaxSize),
                Spin = rng.Range(-180f, 180f),
            };
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
            Play();
    }

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        if (!_playing && !_fadeOut)
            return;
        if (_playing && Rate > 0f)
        {
            _emitDebt += Rate * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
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
        if (_alive == 0)
            _fadeOut = false;
    }

    internal override void Draw(IRenderer target, in UIDrawContext context)
    {
        var sprite = Sprite;
        if (sprite is null || _alive == 0)
            return;
        var center = context.Rect.Center;
        var scale = context.Scale;
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Life;
            var size = p.Size * (1f + (EndSizeFactor - 1f) * t) * MathF.Abs(scale.Y);
            var a = Color.A * context.Alpha * (1f - t * t) * MathF.Min(1f, t * 8f);
            if (a <= 0f || size <= 0f)
                continue;
            target.DrawUISprite(new UISpriteDraw(sprite, center + p.Position * scale, new Vector2(size, size), p.Rotation, Color.WithAlpha(a), UVRect.Full));
        }
    }
}
