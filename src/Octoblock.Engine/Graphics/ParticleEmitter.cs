using System.Numerics;

namespace Octoblock.Engine;

/// <summary>An effect drawn from sprite particles; a preset is applied to either kind through this.</summary>
public interface IParticleEffect
{
    Sprite? Sprite { get; set; }

    /// <summary>The particles themselves: their settings, and what is in flight.</summary>
    ParticleSimulation Particles { get; }

    /// <summary>The colour the particles are drawn in before they fade.</summary>
    Color Tint { get; set; }
}

/// <summary>
/// Sprite particles in world units, drawn through the camera. Particles are spawned where the emitter
/// stands (its rotation turns the spawn box) and then fly free of it; they age on the game clock.
/// </summary>
public sealed class ParticleEmitter : Renderer, IParticleEffect
{
    readonly ParticleSimulation _particles = new(ParticleSettings.WorldDefaults, ParticleSpawnOrder.OffsetFirst);

    public Sprite? Sprite { get; set; }
    public Color StartColor { get; set; } = Color.White;

    Color IParticleEffect.Tint { get => StartColor; set => StartColor = value; }

    public ParticleSimulation Particles => _particles;
    public int AliveCount => _particles.AliveCount;

    protected internal override void Start()
    {
        if (_particles.Settings.PlayOnStart)
            _particles.Play(Origin, Transform.Rotation);
    }

    public void Emit(int count) => _particles.Emit(count, Origin, Transform.Rotation);

    Vector2 Origin
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected internal override void Update()
    {
        // Where the emitter stands is a walk up its parents: only a running rate needs it.
        if (_particles.IsEmitting && _particles.Settings.Rate > 0f)
            _particles.Step(Time.deltaTime, Origin, Transform.Rotation);
        else
            _particles.Step(Time.deltaTime);
    }

    internal override void Draw(IRenderer target, Camera camera)
    {
        var sprite = Sprite;
        if (sprite is null)
            return;
        var z = Transform.Position.Z;
        var color = StartColor * Color;
        var ppu = camera.PixelsPerUnit;
        for (var i = 0; i < _particles.AliveCount; i++)
        {
            var p = _particles.Look(i, color.A);
            var size = p.Size * ppu;
            var center = camera.WorldToScreenPoint(new Vector3(p.Position, z));
            target.DrawSprite(new SpriteDraw(sprite, center, new Vector2(size, size), new Vector2(0.5f, 0.5f), -p.Rotation, color.WithAlpha(p.Alpha)));
        }
    }
}
