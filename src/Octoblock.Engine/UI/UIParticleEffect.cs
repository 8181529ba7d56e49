using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// Sprite particles in screen pixels, drawn in the UI pass around the centre of the element's
/// rectangle (they move with it). They age only while the effect plays or lives out a stop, so a
/// pause freezes them; the effect never catches the pointer.
/// </summary>
public sealed class UIParticleEffect : UIGraphic, IParticleEffect
{
    readonly ParticleSimulation _particles = new(ParticleSettings.ScreenDefaults, ParticleSpawnOrder.DirectionFirst, capacity: 32);
    bool _fadeOut;

    public UIParticleEffect() => RaycastTarget = false;

    public Sprite? Sprite { get; set; }

    Color IParticleEffect.Tint { get => Color; set => Color = value; }

    public ParticleSimulation Particles => _particles;
    public bool IsPlaying => _particles.IsEmitting;
    public int AliveCount => _particles.AliveCount;

    /// <summary>Emits the burst and keeps the rate running.</summary>
    public void Play() => _particles.Play();

    /// <summary>Stops emitting and freezes the particles where they are.</summary>
    public void Pause() => _particles.Pause();

    /// <summary>Back to time 0: no particles, not playing.</summary>
    public void Rewind() => _particles.Rewind();

    /// <summary>Stops emitting; the particles in flight live out their lives.</summary>
    public void StopEmitting()
    {
        _particles.StopEmitting();
        _fadeOut = true;
    }

    public void Emit(int count) => _particles.Emit(count);

    protected internal override void OnEnable()
    {
        if (_particles.Settings.PlayOnStart)
            Play();
    }

    protected internal override void Update()
    {
        if (!_particles.IsEmitting && !_fadeOut)
            return;
        _particles.Step(Time.deltaTime);
        if (_particles.AliveCount == 0)
            _fadeOut = false;
    }

    internal override void Draw(IRenderer target, in UIDrawContext context)
    {
        var sprite = Sprite;
        if (sprite is null || _particles.AliveCount == 0)
            return;
        var center = context.Rect.Center;
        var scale = context.Scale;
        var alpha = Color.A * context.Alpha;
        for (var i = 0; i < _particles.AliveCount; i++)
        {
            var p = _particles.Look(i, alpha);
            var size = p.Size * MathF.Abs(scale.Y);
            if (p.Alpha <= 0f || size <= 0f)
                continue;
            target.DrawUISprite(new UISpriteDraw(sprite, center + p.Position * scale, new Vector2(size, size), p.Rotation, Color.WithAlpha(p.Alpha), UVRect.Full));
        }
    }
}
