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

    /// <summary>Runs <paramref name="frames"/> whole frames (clock, step, draw); a frame is as many steps as the game asks for (a watched replay's speed).</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var steps = Math.Max(1, Runtime.FixedStepsPerFrame);
            for (var k = 0; k < steps; k++)
            {
                Clock.Advance(FrameTime);
                Runtime.Step();
            }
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

    /// <summary>The window resized to <paramref name="logical"/> logical pixels; the next frame lays itself out for it.</summary>
    public void Resize(Vector2 logical) => Renderer.LogicalSize = logical;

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

    /// <summary>Presses a key, runs a frame, lets it go and runs another, as a tap would.</summary>
    public void TapKey(Key key)
    {
        Runtime.Input.SetKey(key, true);
        Step();
        Runtime.Input.SetKey(key, false);
        Step();
    }

    /// <summary>Plugs a scripted pad in (a new one unless given); the runtime takes it up at the next frame.</summary>
    public ScriptedPad PlugPad(ScriptedPad? pad = null)
    {
        pad ??= new ScriptedPad();
        pad.Plugged = true;
        Runtime.Gamepads = pad;
        return pad;
    }

    /// <summary>The scripted pad plugged in (one is plugged at the first use).</summary>
    public ScriptedPad Pad => Runtime.Gamepads as ScriptedPad ?? PlugPad();

    /// <summary>Presses a pad button, runs a frame, lets it go and runs another, as a tap would.</summary>
    public void TapPad(PadButton button)
    {
        var pad = Pad;
        pad.Set(button, true);
        Step();
        pad.Set(button, false);
        Step();
    }

    /// <summary>Presses at a screen point for a couple of frames and releases there, as a click on the UI.</summary>
    public void ClickScreen(Vector2 screen, int holdFrames = 2)
    {
        MovePointer(screen);
        Step();
        PressPointer();
        Step(Math.Max(1, holdFrames));
        ReleaseAndStep();
    }

    /// <summary>Clicks the middle of a UI element where it was last laid out.</summary>
    public void Click(UIRect element, int holdFrames = 2) => ClickScreen(element.ScreenCenter, holdFrames);

    /// <summary>Clicks a button's middle.</summary>
    public void Click(UIButton button, int holdFrames = 2) =>
        Click(button.GetComponent<UIRect>() ?? throw new InvalidOperationException($"{button.GameObject.Name} has no UIRect."), holdFrames);
}

/// <summary>One recorded line of UI text; <see cref="Text"/> makes its string when read.</summary>
public readonly record struct RecordedUIText(UITextDraw Draw, string Text);

/// <summary>Counts draws and keeps the last frame's sprites and texts, world and UI apart, for tests to look at.</summary>
public sealed class RecordingRenderer(Vector2 logicalSize) : IRenderer
{
    SpriteDraw[] _sprites = new SpriteDraw[512];
    TextDraw[] _texts = new TextDraw[64];
    UISpriteDraw[] _uiSprites = new UISpriteDraw[256];
    (UITextDraw Draw, int Start, int Length, ScreenRect? Clip)[] _uiTexts = new (UITextDraw, int, int, ScreenRect?)[64];
    char[] _uiChars = new char[1024];
    int _uiCharCount;
    ScreenRect? _clip;

    /// <summary>The logical screen; a test resizes it as a window's resize would.</summary>
    public Vector2 LogicalSize { get; set; } = logicalSize;
    public int SpriteCount { get; private set; }
    public int TextCount { get; private set; }
    public int Frames { get; private set; }

    public ReadOnlySpan<SpriteDraw> Sprites => _sprites.AsSpan(0, SpriteCount);
    public ReadOnlySpan<TextDraw> Texts => _texts.AsSpan(0, TextCount);

    public int UISpriteCount { get; private set; }
    public int UITextCount { get; private set; }

    public ReadOnlySpan<UISpriteDraw> UISprites => _uiSprites.AsSpan(0, UISpriteCount);

    /// <summary>The UI texts of the last frame, in drawing order (makes strings: for tests, not frames).</summary>
    public List<RecordedUIText> UITexts()
    {
        var list = new List<RecordedUIText>(UITextCount);
        for (var i = 0; i < UITextCount; i++)
        {
            var t = _uiTexts[i];
            list.Add(new RecordedUIText(t.Draw, new string(_uiChars, t.Start, t.Length)));
        }
        return list;
    }

    /// <summary>Whether the last frame drew this exact UI text.</summary>
    public bool DrewUIText(string text)
    {
        for (var i = 0; i < UITextCount; i++)
        {
            var t = _uiTexts[i];
            if (_uiChars.AsSpan(t.Start, t.Length).SequenceEqual(text))
                return true;
        }
        return false;
    }

    public void BeginFrame(Color clear, Sprite? backdrop)
    {
        SpriteCount = 0;
        TextCount = 0;
        UISpriteCount = 0;
        UITextCount = 0;
        _uiCharCount = 0;
        _clip = null;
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

    public void BeginUI() => _clip = null;

    public void DrawUISprite(in UISpriteDraw draw)
    {
        if (UISpriteCount == _uiSprites.Length)
            Array.Resize(ref _uiSprites, _uiSprites.Length * 2);
        _uiSprites[UISpriteCount++] = draw;
    }

    public void DrawUIText(in UITextDraw draw, ReadOnlySpan<char> text)
    {
        if (UITextCount == _uiTexts.Length)
            Array.Resize(ref _uiTexts, _uiTexts.Length * 2);
        if (_uiCharCount + text.Length > _uiChars.Length)
            Array.Resize(ref _uiChars, Math.Max(_uiChars.Length * 2, _uiCharCount + text.Length));
        text.CopyTo(_uiChars.AsSpan(_uiCharCount));
        _uiTexts[UITextCount++] = (draw, _uiCharCount, text.Length, _clip);
        _uiCharCount += text.Length;
    }

    public Vector2 MeasureUIText(ReadOnlySpan<char> text, FontAsset? font, float sizePixels) => new(text.Length * sizePixels * 0.55f, sizePixels);

    public void SetUIClip(in ScreenRect clip) => _clip = clip;

    public void ClearUIClip() => _clip = null;

    public void EndUI() => _clip = null;

    public void EndFrame() => Frames++;
}
