using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Board;

/// <summary>What each tile type looks like: its face sprite and its face, outline and shine colours, by type value.</summary>
public sealed class TileLooks
{
    readonly Sprite[] _sprites;
    readonly Color[] _faces;
    readonly Color[] _outlines;
    readonly Color[] _shines;

    public TileLooks(Sprite[] sprites, Color[] faces, Color[] outlines, Color[] shines)
    {
        _sprites = sprites;
        _faces = faces;
        _outlines = outlines;
        _shines = shines;
    }

    public Sprite GetSprite(TileType type) => _sprites[(int)type];
    public Color GetFace(TileType type) => _faces[(int)type];
    public Color GetOutline(TileType type) => _outlines[(int)type];
    public Color GetShine(TileType type) => _shines[(int)type];
}
