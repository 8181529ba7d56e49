using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;

namespace Octoblock.Game.Shapes;

/// <summary>Builds the scene object of a shape kind from its footprint.</summary>
public sealed partial class ShapeTemplate
{
    Template<Shape>? _objectTemplate;
    Template<Tile>? _objectTemplateTiles;

    /// <summary>
    /// The kind's object template: a root with <see cref="Shape"/>, one tile per footprint cell at its
    /// whole-cell offset, and the grab handle root with its collider tagged "ShapeGrabHandle".
    /// </summary>
    public Template<Shape> GetObjectTemplate(Template<Tile> tileTemplate)
    {
        if (_objectTemplate is null || _objectTemplateTiles != tileTemplate)
        {
            _objectTemplateTiles = tileTemplate;
            _objectTemplate = new Template<Shape>("Shape " + ShapeName, parent => BuildObject(parent, tileTemplate));
        }
        return _objectTemplate;
    }

    public Shape Instantiate(Template<Tile> tileTemplate, Transform? parent, Vector3 position) =>
        GetObjectTemplate(tileTemplate).Instantiate(parent, position);

    GameObject BuildObject(Transform? parent, Template<Tile> tileTemplate)
    {
        var root = new GameObject("Shape " + ShapeName, parent);
        var shape = root.AddComponent<Shape>();
        shape._shapeName = ShapeName;
        shape.indexOffsets = [.. indexOffsets];
        foreach (var o in indexOffsets)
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
