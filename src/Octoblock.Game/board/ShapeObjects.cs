using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Board;

/// <summary>Builds the scene object of a shape kind from its footprint.</summary>
public static class ShapeObjects
{
    sealed record Built(Template<Tile> Tiles, Template<Shape> Shape);

    /// <summary>
    /// The kind's object template: a root with <see cref="Shape"/>, one tile per footprint cell at its
    /// whole-cell offset, and the grab handle root with its collider tagged "ShapeGrabHandle".
    /// </summary>
    public static Template<Shape> GetObjectTemplate(this ShapeTemplate kind, Template<Tile> tileTemplate)
    {
        if (kind.BoardObjects is Built built && built.Tiles == tileTemplate)
            return built.Shape;
        var shape = new Template<Shape>("Shape " + kind.ShapeName, parent => BuildObject(kind, parent, tileTemplate));
        kind.BoardObjects = new Built(tileTemplate, shape);
        return shape;
    }

    public static Shape Instantiate(this ShapeTemplate kind, Template<Tile> tileTemplate, Transform? parent, Vector3 position) =>
        kind.GetObjectTemplate(tileTemplate).Instantiate(parent, position);

    static GameObject BuildObject(ShapeTemplate kind, Transform? parent, Template<Tile> tileTemplate)
    {
        var root = new GameObject("Shape " + kind.ShapeName, parent);
        var shape = root.AddComponent<Shape>();
        shape._shapeName = kind.ShapeName;
        shape.indexOffsets = [.. kind.indexOffsets];
        foreach (var o in kind.indexOffsets)
            tileTemplate.Instantiate(root.Transform, root.Transform.TransformPoint(new Vector3(o.x, o.y, 0f)));

        // The shape scales the root by 5 and offsets it so the box covers its cells with room to spare.
        var handleRoot = new GameObject("GrabHandleRoot", root.Transform) { Tag = ShapeGrabHandle.Tag };
        var handle = handleRoot.AddComponent<ShapeGrabHandle>();
        var box = handleRoot.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.5f);
        box.Size = Vector3.One;
        shape._grabHandleRoot = handleRoot.Transform;
        shape._grabHandle = handle;
        return root;
    }
}
