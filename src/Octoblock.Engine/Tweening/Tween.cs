/*
 * Steps delayed calls and animations that a runner keeps in one list. Each pass uses up a tween's
 * delay, fixes its start value, applies the eased value and, at the end, runs its callbacks.
 * Stopping a tween only clears its active flag; the runner sweeps inactive tweens out of the list
 * after a pass, so indexes hold while callbacks add or kill tweens.
 */
using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// A delayed call or an animation of a number, position, scale or rotation. It runs in real time,
/// belongs to an owner object and is dropped, never run, once that owner is destroyed.
/// </summary>
public sealed class Tween
{
    internal enum TweenKind : byte { Call, Float, Position, LocalPosition, Scale, Rotation }

    internal TweenKind Kind;
    internal float Delay;
    internal float Duration;
    internal float Elapsed;
    internal bool Begun;
    internal Ease EaseType = Ease.OutQuad;
    internal GameObject? Owner;
    internal Transform? Target;
    /// <summary>
    /// Float and Rotation use only X.
    /// </summary>
    internal Vector3 From, To;
    /// <summary>
    /// True when the creator supplied From, so Begin must not overwrite it from the target.
    /// </summary>
    internal bool FromSet;
    internal Action? Callback;
    internal Action<float>? Setter;
    Action? _onComplete;

    public bool IsActive { get; internal set; } = true;

    /// <summary>Object this tween animates or belongs to; <see cref="Tweens.Kill(object, bool)"/> stops by it.</summary>
    public object? Id { get; internal set; }

    public Tween SetEase(Ease ease)
    {
        EaseType = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = seconds;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        // With a dead owner, even a completing kill falls through to a plain stop: no value is
        // applied and no callback runs.
        if (complete && !OwnerDead)
        {
            Begin();
            Apply(1f);
            // Cleared before the callbacks, so one that kills this same tween returns at the guard
            // above instead of completing it twice.
            IsActive = false;
            Callback?.Invoke();
            _onComplete?.Invoke();
            return;
        }
        IsActive = false;
    }

    internal bool OwnerDead => (Owner is not null && Owner.IsDestroyed) || (Target is not null && Target.GameObject.IsDestroyed);

    /// <summary>
    /// Reads the start value once, on the first step after the delay, so changes made to the target
    /// while it waited are respected.
    /// </summary>
    void Begin()
    {
        if (Begun)
            return;
        Begun = true;
        if (FromSet || Target is null)
            return;
        From = Kind switch
        {
            TweenKind.Position => Target.Position,
            TweenKind.LocalPosition => Target.LocalPosition,
            TweenKind.Scale => Target.LocalScale,
            TweenKind.Rotation => new Vector3(Target.LocalRotation, 0, 0),
            _ => From,
        };
    }

    void Apply(float linear)
    {
        if (Kind == TweenKind.Call)
            return;
        // The Back eases leave 0 to 1, so the applied value can pass To or dip behind From.
        var e = Eases.Evaluate(EaseType, linear);
        switch (Kind)
        {
            case TweenKind.Float:
                Setter?.Invoke(From.X + (To.X - From.X) * e);
                break;
            case TweenKind.Position:
                Target!.Position = From + (To - From) * e;
                break;
            case TweenKind.LocalPosition:
                Target!.LocalPosition = From + (To - From) * e;
                break;
            case TweenKind.Scale:
                Target!.LocalScale = From + (To - From) * e;
                break;
            case TweenKind.Rotation:
                Target!.LocalRotation = From.X + (To.X - From.X) * e;
                break;
        }
    }

    /// <summary>Moves the tween on; false once it is finished or dropped.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive)
            return false;
        if (OwnerDead)
        {
            IsActive = false;
            return false;
        }
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 1e-6f)
                return true;
            // Time beyond the delay goes to the animation: Delay 0.1 with dt 0.25 leaves -0.15, so
            // the tween starts 0.15 seconds in.
            dt = -Delay;
            Delay = 0f;
        }
        Begin();
        Elapsed += dt;
        var done = Elapsed >= Duration - 1e-6f;
        // The last step applies exactly 1 rather than a ratio, and a zero duration is never
        // divided by.
        Apply(done || Duration <= 0f ? 1f : Elapsed / Duration);
        if (!done)
            return true;
        IsActive = false;
        Callback?.Invoke();
        _onComplete?.Invoke();
        return false;
    }
}

internal sealed class TweenRunner
{
    readonly List<Tween> _tweens = [];

    public void Add(Tween t) => _tweens.Add(t);

    public void Advance(float dt)
    {
        // Tweens created by callbacks during this pass start on the next frame.
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
            _tweens[i].Advance(dt);
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>
    /// Drops tweens of destroyed objects without running their callbacks.
    /// </summary>
    public void DropDead()
    {
        foreach (var t in _tweens)
            if (t.OwnerDead)
                t.IsActive = false;
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    public void Kill(object id, bool complete)
    {
        // The count is taken first, so tweens added by completion callbacks are not killed in this
        // call, even under the same id.
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && (ReferenceEquals(t.Id, id) || ReferenceEquals(t.Target, id)))
                t.Kill(complete);
        }
    }

    public void CompleteAll()
    {
        // Completing may schedule more (a delayed call that starts a move); finish those too.
        for (var guard = 0; guard < 100 && _tweens.Count > 0; guard++)
        {
            var snapshot = _tweens.ToArray();
            // Emptied before completing, so the list then holds only what callbacks added, which
            // the next round finishes. The limit of 100 rounds stops a callback that keeps
            // rescheduling itself from looping forever.
            _tweens.Clear();
            foreach (var t in snapshot)
                t.Kill(complete: true);
        }
    }

    public int Count
    {
        get
        {
            var n = 0;
            // Killed tweens can still be in the list until the next sweep, so its length would
            // overcount.
            foreach (var t in _tweens)
                if (t.IsActive)
                    n++;
            return n;
        }
    }
}
