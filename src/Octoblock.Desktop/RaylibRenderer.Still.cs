using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Octoblock.Desktop;

/// <summary>
/// A still of the last drawn frame: while nothing on screen can change (a paused game whose sound has
/// faded) the host shows it instead of drawing the scene again, which under a software rasteriser is
/// most of a frame's cost.
/// </summary>
internal sealed partial class RaylibRenderer
{
    bool _holdNext;
    Texture2D _still;

    /// <summary>The next frame is kept as the still before it is shown.</summary>
    public void HoldNextFrame() => _holdNext = true;

    /// <summary>There is a still of the window's current size to show.</summary>
    public bool HasStill => _still.Id != 0 && _still.Width == GetRenderWidth() && _still.Height == GetRenderHeight();

    /// <summary>Shows the still as this frame.</summary>
    public void DrawStill()
    {
        BeginDrawing();
        var source = new Rectangle(0, 0, _still.Width, _still.Height);
        var dest = new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight());
        DrawTexturePro(_still, source, dest, System.Numerics.Vector2.Zero, 0f, Color.White);
        EndDrawing();
    }

    public void DropStill()
    {
        if (_still.Id != 0)
            UnloadTexture(_still);
        _still = default;
    }

    // Called before the swap, while the back buffer still holds the frame.
    void KeepStill()
    {
        if (!_holdNext)
            return;
        _holdNext = false;
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        DropStill();
        _still = LoadTextureFromImage(image);
        UnloadImage(image);
    }
}
