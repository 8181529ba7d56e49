using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Daily;
using Octoblock.Game.Dev;
using Octoblock.Game.Editor;
using Octoblock.Game.Flow;
using Octoblock.Game.Generation;
using Octoblock.Game.Host;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Replays;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.Shapes;
using Octoblock.Game.Stats;
using Octoblock.Game.Trials;
using Octoblock.Game.UI;

namespace Octoblock.Desktop;

/// <summary>What the window library has to say about the events of one poll (one frame).</summary>
internal interface IPolledInput
{
    /// <summary>
    /// The left button's presses (true) and releases (false) of the poll, one at a time and in order;
    /// false when there are no more, or when the window library does not report them one by one.
    /// </summary>
    bool TryNextButtonEvent(out bool down);

    /// <summary>The button's events are reported one by one (<see cref="TryNextButtonEvent"/>).</summary>
    bool CountsButtonEvents { get; }

    /// <summary>The button's state now and against the last poll, for a library that keeps only that.</summary>
    bool ButtonDown { get; }
    bool ButtonPressed { get; }
    bool ButtonReleased { get; }

    /// <summary>The next key pressed during the poll (held or already let go), 0 when there are no more.</summary>
    int NextKeyPressed();

    bool IsKeyDown(int nativeKey);

    /// <summary>The next character typed during the poll, 0 when there are no more.</summary>
    int NextCharPressed() => 0;
}

/// <summary>
/// Turns one poll of the window's events into the engine's input. Every press counts: the window
/// library keeps one state per button or key a frame, so a click or a tap that is over before the
/// frame ends leaves no state behind; what it leaves is its event (the button's, when they are
/// reported) or its place in the key queue, and those are read here.
/// </summary>
internal sealed class InputSampler(IReadOnlyList<(int Native, Key Engine)> keyMap, int nativeEnter)
{
    bool _pointerHeld;

    public void Sample(IPolledInput raw, InputState input, Vector2 logicalPointer, bool altHeld)
    {
        input.SetPointerPosition(logicalPointer);
        if (raw.CountsButtonEvents)
        {
            while (raw.TryNextButtonEvent(out var down))
                Pointer(input, down);
        }
        else if (raw.ButtonPressed)
        {
            Pointer(input, true);
        }
        // Also a release the window never told (the button let go elsewhere, the focus lost).
        if (_pointerHeld && (raw.ButtonReleased || !raw.ButtonDown))
            Pointer(input, false);

        for (var native = raw.NextKeyPressed(); native != 0; native = raw.NextKeyPressed())
        {
            // Alt+Enter is the fullscreen switch, not the game's Enter.
            if (altHeld && native == nativeEnter)
                continue;
            foreach (var (n, key) in keyMap)
            {
                if (n != native)
                    continue;
                // Queued while it still counts as down: it was let go in between.
                input.SetKey(key, false);
                input.SetKey(key, true);
            }
        }
        foreach (var (native, key) in keyMap)
            if (!raw.IsKeyDown(native))
                input.SetKey(key, false);
        for (var c = raw.NextCharPressed(); c != 0; c = raw.NextCharPressed())
            input.TypeChar(c);
    }

    void Pointer(InputState input, bool down)
    {
        if (down == _pointerHeld)
            return;
        _pointerHeld = down;
        if (down)
            input.PressPointer();
        else
            input.ReleasePointer();
    }
}
