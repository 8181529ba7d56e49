using System.Numerics;
using Octoblock.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Octoblock.Engine.Color;
using NativeColor = Raylib_cs.Color;

namespace Octoblock.Desktop;

/// <summary>
/// Draws the engine's sprites and texts straight into the window, each moved from logical pixels to
/// window pixels through the letterbox, so the picture is as sharp as the window allows.
/// </summary>
internal sealed partial class RaylibRenderer(Vector2 logicalSize) : IRenderer, IDisposable
{
    enum Mode
    {
        None,
        Sprites,
        Text,
    }

    sealed class SpriteTexture(Texture2D texture, bool opaque)
    {
        public Texture2D Texture = texture;
        public readonly bool Opaque = opaque;
    }

    // Sprites are rebuilt on every scene reload; their textures are freed once the sprite is gone.
    readonly List<(WeakReference<Sprite> Sprite, Texture2D Texture)> _uploaded = [];
    readonly FontCache _fonts = new();
    Mode _mode;
    bool _captureNext;
    Raylib_cs.Image? _capture;
    int _frames;

    /// <summary>The window in logical pixels, as the host last fitted it.</summary>
    public Vector2 LogicalSize => Letterbox.LogicalSize;

    /// <summary>Set by the host before each frame from the window's current size.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(logicalSize, (int)logicalSize.X, (int)logicalSize.Y);

    /// <summary>The next frame is copied from the screen before it is shown.</summary>
    public void CaptureNextFrame() => _captureNext = true;

    public bool CaptureRequested => _captureNext;

    /// <summary>The captured frame; the caller unloads it.</summary>
    public Raylib_cs.Image? TakeCapture()
    {
        var c = _capture;
        _capture = null;
        return c;
    }

    public void BeginFrame(EngineColor clear, Sprite? backdrop)
    {
        BeginDrawing();
        var (x, y, w, h) = LetterboxPixels();
        // A wide window's picture is the whole of it: one clear, no bars.
        var whole = x <= 1 && y <= 1 && w >= GetScreenWidth() - 1 && h >= GetScreenHeight() - 1;
        var cover = backdrop is not null && !whole ? SpriteTextureOf(backdrop) : null;
        // An opaque backdrop over the whole window hides the clear; a software rasteriser pays for every
        // full-window fill, so the clear is left out under it.
        if (whole)
            ClearBackground(ToNative(clear));
        else if (cover is not { Opaque: true, Texture.Id: not 0 })
            ClearBackground(BarShade(clear));
        if (cover is not null)
            DrawBackdrop(cover.Texture);
        if (!whole)
            DrawRectangle(x, y, w, h, ToNative(clear));
        // Anything sliding in from off screen stays out of the bars.
        BeginScissorMode(x, y, w, h);
        _mode = Mode.None;
        if (++_frames % 600 == 0)
            FreeDeadTextures();
    }

    public void DrawSprite(in SpriteDraw draw) =>
        DrawQuad(draw.Sprite, UVRect.Full, draw.Center, draw.Size, draw.Pivot, draw.RotationDegrees, draw.Tint);

    // World text is drawn the UI's way: one path for outlines and one UTF-8 buffer, no string marshalled per draw.
    public void DrawText(in TextDraw draw) =>
        DrawUIText(new UITextDraw(draw.Font, draw.Position, draw.SizePixels, draw.Color, draw.Align, draw.RotationDegrees, draw.OutlineColor, draw.OutlinePixels), draw.Text);

    public Vector2 MeasureText(string text, FontAsset? font, float sizePixels) => MeasureUIText(text, font, sizePixels);

    public void EndFrame()
    {
        SetMode(Mode.None);
        EndScissorMode();
        if (_captureNext)
        {
            // Read the back buffer before it is swapped away; after the swap its contents are undefined.
            _captureNext = false;
            Rlgl.DrawRenderBatchActive();
            if (_capture is { } old)
                UnloadImage(old);
            _capture = LoadImageFromScreen();
        }
        KeepStill();
        EndDrawing();
    }

    /// <summary>Loads a font now rather than on its first text (its atlas takes a moment to build).</summary>
    public void Preload(FontAsset? font) => _fonts.Get(font);

    /// <summary>Starts a font's atlas on a worker (read from <paramref name="cacheFolder"/> when an earlier run left it there); <see cref="Preload(FontAsset?)"/> finishes it.</summary>
    public void PrepareFont(FontAsset? font, string? cacheFolder = null) => _fonts.Prepare(font, cacheFolder);

    /// <summary>Uploads a sprite's texture now rather than at its first draw.</summary>
    public void Preload(Sprite sprite) => TextureOf(sprite);

    /// <summary>A frame of the loading screen: the game's background and a row of pulsing dots.</summary>
    public void DrawLoading(EngineColor top, EngineColor bottom, EngineColor mark, double time)
    {
        BeginDrawing();
        ClearBackground(BarShade(bottom));
        var (x, y, w, h) = LetterboxPixels();
        DrawRectangleGradientV(x, y, w, h, ToNative(top), ToNative(bottom));
        var lb = Letterbox;
        var centre = lb.ToWindow(new Vector2(LogicalSize.X * 0.5f, LogicalSize.Y * 0.56f));
        var gap = 64f * lb.Scale;
        for (var i = 0; i < 3; i++)
        {
            var phase = (float)(time * 2.4 - i * 0.45);
            var pulse = 0.5f + 0.5f * MathF.Sin(phase * MathF.PI);
            var radius = (12f + 8f * pulse) * lb.Scale;
            DrawCircleV(centre + new Vector2((i - 1) * gap, 0f), radius, ToNative(mark.WithAlpha(0.45f + 0.55f * pulse)));
        }
        EndDrawing();
    }

    // Stretched rather than cropped: the gradient's top and bottom then meet the screen's own, and its
    // soft glows hide the change of shape. The same dimming as the flat bars keeps the screen in front.
    void DrawBackdrop(Texture2D texture)
    {
        if (texture.Id == 0)
            return;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var dest = new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight());
        DrawWindowQuad(texture, source, dest, Vector2.Zero, 0f, new EngineColor(0.7f, 0.7f, 0.7f));
        SetMode(Mode.None);
    }

    /// <summary>
    /// The one quad path of both passes: part of a sprite's texture, tinted and turned about
    /// <paramref name="pivot"/> (a fraction of its size), placed in logical pixels through the letterbox.
    /// </summary>
    void DrawQuad(Sprite sprite, in UVRect uv, Vector2 center, Vector2 size, Vector2 pivot, float rotationDegrees, EngineColor tint)
    {
        var texture = TextureOf(sprite);
        if (texture.Id == 0)
            return;
        var lb = Letterbox;
        var at = lb.ToWindow(center);
        var pixels = size * lb.Scale;
        var source = new Rectangle(uv.U0 * texture.Width, uv.V0 * texture.Height, (uv.U1 - uv.U0) * texture.Width, (uv.V1 - uv.V0) * texture.Height);
        DrawWindowQuad(texture, source, new Rectangle(at.X, at.Y, pixels.X, pixels.Y), pivot * pixels, rotationDegrees, tint);
    }

    // Textures hold premultiplied pixels, so every quad goes out under the premultiplied blend with a premultiplied tint.
    void DrawWindowQuad(Texture2D texture, in Rectangle source, in Rectangle dest, Vector2 origin, float rotationDegrees, EngineColor tint)
    {
        SetMode(Mode.Sprites);
        DrawTexturePro(texture, source, dest, origin, rotationDegrees, Premultiplied(tint));
    }

    /// <summary>The window pixels the game's picture covers: the world is kept to them, out of any bars.</summary>
    (int X, int Y, int W, int H) LetterboxPixels() => Letterbox.Picture;

    /// <summary>The whole window: the UI's dims reach into the bars.</summary>
    static (int X, int Y, int W, int H) WindowPixels() => (0, 0, GetScreenWidth(), GetScreenHeight());

    // Bars a shade darker than the game's own background frame the picture without competing with it.
    static NativeColor BarShade(EngineColor background) =>
        ToNative(new EngineColor(background.R * 0.7f, background.G * 0.7f, background.B * 0.7f));

    void SetMode(Mode mode)
    {
        if (_mode == mode)
            return;
        if (_mode == Mode.Sprites)
            EndBlendMode();
        else if (_mode == Mode.Text)
            _fonts.Use(null);
        _mode = mode;
        if (mode == Mode.Sprites)
            BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    Texture2D TextureOf(Sprite sprite) => SpriteTextureOf(sprite).Texture;

    SpriteTexture SpriteTextureOf(Sprite sprite)
    {
        if (sprite.BackendData is SpriteTexture cached)
            return cached;
        using var pixels = TexturePixels.Of(sprite.Image);
        var uploaded = new SpriteTexture(Upload(pixels), pixels.Opaque);
        sprite.BackendData = uploaded;
        _uploaded.Add((new WeakReference<Sprite>(sprite), uploaded.Texture));
        return uploaded;
    }

    /// <summary>
    /// Premultiplied pixels, so filtering and mipmaps never blend in the colour of transparent pixels
    /// (which would give downscaled art dark fringes), with every mip level made on the CPU: the GL's own
    /// mipmap generation costs a software rasteriser up to 150 ms for one small texture.
    /// </summary>
    static unsafe Texture2D Upload(TexturePixels pixels)
    {
        Texture2D texture;
        // The GL copies the pixels before the call returns.
        fixed (byte* data = pixels.Buffer)
            texture = LoadTextureFromImage(new Raylib_cs.Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = pixels.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        if (texture.Id == 0)
            return texture;
        SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        // Clamped, or bilinear filtering pulls the opposite edge into the border pixels.
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Uploads a sprite's texture from pixels prepared on a worker (a sprite that has one keeps it).</summary>
    public void Preload(Sprite sprite, TexturePixels pixels)
    {
        if (sprite.BackendData is SpriteTexture)
            return;
        var texture = Upload(pixels);
        sprite.BackendData = new SpriteTexture(texture, pixels.Opaque);
        _uploaded.Add((new WeakReference<Sprite>(sprite), texture));
    }

    void FreeDeadTextures()
    {
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Sprite.TryGetTarget(out _))
                continue;
            UnloadTexture(_uploaded[i].Texture);
            _uploaded.RemoveAt(i);
        }
    }

    static NativeColor Premultiplied(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return ToNative(new EngineColor(c.R * a, c.G * a, c.B * a, a));
    }

    internal static NativeColor ToNative(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var (_, texture) in _uploaded)
            UnloadTexture(texture);
        _uploaded.Clear();
        _fonts.Dispose();
        DropStill();
        if (_capture is { } c)
            UnloadImage(c);
        _capture = null;
    }
}
