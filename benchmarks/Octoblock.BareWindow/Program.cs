using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The yardstick for the game's start-up and memory: the least a Raylib-cs program does to show the
// same kind of picture (a window of the same size, the game's font, a gradient and some text).
// Usage: Octoblock.BareWindow FRAMES WIDTHxHEIGHT FONT.ttf
var frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 60;
var size = (args.Length > 1 ? args[1] : "540x960").Split('x');
var (w, h) = (int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture));
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
InitWindow(w, h, "Bare window");
SetTargetFPS(240);
Font? font = args.Length > 2 ? LoadFontEx(args[2], 96, null, 0) : null;
for (var i = 0; i < frames && !WindowShouldClose(); i++)
{
    BeginDrawing();
    ClearBackground(new Color(11, 12, 40, 255));
    DrawRectangleGradientV(0, 0, w, h, new Color(43, 47, 120, 255), new Color(16, 18, 58, 255));
    if (font is { } f)
        DrawTextEx(f, "1234", new Vector2(w * 0.4f, h * 0.1f), 64, 0, Color.White);
    EndDrawing();
    if (i == 0)
        Console.WriteLine($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
}
CloseWindow();
