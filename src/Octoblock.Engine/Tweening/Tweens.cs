using System.Numerics;

namespace Octoblock.Engine;

/// <summary>The tweening layer: delayed calls and animations, all in real time.</summary>
public static class Tweens
{
    static TweenRunner Runner => (Runtime.Current ?? throw new InvalidOperationException("No runtime is running.")).Tweens;

    static Tween Add(Tween t)
    {
        Runner.Add(t);
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, unless <paramref name="owner"/> died.</summary>
    public static Tween DelayedCall(float delay, Action callback, GameObject? owner = null, object? id = null) =>
        Add(new Tween { Kind = Tween.TweenKind.Call, Delay = delay, Duration = 0f, Callback = callback, Owner = owner, Id = id ?? owner });

    public static Tween Value(float from, float to, float duration, Action<float> setter, GameObject? owner = null, Ease ease = Ease.Linear) =>
        Add(new Tween
        {
            Kind = Tween.TweenKind.Float,
            From = new Vector3(from, 0, 0),
            To = new Vector3(to, 0, 0),
            FromSet = true,
            Duration = duration,
            Setter = setter,
            Owner = owner,
            Id = owner,
            EaseType = ease,
        });

    /// <summary>Moves the world position; the start is read when the move begins (after its delay).</summary>
    public static Tween Move(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(new Tween { Kind = Tween.TweenKind.Position, Target = target, To = to, Duration = duration, EaseType = ease, Id = target });

    public static Tween MoveLocal(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(new Tween { Kind = Tween.TweenKind.LocalPosition, Target = target, To = to, Duration = duration, EaseType = ease, Id = target });

    public static Tween Scale(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(new Tween { Kind = Tween.TweenKind.Scale, Target = target, To = to, Duration = duration, EaseType = ease, Id = target });

    public static Tween Rotate(Transform target, float toDegrees, float duration, Ease ease = Ease.OutQuad) =>
        Add(new Tween { Kind = Tween.TweenKind.Rotation, Target = target, To = new Vector3(toDegrees, 0, 0), Duration = duration, EaseType = ease, Id = target });

    /// <summary>Stops every tween of a target transform or owner object.</summary>
    public static void Kill(object id, bool complete = false) => Runner.Kill(id, complete);

    /// <summary>Finishes every running tween and delayed call at once (tests, skipping animations).</summary>
    public static void CompleteAll() => Runner.CompleteAll();

    public static int ActiveCount => Runner.Count;
}
