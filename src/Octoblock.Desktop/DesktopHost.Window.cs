using Octoblock.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Octoblock.Desktop;

/// <summary>
/// What the game may ask of the window: the settings' fullscreen switch goes the way F11 does (the
/// change is made before the next frame, outside the game's step), and the hand shows over a control.
/// </summary>
internal sealed partial class DesktopHost : IHostWindow, IClipboard
{
    bool? _fullscreenAsked;
    MouseCursor _cursor = MouseCursor.Default;

    public bool IsFullscreen => _fullscreenAsked ?? IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool fullscreen) => _fullscreenAsked = fullscreen;

    // GLFW's clipboard belongs to the main thread, which is where the game steps.
    public void SetText(string text) => SetClipboardText(text);

    void ApplyFullscreenAsked()
    {
        if (_fullscreenAsked is not { } wanted)
            return;
        _fullscreenAsked = null;
        if (wanted != IsWindowState(ConfigFlags.BorderlessWindowMode))
            ToggleBorderlessWindowed();
    }

    void FollowCursor()
    {
        var wanted = _runtime.Input.PointerOverControl ? MouseCursor.PointingHand : MouseCursor.Default;
        if (wanted == _cursor)
            return;
        _cursor = wanted;
        SetMouseCursor(wanted);
    }
}
