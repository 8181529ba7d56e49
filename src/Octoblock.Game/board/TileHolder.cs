using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Board;

/// <summary>One cell of the board: the tile registered in it and the cell's drag previews.</summary>
public sealed class TileHolder : Component
{
    internal SpriteRenderer? _sprRend_TileShallow;
    // A bright rim with the landing preview, so the cells read where the held shape does not cover them.
    internal SpriteRenderer? _sprRend_ShallowRim;
    internal readonly List<SpriteRenderer> _sprRend_PossibleMatchEffects = [];

    /// <summary>The held shape's landing preview in this cell, and the glows of lines it would clear.</summary>
    internal SpriteRenderer? LandingPreview => _sprRend_TileShallow;
    internal IReadOnlyList<SpriteRenderer> LineGlows => _sprRend_PossibleMatchEffects;
    internal TileLooks? _looks;
    Tile? _currentTile;
    BoardIndex _index;

    public Tile? CurrentTile => _currentTile;
    public BoardIndex Index => _index;

    public bool IsShallowShown => _sprRend_TileShallow is { Enabled: true };

    public bool IsPossibleMatchShown => _sprRend_PossibleMatchEffects.Count > 0 && _sprRend_PossibleMatchEffects[0].Enabled;

    public void SetCurrentTile(Tile? tile) => _currentTile = tile;

    public void SetIndex(BoardIndex index) => _index = index;

    /// <summary>Landing preview of the dragged shape's tile.</summary>
    public void EnableTileShallow(TileType tileType)
    {
        if (_sprRend_TileShallow is null || _looks is null)
            return;
        _sprRend_TileShallow.Sprite = _looks.GetSprite(tileType);
        _sprRend_TileShallow.Enabled = true;
        if (_sprRend_ShallowRim is not null)
        {
            _sprRend_ShallowRim.Color = _looks.GetShine(tileType).WithAlpha(0.95f);
            _sprRend_ShallowRim.Enabled = true;
        }
    }

    public void DisableTileShallow()
    {
        _sprRend_TileShallow?.Enabled = false;
        _sprRend_ShallowRim?.Enabled = false;
    }

    /// <summary>Lights the cell of a line the held shape would complete; gems take no highlight.</summary>
    public void EnablePossibleMatchEffect(TileType tileType)
    {
        if ((_currentTile is not null && _currentTile.IsGemTile) || TileTypes.IsGem(tileType))
            return;
        if (_looks is null)
            return;
        var color = _looks.GetShine(tileType).WithAlpha(1f);
        foreach (var r in _sprRend_PossibleMatchEffects)
        {
            r.Color = color;
            r.Enabled = true;
        }
    }

    // Hides even on a gem cell: a gem can land in a lit cell when a drop comes before the shape caught
    // up with the pointer, and that light must not stay on.
    public void DisablePossibleMatchEffect()
    {
        foreach (var r in _sprRend_PossibleMatchEffects)
            r.Enabled = false;
    }
}
