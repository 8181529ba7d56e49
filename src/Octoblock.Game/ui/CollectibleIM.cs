using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// A gem icon that flies from a board cell to its goal widget: it grows while it sets off, shrinks
/// back on the way, turns half a circle, and reports its arrival.
/// </summary>
public sealed class CollectibleIM : Component
{
    // Authored in the scene.
    internal SpriteRenderer? _imgIcon;
    internal float moveSpeed = 9f;
    internal Ease moveEase = Ease.InOutQuad;

    Action? _arrived;

    public event Action? AnimCompleted;

    /// <summary>Whether this flight lowers its widget's count when it lands.</summary>
    public bool UpdatesCount { get; set; }

    /// <summary>Seconds the last flight takes from its start (after its delay) to its arrival.</summary>
    public float FlightDuration { get; private set; }

    public void Init(Sprite? icon, Vector3 startPos, Vector3 endPos, Vector3 startScale, float delay)
    {
        if (_imgIcon is not null)
        {
            _imgIcon.Sprite = icon;
            _imgIcon.Enabled = true;
        }
        var t = Transform;
        Tweens.Kill(t);
        t.Position = startPos;
        t.LocalScale = startScale;
        t.LocalRotation = 0f;
        var d = Vector2.Distance(new Vector2(startPos.X, startPos.Y), new Vector2(endPos.X, endPos.Y)) / moveSpeed;
        FlightDuration = d;
        _arrived ??= CollectAnimCompleted;
        Tweens.Move(t, endPos, d, moveEase).SetDelay(delay).OnComplete(_arrived);
        Tweens.Rotate(t, 180f, 2f * d);
        var grow = 0.33f * d;
        Tweens.Scale(t, 2f * startScale, grow, Ease.OutBack).SetDelay(delay);
        Tweens.Scale(t, Vector3.One, d - grow, Ease.OutQuad).SetDelay(grow + delay);
    }

    public void CollectAnimCompleted()
    {
        SceneController.instance?.PlayHaptics(HapticsType.LineMatch);
        // The turn may still run; it must not carry over to the next flight of a reused icon.
        Tweens.Kill(Transform);
        GameObject.SetActive(false);
        AnimCompleted?.Invoke();
    }
}
