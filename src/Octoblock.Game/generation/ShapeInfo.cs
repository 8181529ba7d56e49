using Octoblock.Game.Model;

namespace Octoblock.Game.Generation;

/// <summary>
/// One proposal of the best-fit search (board position of the anchor) or one entry of a pattern
/// table (position inside the 3 × 3 block). A value type, so the tables and result lists hold no
/// objects per entry.
/// </summary>
public struct ShapeInfo : IEquatable<ShapeInfo>
{
    public ShapeName shapeName;

    /// <summary>Position of the kind's first template in the context's shape templates, −1 when there is none.</summary>
    public int shapeIndex;

    public int posOffsetX;
    public int posOffsetY;

    /// <summary><c>OnePoint</c>, index 0, position (0, 0); looks nothing up.</summary>
    public ShapeInfo()
    {
        shapeName = ShapeName.OnePoint;
        shapeIndex = 0;
        posOffsetX = 0;
        posOffsetY = 0;
    }

    public ShapeInfo(ShapeName shapeName, int posOffsetX, int posOffsetY)
    {
        this.shapeName = shapeName;
        this.posOffsetX = posOffsetX;
        this.posOffsetY = posOffsetY;
        shapeIndex = 0;
        ResetShapeIndex();
    }

    /// <summary>For callers that already know the template position (the search looks it up once per kind).</summary>
    internal ShapeInfo(ShapeName shapeName, int shapeIndex, int posOffsetX, int posOffsetY)
    {
        this.shapeName = shapeName;
        this.shapeIndex = shapeIndex;
        this.posOffsetX = posOffsetX;
        this.posOffsetY = posOffsetY;
    }

    public void ResetShapeIndex() => shapeIndex = ShapeSetAlgorithm.FindTemplateIndex(shapeName);

    public readonly bool Equals(ShapeInfo other) =>
        shapeName == other.shapeName && shapeIndex == other.shapeIndex
        && posOffsetX == other.posOffsetX && posOffsetY == other.posOffsetY;

    public override readonly bool Equals(object? obj) => obj is ShapeInfo o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(shapeName, shapeIndex, posOffsetX, posOffsetY);

    public static bool operator ==(ShapeInfo a, ShapeInfo b) => a.Equals(b);

    public static bool operator !=(ShapeInfo a, ShapeInfo b) => !a.Equals(b);

    public override readonly string ToString() => $"{shapeName} at ({posOffsetX}, {posOffsetY})";
}
