using System.Diagnostics;

namespace Octoblock.Engine;

/// <summary>Where the engine reads time from, in seconds.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class RealClock : IClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to: the headless host and tests use it.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}

/// <summary>
/// The desktop's clock: the wall clock in normal play, a fixed step a frame when the host is told to
/// step (a scripted run, or a replay being watched). Switching either way keeps time running on from
/// where it stood, so nothing sees time jump.
/// </summary>
public sealed class PacedClock : IClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    double _base;
    double _mark;
    bool _stepped;

    public PacedClock(bool stepped) => _stepped = stepped;

    public double Now => _stepped ? _base : _base + (_watch.Elapsed.TotalSeconds - _mark);

    /// <summary>Whether the clock moves only by <see cref="Advance"/>.</summary>
    public bool Stepped
    {
        get => _stepped;
        set
        {
            if (value == _stepped)
                return;
            _base = Now;
            _mark = _watch.Elapsed.TotalSeconds;
            _stepped = value;
        }
    }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        if (!_stepped)
            throw new InvalidOperationException("The clock follows the wall clock; only a stepped clock is advanced.");
        _base += seconds;
    }
}
