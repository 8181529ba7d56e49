using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Octoblock.Desktop;

/// <summary>
/// The frame-rate cap: the player's (vsync and 240 by default), a low rate while the game is paused,
/// and a lower one while the window is minimised, where nothing is seen and only events need handling.
/// </summary>
internal sealed class FramePacer(int cap)
{
    public const int DefaultCap = 240;
    // Only once the sound has faded and is held, so no music needs feeding: what is left is a still picture
    // and the wait for input, and a key or click on resume is seen within 67 ms.
    public const int PausedRate = 15;
    public const int MinimisedRate = 10;

    int _applied = -1;

    /// <summary>The rate for this state; 0 means no cap.</summary>
    public static int RateFor(int cap, bool minimised, bool paused)
    {
        var low = minimised ? MinimisedRate : paused ? PausedRate : 0;
        if (low == 0)
            return cap;
        return cap == 0 ? low : Math.Min(cap, low);
    }

    public void Update(bool minimised, bool paused)
    {
        var rate = RateFor(cap, minimised, paused);
        if (rate == _applied)
            return;
        _applied = rate;
        SetTargetFPS(rate);
    }
}

/// <summary>CPU time of the process and of the frame loop's own thread, for the report of a scripted run.</summary>
internal static partial class CpuClock
{
    public static TimeSpan Process() => System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;

    /// <summary>The calling thread's CPU time, or null where it cannot be read.</summary>
    public static TimeSpan? Thread()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        const int ThreadCpuTime = 3;
        return ClockGetTime(ThreadCpuTime, out var t) == 0 ? TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100) : null;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}

/// <summary>
/// When a paused game may show the still of its last frame instead of drawing the scene: once the
/// sound has faded and the picture has settled, until anything happens (input, a resize, the focus).
/// </summary>
internal sealed class StillFrames
{
    public enum Show
    {
        Scene,
        SceneKept,
        Still,
    }

    // At the paused rate this is about half a second after the sound faded: the pause card's own fade is
    // over by then.
    public const int SettleFrames = 8;
    // A fresh still every two seconds, should something change that the host cannot see.
    public const int RefreshFrames = 30;

    int _quiet;

    public Show Next(bool pausedAndFaded, bool activity, bool hasStill)
    {
        if (!pausedAndFaded || activity)
        {
            _quiet = 0;
            return Show.Scene;
        }
        _quiet++;
        if (_quiet < SettleFrames)
            return Show.Scene;
        if (!hasStill || (_quiet - SettleFrames) % RefreshFrames == 0)
            return Show.SceneKept;
        return Show.Still;
    }
}
