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

/// <summary>A rectangle on the desktop, in the window system's pixels.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public long OverlapArea(WindowRect other)
    {
        long w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was when the game last closed, kept in the preferences, and how to put it back
/// on a desktop whose monitors may have changed since.
/// </summary>
public static class WindowPlacement
{
    const string KeyX = "WindowX";
    const string KeyY = "WindowY";
    const string KeyWidth = "WindowWidth";
    const string KeyHeight = "WindowHeight";
    const string KeyFullscreen = "WindowFullscreen";

    /// <summary>The saved windowed rectangle and fullscreen state, or null when none was saved (or it is unusable).</summary>
    public static (WindowRect Rect, bool Fullscreen)? Load()
    {
        if (!PlayerPrefs.HasKey(KeyWidth) || !PlayerPrefs.HasKey(KeyHeight))
            return null;
        var rect = new WindowRect(PlayerPrefs.GetInt(KeyX), PlayerPrefs.GetInt(KeyY), PlayerPrefs.GetInt(KeyWidth), PlayerPrefs.GetInt(KeyHeight));
        if (rect.Width <= 0 || rect.Height <= 0)
            return null;
        return (rect, PlayerPrefs.GetInt(KeyFullscreen) == 1);
    }

    public static void Save(WindowRect windowed, bool fullscreen)
    {
        PlayerPrefs.SetInt(KeyX, windowed.X);
        PlayerPrefs.SetInt(KeyY, windowed.Y);
        PlayerPrefs.SetInt(KeyWidth, windowed.Width);
        PlayerPrefs.SetInt(KeyHeight, windowed.Height);
        PlayerPrefs.SetInt(KeyFullscreen, fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The saved rectangle moved and shrunk onto the monitor it overlaps most, or centred on the first
    /// monitor when it overlaps none (a monitor that was unplugged); unchanged when it already fits.
    /// </summary>
    public static WindowRect Clamp(WindowRect saved, IReadOnlyList<WindowRect> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0)
            return saved with { Width = Math.Max(saved.Width, minWidth), Height = Math.Max(saved.Height, minHeight) };
        var best = -1;
        long bestArea = 0;
        for (var i = 0; i < monitors.Count; i++)
        {
            var area = saved.OverlapArea(monitors[i]);
            if (area > bestArea)
            {
                bestArea = area;
                best = i;
            }
        }
        var m = monitors[Math.Max(best, 0)];
        var w = Math.Clamp(saved.Width, Math.Min(minWidth, m.Width), m.Width);
        var h = Math.Clamp(saved.Height, Math.Min(minHeight, m.Height), m.Height);
        if (best < 0)
            return new WindowRect(m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2, w, h);
        var x = Math.Clamp(saved.X, m.X, m.X + m.Width - w);
        var y = Math.Clamp(saved.Y, m.Y, m.Y + m.Height - h);
        return new WindowRect(x, y, w, h);
    }
}
