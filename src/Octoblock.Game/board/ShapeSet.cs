using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Scene;

namespace Octoblock.Game.Board;

/// <summary>The tray: up to three shapes in fixed slots, shown at half size and brought in one by one.</summary>
public sealed class ShapeSet : Component
{
    public const int MaxNumOfShapes = 3;

    internal readonly List<Transform> _shapePlaceHolderTrs = [];

    /// <summary>Where each of the tray's slots holds its shape.</summary>
    internal IReadOnlyList<Transform> SlotPlaces => _shapePlaceHolderTrs;
    internal float _incomdeDelay = 0.05f;
    internal float _incomeDelayBetweenShapes = 0.1f;
    readonly List<Shape> _shapes = [];
    // Which shape lies in which slot: the list closes up as shapes leave, the slots do not.
    readonly Shape?[] _slots = new Shape?[MaxNumOfShapes];

    public List<Shape> shapes => _shapes;

    public void InitShapes(List<Shape> shapes)
    {
        if (_shapes.Count > 0)
        {
            Log.Error("Shapes inited before!");
            return;
        }
        for (var i = 0; i < shapes.Count && i < MaxNumOfShapes && i < _shapePlaceHolderTrs.Count; i++)
        {
            _shapes.Add(shapes[i]);
            _slots[i] = shapes[i];
        }
        for (var i = 0; i < _shapes.Count; i++)
        {
            var shape = _shapes[i];
            shape.GameObject.SetActive(false);
            shape.Transform.Position = GetShapePosInSlot(shape, i);
        }
    }

    /// <summary>Where a shape lies in slot <paramref name="slot"/>: its half-size box centred on the slot.</summary>
    public Vector3 GetShapePosInSlot(Shape shape, int slot)
    {
        var p = _shapePlaceHolderTrs[slot].Position;
        return new Vector3(p.X - shape.Size.x * 0.25f, p.Y - shape.Size.y * 0.25f, p.Z);
    }

    /// <summary>The shape still lying in the slot seen at <paramref name="slot"/> (0 left to 2 right), if any.</summary>
    public Shape? ShapeInSlot(int slot)
    {
        for (var i = 0; i < _slots.Length; i++)
            if (_slots[i] is { } shape && SeenAt(i) == slot)
                return shape;
        return null;
    }

    // A tray of one (the tutorial's) has its only slot in the middle.
    int SeenAt(int i) => i < _shapePlaceHolderTrs.Count
        ? (int)MathF.Round((_shapePlaceHolderTrs[i].LocalPosition.X - 0.25f) / SceneLayout.TraySlotSpacing) + 1
        : i;

    public void RemoveShape(Shape shape)
    {
        var k = Array.IndexOf(_slots, shape);
        if (k >= 0)
            _slots[k] = null;
        if (!_shapes.Remove(shape))
            Log.Error("Shape doesn't exist in shape-set!");
    }

    /// <summary>Shows the tray and brings its shapes in one after another.</summary>
    public void Activate()
    {
        GameObject.SetActive(true);
        Tweens.DelayedCall(_incomdeDelay, BringShapesIn, GameObject);
    }

    void BringShapesIn()
    {
        for (var k = 0; k < _shapes.Count; k++)
        {
            var shape = _shapes[k];
            var delay = k * _incomeDelayBetweenShapes;
            // A call made now would wait for the next frame; the first shape comes at once.
            if (delay <= 0f)
                ShowShape(shape);
            else
                Tweens.DelayedCall(delay, () => ShowShape(shape), GameObject);
        }
    }

    static void ShowShape(Shape shape)
    {
        if (shape.GameObject.IsDestroyed || shape.GameObject.ActiveSelf)
            return;
        shape.GameObject.SetActive(true);
        shape.PlayIncomeAnimation();
    }

    /// <summary>Removes and destroys every shape still in the tray.</summary>
    public void Deactivate()
    {
        while (_shapes.Count > 0)
        {
            var shape = _shapes[0];
            RemoveShape(shape);
            GameObject.Destroy(shape.GameObject);
        }
    }
}
