/*
 * Walks the engine's keys and pad buttons in enum order to check that NativeNames gives each its
 * own native code, and pins a few codes to raylib's numbers.
 */
using Octoblock.Desktop;
using Octoblock.Engine;

namespace Octoblock.Tests.Engine;

/// <summary>The desktop's names for the engine's keys and pad buttons in the window library's terms (no window is opened).</summary>
public sealed class DesktopPadAndKeyNamesTests
{
    [Fact]
    public void Every_key_a_player_can_bind_reaches_the_game_from_a_key_of_its_own()
    {
        // Maps a native code back to the first key that took it, so a clash can name both keys.
        var natives = new Dictionary<int, Key>();
        // Relies on None standing just before the first key and Count just after the last.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var native = NativeNames.KeyOf(k);
            Assert.True(native is not null, $"{k} has no key in the window library");
            Assert.True(natives.TryAdd((int)native!.Value, k), $"{k} and {natives.GetValueOrDefault((int)native.Value)} share a key");
        }
        // Being distinct is not enough: a mapping shifted by one would pass the loop, and these
        // fixed codes catch it.
        Assert.Equal(257, (int)NativeNames.KeyOf(Key.Enter)!.Value);
        Assert.Equal(320, (int)NativeNames.KeyOf(Key.Keypad0)!.Value);
        Assert.Equal(329, (int)NativeNames.KeyOf(Key.Keypad9)!.Value);
    }

    [Fact]
    public void Every_pad_button_has_its_own_button_in_the_window_library_and_the_stick_directions_none()
    {
        var seen = new HashSet<int>();
        // The enum's order matters here too: real buttons run from A up to StickUp, and the
        // stick's directions from there to Count.
        for (var b = PadButton.A; b < PadButton.StickUp; b++)
        {
            var native = NativeNames.ButtonOf(b);
            Assert.True(native is not null, $"{b} has no button");
            Assert.True(seen.Add((int)native!.Value), $"{b} shares its button");
        }
        for (var b = PadButton.StickUp; b < PadButton.Count; b++)
            Assert.Null(NativeNames.ButtonOf(b));
        // raylib's right face: the lower button is 7, the right one 6.
        Assert.Equal(7, (int)NativeNames.ButtonOf(PadButton.A)!.Value);
        Assert.Equal(6, (int)NativeNames.ButtonOf(PadButton.B)!.Value);
    }
}
