using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.Board;

/// <summary>The extra send-off of a clear of three lines or more: a flash of light over the board and a shower of sparkles.</summary>
public sealed class BigClearEffect : Component
{
    public const int MinLines = 3;
    const float Lifetime = 1.6f;

    internal SpriteRenderer? _glow;
    internal ParticleEmitter? _sparks;

    public void Play(Color color, int lines)
    {
        if (_glow is not null)
        {
            var t = _glow.Transform;
            t.LocalScale = new Vector3(1.5f);
            _glow.Color = color.WithAlpha(0.85f);
            Tweens.Scale(t, new Vector3(9f + lines), 0.5f, Ease.OutQuad);
            Tweens.Value(0.85f, 0f, 0.5f, a => _glow.Color = _glow.Color.WithAlpha(a), GameObject);
        }
        if (_sparks is not null)
        {
            _sparks.StartColor = color;
            _sparks.Emit(12 * lines);
        }
        GameObject.Destroy(GameObject, Lifetime);
    }
}
