/*
 * Runs a seeded board scene with the autoplay bot frame by frame and counts what follows: moves,
 * drops, cleared lines and score, with no error logged. A second test uses a bare headless host to
 * hold the input rule behind this. While input is automated, the host's own pointer position and
 * press have no effect, and its release counts once automation is off.
 */
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Dev;
using Octoblock.Game.Scene;
using Octoblock.Headless;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Scene;

[Collection("Static")]
public sealed class AutoplayTests
{
    [Fact]
    public void The_bot_plays_whole_trays_through_the_pointer_and_clears_lines()
    {
        using var s = new BoardScene(seed: 4, options: new GameOptions { Autoplay = true }, autoStart: true);
        var bot = s.Host.Runtime.FindObjectOfType<AutoplayBot>()!;
        var lines = 0;
        Grid.instance!.TilesCollected += (_, _) => lines++;
        var drops = 0;
        var grab = s.Host.Runtime.FindObjectOfType<ShapesGrabController>()!;
        var held = false;
        // Ends at 24 moves, or after 60 * 40 = 2400 steps, which the failure message calls 40 s.
        for (var i = 0; i < 60 * 40 && bot.Moves < 24; i++)
        {
            s.Host.Step();
            // A drop is the step on which a grab ends: held after the previous step, free after
            // this one.
            if (held && !grab.IsGrabbingTile)
                drops++;
            held = grab.IsGrabbingTile;
        }
        Assert.True(bot.Moves >= 24, $"only {bot.Moves} moves in 40 s");
        Assert.True(drops >= 20);
        Assert.True(lines > 0);
        Assert.True(ScoreManager.CurrentScore > 40);
        Assert.True(s.Host.Runtime.Input.IsAutomated);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_host_pointer_is_ignored_while_the_bot_drives_it()
    {
        var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.IsAutomated = true;
        input.AutomatePointerPosition(new(100, 200));
        input.SetPointerPosition(new(5, 5));
        input.PressPointer();
        host.Step();
        Assert.Equal(new(100, 200), input.PointerPosition);
        Assert.False(input.PointerPressedThisFrame);
        input.AutomatePress();
        host.Step();
        Assert.True(input.PointerPressedThisFrame);
        input.IsAutomated = false;
        input.ReleasePointer();
        host.Step();
        Assert.True(input.PointerReleasedThisFrame);
    }
}
