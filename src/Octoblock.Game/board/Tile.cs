using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Board;

/// <summary>One coloured unit square of a shape or of the board.</summary>
public sealed class Tile : Component
{
    public const int SortingOrderNormal = 100;
    public const int SortingOrderGrabbed = 1000;

    // Authored parts of the tile template.
    internal TextRenderer? _txtIndex;
    internal SpriteRenderer? _spriteRenderer;
    internal SpriteRenderer? _outlineRenderer;
    internal float _destroyDelayAfterCollect = 2f;
    internal GameObject? _shadow;

    /// <summary>The tile's face, its outline and the shadow it casts while held, as drawn.</summary>
    internal SpriteRenderer? Face => _spriteRenderer;
    internal SpriteRenderer? Outline => _outlineRenderer;
    internal GameObject? Shadow => _shadow;

    // Handed over when the tile is built; a tile built without them shows whatever its template drew.
    internal TileLooks? _looks;

    /// <summary>Reactions raised when the tile is collected (its collect animation).</summary>
    public event Action? UE_OnCollet;

    TileType _type = TileType.Red;
    public TileType type => _type;

    public bool IsGemTile => TileTypes.IsGem(_type);

    /// <summary>The type whose sprite the face shows right now (its own or a temporary one).</summary>
    public TileType ShownType { get; private set; } = TileType.Red;

    public bool IsCollected { get; private set; }

    // Made once: a clear schedules one call per tile.
    Action? _onCollectDelayPassed;

    public TileLooks? Looks => _looks;

    /// <summary>A colour from Red to Pink; Purple is never drawn.</summary>
    public static TileType GetRandomTileType() => GetRandomTileType(Rng.Gameplay);

    /// <summary>The same draw from another game's stream (a headless game's).</summary>
    public static TileType GetRandomTileType(RandomSource random) => (TileType)random.Range(0, 7);

    public void Init(TileType type)
    {
        _type = type;
        SetColorByType(type);
        if (_outlineRenderer is not null && _looks is not null && type >= 0)
            _outlineRenderer.Color = _looks.GetOutline(type);
    }

    /// <summary>Shows a colour without changing the type; a gem always shows its own sprite.</summary>
    public void SetColorByType(TileType type)
    {
        if (type < 0)
            return;
        var shown = IsGemTile ? _type : TileTypes.IsGem(type) ? TileTypes.ColorOf(type) : type;
        ShownType = shown;
        if (_looks is null)
            return;
        _spriteRenderer?.Sprite = _looks.GetSprite(shown);
        // The ring follows the face, so a recoloured tile reads as one colour.
        _outlineRenderer?.Color = _looks.GetOutline(shown);
    }

    public void ActivateTempColor(TileType type) => SetColorByType(type);

    public void DeactivateTempColor() => SetColorByType(_type);

    public void SetIsBeingGrabbed(bool isBeingGrabbed)
    {
        var order = isBeingGrabbed ? SortingOrderGrabbed : SortingOrderNormal;
        _spriteRenderer?.SortingOrder = order;
        // The ring sits just above its face wherever the face goes.
        _outlineRenderer?.SortingOrder = order + 1;
    }

    public void SetShadowIsActive(bool isActive) => _shadow?.SetActive(isActive);

    /// <summary>Takes the colour of the clear at once; after <paramref name="delay"/> plays the collect reaction and goes.</summary>
    public void SetCollected(TileType finalTypeForColor, float delay)
    {
        IsCollected = true;
        if (!IsGemTile)
            SetColorByType(finalTypeForColor);
        if (delay <= 0f)
            OnCollectDelayPassed();
        else
            Tweens.DelayedCall(delay, _onCollectDelayPassed ??= OnCollectDelayPassed, GameObject);
    }

    void OnCollectDelayPassed()
    {
        UE_OnCollet?.Invoke();
        GameObject.Destroy(GameObject, _destroyDelayAfterCollect);
    }

    protected override void OnDestroy() => GetComponentInParent<Shape>()?.OnTileDestroyed(this);

    T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found)
                return found;
        return null;
    }
}
