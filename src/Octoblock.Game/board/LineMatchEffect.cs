using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.Board;

/// <summary>The flash along a cleared line, tinted with the clear's shine colour.</summary>
public sealed class LineMatchEffect : Component
{
    const float Lifetime = 2f;

    internal readonly List<SpriteRenderer> _renderersToUpdateColor = [];
    internal readonly List<ParticleEmitter> _particlesToUpdateColor = [];
    internal Transform? _beamRoot;
    internal readonly List<Transform> _beamSprites = [];

    public Color EffectColor { get; private set; } = Color.White;

    public void SetColor(Color color)
    {
        EffectColor = color;
        foreach (var r in _renderersToUpdateColor)
            r.Color = color;
        foreach (var p in _particlesToUpdateColor)
            p.StartColor = color;
    }

    protected override void Start()
    {
        if (_beamRoot is not null)
        {
            // The board puts a row's flash one cell above the row; turned a quarter, that cell is
            // along the flash's own x, so the beam steps back by one there to sit on its line.
            var isRow = MathF.Abs(Transform.Rotation + 90f) < 1f;
            _beamRoot.LocalPosition = new Vector3(isRow ? 1f : 0f, 3.5f, 0f);
        }
        // The beam swells across its line, then narrows away (the art's y is the beam's thickness).
        foreach (var beam in _beamSprites)
        {
            var s = beam.LocalScale;
            beam.LocalScale = new Vector3(s.X, s.Y * 0.35f, 1f);
            Tweens.Scale(beam, new Vector3(s.X, s.Y * 1.2f, 1f), 0.16f, Ease.OutQuad);
            Tweens.Scale(beam, new Vector3(s.X, s.Y * 0.1f, 1f), 0.32f, Ease.InBack).SetDelay(0.2f);
        }
        Tweens.Value(1f, 0f, 0.4f, SetAlpha, GameObject).SetDelay(0.2f);
        GameObject.Destroy(GameObject, Lifetime);
    }

    void SetAlpha(float a)
    {
        foreach (var r in _renderersToUpdateColor)
            r.Color = EffectColor.WithAlpha(a);
    }
}
