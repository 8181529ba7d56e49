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
    // Slots stacked top to bottom (a wide window's tray stands beside the board) rather than in a row.
    bool _column;

    public bool IsColumn => _column;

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
    int SeenAt(int i)
    {
        if (i >= _shapePlaceHolderTrs.Count)
            return i;
        var p = _shapePlaceHolderTrs[i].LocalPosition;
        return _column
            ? (int)MathF.Round(-(p.Y - 0.25f) / SceneLayout.TrayColumnPitch) + 1
            : (int)MathF.Round((p.X - 0.25f) / SceneLayout.TraySlotSpacing) + 1;
    }

    /// <summary>Where the slot seen at <paramref name="seen"/> (0 to 2) sits in the tray, in a row or a column.</summary>
    public static Vector3 SlotOffset(int seen, bool column) => column
        ? new Vector3(0.25f, (1 - seen) * SceneLayout.TrayColumnPitch + 0.25f, 0f)
        : new Vector3((seen - 1) * SceneLayout.TraySlotSpacing + 0.25f, 0.25f, 0f);

    /// <summary>
    /// Puts the tray at <paramref name="root"/> with its slots in a row or a column, and the shapes lying
    /// in it with it; <paramref name="held"/>, in the hand, stays there and goes back to its slot's new place.
    /// </summary>
    public void Lay(Vector3 root, bool column, Shape? held)
    {
        Span<int> seen = stackalloc int[_shapePlaceHolderTrs.Count];
        for (var i = 0; i < seen.Length; i++)
            seen[i] = SeenAt(i);
        _column = column;
        Transform.Position = root;
        for (var i = 0; i < seen.Length; i++)
            _shapePlaceHolderTrs[i].LocalPosition = SlotOffset(seen[i], column);
        for (var i = 0; i < _slots.Length && i < seen.Length; i++)
        {
            if (_slots[i] is not { } shape || shape == held || shape.IsAbsorbed || shape.GameObject.IsDestroyed)
                continue;
            shape.FinishMove();
            shape.Transform.Position = GetShapePosInSlot(shape, i);
        }
    }

    /// <summary>Where <paramref name="shape"/> lies when it is in its slot; null once it left the tray.</summary>
    public Vector3? HomeOf(Shape shape)
    {
        var k = Array.IndexOf(_slots, shape);
        return k >= 0 && k < _shapePlaceHolderTrs.Count ? GetShapePosInSlot(shape, k) : null;
    }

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
