using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Headless;

/// <summary>
/// Runs the real scene with no window: a manual clock that advances a fixed step per frame, scripted
/// pointer input, and a renderer that only counts what would be drawn.
/// </summary>
public sealed class HeadlessHost
{
    /// <param name="audio">Where sound goes; by default nowhere (a test may pass a recorder).</param>
    public HeadlessHost(float frameTime = 1f / 60f, Vector2? logicalSize = null, IAudioBackend? audio = null)
    {
        FrameTime = frameTime;
        Renderer = new RecordingRenderer(logicalSize ?? new Vector2(1080, 1920));
        Runtime = new Runtime(Clock, Renderer, audio);
    }

    public ManualClock Clock { get; } = new();
    public Runtime Runtime { get; }
    public RecordingRenderer Renderer { get; }

    /// <summary>Seconds the clock advances before each frame.</summary>
    public float FrameTime { get; set; }

    public void LoadScene(Action builder) => Runtime.LoadScene(builder);

    /// <summary>Runs <paramref name="frames"/> whole frames (clock, step, draw).</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            Runtime.Step();
            Runtime.Render();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 1));
    }

    public Vector2 WorldToScreen(Vector3 world) =>
        (Camera.main ?? throw new InvalidOperationException("The scene has no camera.")).WorldToScreenPoint(world);

    /// <summary>The window gaining or losing focus, as the desktop host reports it before a frame.</summary>
    public void SetFocused(bool focused) => Runtime.SetFocused(focused);

    public void MovePointer(Vector2 screen) => Runtime.Input.SetPointerPosition(screen);

    public void MovePointerToWorld(Vector3 world) => MovePointer(WorldToScreen(world));

    public void PressPointer() => Runtime.Input.PressPointer();

    public void ReleasePointer() => Runtime.Input.ReleasePointer();

    /// <summary>Moves the pointer to a world point and presses there, then runs one frame.</summary>
    public void PressAtWorld(Vector3 world)
    {
        MovePointerToWorld(world);
        PressPointer();
        Step();
    }

    /// <summary>Drags to a world point over a few frames, the way a hand would.</summary>
    public void DragToWorld(Vector3 world, int frames = 6)
    {
        var from = Runtime.Input.PointerPosition;
        var to = WorldToScreen(world);
        for (var i = 1; i <= frames; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    public void ReleaseAndStep()
    {
        ReleasePointer();
        Step();
    }
}

/// <summary>Counts draws and keeps the last frame's sprites and texts for tests to look at.</summary>
public sealed class RecordingRenderer(Vector2 logicalSize) : IRenderer
{
    SpriteDraw[] _sprites = new SpriteDraw[512];
    TextDraw[] _texts = new TextDraw[64];

    public Vector2 LogicalSize { get; } = logicalSize;
    public int SpriteCount { get; private set; }
    public int TextCount { get; private set; }
    public int Frames { get; private set; }

    public ReadOnlySpan<SpriteDraw> Sprites => _sprites.AsSpan(0, SpriteCount);
    public ReadOnlySpan<TextDraw> Texts => _texts.AsSpan(0, TextCount);

    public void BeginFrame(Color clear)
    {
        SpriteCount = 0;
        TextCount = 0;
    }

    public void DrawSprite(in SpriteDraw draw)
    {
        if (SpriteCount == _sprites.Length)
            Array.Resize(ref _sprites, _sprites.Length * 2);
        _sprites[SpriteCount++] = draw;
    }

    public void DrawText(in TextDraw draw)
    {
        if (TextCount == _texts.Length)
            Array.Resize(ref _texts, _texts.Length * 2);
        _texts[TextCount++] = draw;
    }

    // Roughly what a proportional font measures; good enough for layout without a window.
    public Vector2 MeasureText(string text, FontAsset? font, float sizePixels) => new(text.Length * sizePixels * 0.55f, sizePixels);

    public void EndFrame() => Frames++;
}
