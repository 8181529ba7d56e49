using Octoblock.Engine;

namespace Octoblock.Tests.Replays;

/// <summary>
/// The desktop's clock switches between the wall clock and fixed steps when a replay is watched and
/// left: time runs on from where it stood, never back and never a jump, and only steps move it while stepped.
/// </summary>
public sealed class PacedClockTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_keeps_time_running_on_from_where_it_stood(bool startStepped)
    {
        var clock = new PacedClock(startStepped);
        if (startStepped)
            clock.Advance(5.0);
        var before = clock.Now;

        clock.Stepped = true;
        var atSwitch = clock.Now;
        Assert.InRange(atSwitch, before, before + 1.0);
        Assert.Equal(atSwitch, clock.Now);
        clock.Advance(1.0 / 60);
        clock.Advance(1.0 / 60);
        Assert.Equal(atSwitch + 2.0 / 60, clock.Now, 9);

        clock.Stepped = false;
        var back = clock.Now;
        Assert.InRange(back, atSwitch + 2.0 / 60, atSwitch + 2.0 / 60 + 1.0);
        Assert.True(clock.Now >= back);
        Assert.Throws<InvalidOperationException>(() => clock.Advance(0.1));
    }
}
