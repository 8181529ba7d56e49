/*
 * Runs timed routines written as iterators that yield a Wait. Start runs the body to its first
 * wait, Resume turns each yielded wait into a countdown on the Routine, and Advance counts down
 * once per call and resumes whatever is due. Routines that ended or lost their owner are swept
 * from the list after the pass.
 */
namespace Octoblock.Engine;

/// <summary>What a timed routine waits for before it goes on.</summary>
public readonly struct Wait
{
    /// <summary>
    /// NextFrame has to stay the zero value, because the NextFrame property returns default.
    /// </summary>
    internal enum WaitKind : byte { NextFrame, Seconds, Frames }

    internal readonly WaitKind Kind;
    internal readonly float Seconds;
    internal readonly int Frames;

    Wait(WaitKind kind, float seconds, int frames)
    {
        Kind = kind;
        Seconds = seconds;
        Frames = frames;
    }

    public static Wait NextFrame => default;
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, 0);
    public static Wait ForFrames(int frames) => new(WaitKind.Frames, 0f, frames);
}

/// <summary>A running timed routine; it dies with its owner.</summary>
public sealed class Routine
{
    internal IEnumerator<Wait>? Body;
    internal GameObject? Owner;
    internal float SecondsLeft;
    internal int FramesLeft;

    public bool IsRunning => Body is not null && (Owner is null || !Owner.IsDestroyed);

    public void Stop()
    {
        // Disposing runs the iterator's pending finally blocks; a second Stop finds no body and
        // does nothing.
        Body?.Dispose();
        Body = null;
    }
}

internal sealed class RoutineRunner
{
    readonly List<Routine> _routines = [];

    public Routine Start(IEnumerator<Wait> body, GameObject? owner)
    {
        var r = new Routine { Body = body, Owner = owner };
        // Like the usual engines: the body runs up to its first wait at once.
        if (Resume(r))
            _routines.Add(r);
        // A body that ends without waiting is never listed, and its handle already reports
        // IsRunning as false.
        return r;
    }

    static bool Resume(Routine r)
    {
        if (r.Body is null || !r.Body.MoveNext())
        {
            r.Stop();
            return false;
        }
        var w = r.Body.Current;
        r.SecondsLeft = w.Kind == Wait.WaitKind.Seconds ? w.Seconds : 0f;
        r.FramesLeft = w.Kind switch
        {
            Wait.WaitKind.Frames => Math.Max(1, w.Frames),
            Wait.WaitKind.NextFrame => 1,
            _ => 0,
        };
        return true;
    }

    public void Advance(float dt)
    {
        // The count is fixed first, so a routine started by a resumed body is appended but not
        // stepped until the next call.
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning)
                continue;
            if (r.FramesLeft > 0)
            {
                if (--r.FramesLeft > 0)
                    continue;
            }
            else
            {
                r.SecondsLeft -= dt;
                // With ForSeconds(0.5) and steps of 0.2, 0.3 and then 0.1 remain, and the third
                // call resumes. The overshoot is not carried into the next wait, and the small
                // tolerance keeps float rounding from costing an extra frame.
                if (r.SecondsLeft > 1e-6f)
                    continue;
            }
            Resume(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    public void DropDead() => _routines.RemoveAll(static r => !r.IsRunning);

    public int Count => _routines.Count;
}
