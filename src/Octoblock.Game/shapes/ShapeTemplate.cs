using Octoblock.Game.Model;

namespace Octoblock.Game.Shapes;

/// <summary>
/// The authored template of one shape kind. The generator reads only its kind and
/// <see cref="indexOffsets"/>; the board code builds shape objects from it.
/// </summary>
public sealed class ShapeTemplate
{
    BoardIndex _maxIndexOffset;

    /// <summary>The board's object template for this kind, built once and kept with it (the board layer owns what it holds).</summary>
    internal object? BoardObjects { get; set; }

    public ShapeTemplate(ShapeName shapeName, IReadOnlyList<BoardIndex> indexOffsets)
    {
        ShapeName = shapeName;
        this.indexOffsets = indexOffsets;
    }

    public ShapeName ShapeName { get; }

    /// <summary>The footprint as board-index offsets from the shape's origin.</summary>
    public IReadOnlyList<BoardIndex> indexOffsets { get; }

    public int TileCount => indexOffsets.Count;

    /// <summary>Largest x and y over <see cref="indexOffsets"/>; recomputed while the cache holds (0, 0).</summary>
    public BoardIndex GetMaxOffset()
    {
        if (_maxIndexOffset == BoardIndex.Zero)
        {
            int mx = 0, my = 0;
            // Indexed: a foreach over the interface would allocate an enumerator on every call.
            for (var i = 0; i < indexOffsets.Count; i++)
            {
                var o = indexOffsets[i];
                if (o.x > mx) mx = o.x;
                if (o.y > my) my = o.y;
            }
            _maxIndexOffset = new BoardIndex(mx, my);
        }
        return _maxIndexOffset;
    }

    public override string ToString() => ShapeName.ToString();
}
