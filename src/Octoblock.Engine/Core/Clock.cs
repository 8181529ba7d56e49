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
