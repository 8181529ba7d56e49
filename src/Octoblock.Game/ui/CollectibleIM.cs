using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Services;

namespace Octoblock.Game.UI;

/// <summary>
/// A gem icon that flies across the HUD's canvas from a board cell to its goal widget: it grows while
/// it sets off, shrinks back on the way, turns half a circle, and reports its arrival. Positions are
/// canvas pixels, so a camera shake during the flight does not move it.
/// </summary>
public sealed class CollectibleIM : Component
{
    // Authored in the scene.
    internal UIImage? _imgIcon;
    internal UIRect? _rect;
    internal float moveSpeed = 1035f;
    internal Ease moveEase = Ease.InOutQuad;

    /// <summary>The game that buzzes when a gem lands, handed in by the scene.</summary>
    internal IHudHost? _host;

    Action? _arrived;

    public event Action? AnimCompleted;

    /// <summary>Whether this flight lowers its widget's count when it lands.</summary>
    public bool UpdatesCount { get; set; }

    /// <summary>Seconds the last flight takes from its start (after its delay) to its arrival.</summary>
    public float FlightDuration { get; private set; }

    /// <summary>Where the last flight ends, in canvas pixels.</summary>
    public Vector2 EndPos { get; private set; }

    /// <summary>The icon's centre on the canvas as of the last layout pass.</summary>
    public Vector2 CanvasPos => _rect?.ScreenCenter ?? Vector2.Zero;

    /// <summary>Flies from <paramref name="startPos"/> to <paramref name="endPos"/> (canvas pixels) after <paramref name="delay"/> seconds.</summary>
    public void Init(Sprite? icon, Vector2 startPos, Vector2 endPos, Vector3 startScale, float delay)
    {
        if (_imgIcon is not null)
        {
            _imgIcon.Sprite = icon;
            _imgIcon.Enabled = true;
        }
        var t = Transform;
        Tweens.Kill(t);
        var parent = t.Parent?.GameObject.GetComponent<UIRect>();
        var anchor = _rect?.AnchorMin ?? Vector2.Zero;
        var from = parent?.ChildPositionAt(startPos, anchor) ?? startPos;
        var to = parent?.ChildPositionAt(endPos, anchor) ?? endPos;
        t.LocalPosition = new Vector3(from, 0f);
        t.LocalScale = startScale;
        t.LocalRotation = 0f;
        EndPos = endPos;
        var d = Vector2.Distance(startPos, endPos) / moveSpeed;
        FlightDuration = d;
        _arrived ??= CollectAnimCompleted;
        Tweens.MoveLocal(t, new Vector3(to, 0f), d, moveEase).SetDelay(delay).OnComplete(_arrived);
        Tweens.Rotate(t, 180f, 2f * d);
        var grow = 0.33f * d;
        Tweens.Scale(t, 2f * startScale, grow, Ease.OutBack).SetDelay(delay);
        Tweens.Scale(t, Vector3.One, d - grow, Ease.OutQuad).SetDelay(grow + delay);
    }

    public void CollectAnimCompleted()
    {
        _host?.PlayHaptics(HapticsType.LineMatch);
        // The turn may still run; it must not carry over to the next flight of a reused icon.
        Tweens.Kill(Transform);
        GameObject.SetActive(false);
        AnimCompleted?.Invoke();
    }
}
