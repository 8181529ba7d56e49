using Octoblock.Engine;

namespace Octoblock.Game.Board;

/// <summary>The touch target of a shape; its collider is tagged <see cref="Tag"/>.</summary>
public sealed class ShapeGrabHandle : Component
{
    public const string Tag = "ShapeGrabHandle";

    Shape? _owner;

    public Shape? Owner => _owner;

    public void SetOwner(Shape shape) => _owner = shape;
}
