/*
 * Hooks the tile's collect event in Awake, so the animation starts once the tile's collect delay
 * has passed; the tile itself destroys the object later.
 */
using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.Board;

/// <summary>A collected tile's send-off: a quick swell, a spin down to nothing and a burst of sparkles.</summary>
public sealed class TileCollectReaction : Component
{
    internal Template? _burstTemplate;
    Tile? _tile;
    Action? _shrink;

    protected override void Awake()
    {
        _tile = GetComponent<Tile>();
        _tile?.UE_OnCollet += Play;
    }

    public void Play()
    {
        var t = Transform;
        Tweens.Scale(t, new Vector3(1.16f), 0.07f, Ease.OutQuad).OnComplete(_shrink ??= Shrink);
        // Runs 0.33 s, matching the 0.07 s swell plus the 0.26 s shrink, so both end together.
        Tweens.Rotate(t, t.LocalRotation - 30f, 0.33f, Ease.InBack);
        if (_burstTemplate is null || _tile?.Looks is not { } looks)
            return;
        var burst = _burstTemplate.Instantiate(null, t.Position).GetComponent<ParticleEmitter>();
        // ShownType, not type: SetCollected has already recoloured a plain tile to the clear's
        // colour.
        burst?.StartColor = looks.GetShine(_tile.ShownType);
    }

    void Shrink() => Tweens.Scale(Transform, Vector3.Zero, 0.26f, Ease.InBack);
}
