using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Octoblock.Engine;
using Octoblock.Game.Host;
using Octoblock.Game.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Octoblock.Desktop;

/// <summary>
/// The logical screen is the whole window, at the scale <see cref="LogicalScreen.Fit"/> gives; the game's
/// own picture is <see cref="Picture"/> (whole window pixels), with bars round it in a portrait window.
/// </summary>
internal readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 LogicalSize, (int X, int Y, int W, int H) Picture)
{
    public static Letterbox Fit(Vector2 design, int windowWidth, int windowHeight)
    {
        var (scale, size) = LogicalScreen.Fit(design, new Vector2(windowWidth, windowHeight));
        var p = LogicalScreen.Picture(design, size);
        // Whole-pixel bars keep the picture's edges on pixel boundaries.
        var x = Math.Max(0, (int)MathF.Floor(p.X * scale));
        var y = Math.Max(0, (int)MathF.Floor(p.Y * scale));
        var picture = LogicalScreen.IsWide(size)
            ? (0, 0, windowWidth, windowHeight)
            : (x, y, Math.Min(windowWidth - x, (int)MathF.Ceiling(p.Width * scale)), Math.Min(windowHeight - y, (int)MathF.Ceiling(p.Height * scale)));
        return new Letterbox(scale, Vector2.Zero, size, picture);
    }

    public Vector2 ToWindow(Vector2 logical) => Offset + logical * Scale;

    public Vector2 ToLogical(Vector2 window) => (window - Offset) / Scale;
}

/// <summary>The native window: opens it, runs the frame loop, maps the mouse and keys, takes screenshots.</summary>
internal sealed partial class DesktopHost : IDisposable
{
    // Every key the engine knows, so any of them can be bound to an action.
    static readonly (KeyboardKey Native, Key Engine)[] KeyMap = BuildKeyMap();

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (NativeNames.KeyOf(k) is { } native)
                map.Add((native, k));
        return [.. map];
    }

    readonly DesktopOptions _options;
    readonly RaylibRenderer _renderer;
    readonly IAudioBackend _audio;
    readonly Runtime _runtime;
    readonly FramePacer _pacer;
    readonly StillFrames _still = new();
    bool _stillShown;
    Vector2 _lastMouse;
    bool _lastFocused;
    // Stepped (a fixed step a frame, whatever the frame rate) in a scripted run and while a replay is watched.
    readonly PacedClock _clock;
    readonly InputSampler _inputSampler = new(Array.ConvertAll(KeyMap, static k => ((int)k.Native, k.Engine)), (int)KeyboardKey.Enter);
    readonly RaylibPolledInput _polled = new();
    WindowRect _windowed;
    bool _disposed;
    Task? _cacheWrite;
    static volatile bool _stopRequested;
    static PosixSignalRegistration? _interrupt;
    static PosixSignalRegistration? _terminate;

    DesktopHost(DesktopOptions options, RaylibRenderer renderer)
    {
        _options = options;
        _pacer = new FramePacer(options.FrameCap);
        _renderer = renderer;
        _audio = RaylibAudio.TryOpen() ?? (IAudioBackend)new NullAudioBackend();
        if (!_audio.IsAvailable)
            Log.Warning("Audio device not available; running silently");
        _clock = new PacedClock(options.SteppedClock);
        _runtime = new Runtime(_clock, _renderer, _audio) { Window = this, Clipboard = this, Gamepads = new RaylibGamepads() };
        _polled.TryCountButtonEvents();
    }

    /// <summary>Why no window can open here, or null when a display is there to open one on.</summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The window library is built for X11 only; on a Wayland session it needs XWayland, which sets DISPLAY.
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                return "Octoblock needs X11 or XWayland: this is a Wayland session (WAYLAND_DISPLAY is set) without DISPLAY. "
                    + "Enable XWayland in the desktop's settings, or start the game from an X11 session.";
            return "Octoblock needs a graphical display (DISPLAY is not set). Start it from a desktop session, "
                + "or under a virtual X server for scripted runs, e.g. xvfb-run dotnet Octoblock.dll --frames 60 --screenshot shot.png";
        }
        // raylib crashes when the X server named by DISPLAY cannot be reached, so knock first. The
        // connection stays open until the window has its own: an X server resets itself when its last
        // client leaves, and a window library that connects during that reset fails, which raylib does
        // not check (it then crashes on a missing GL context).
        try
        {
            var connection = XOpenDisplay(0);
            if (connection == 0)
                return $"Octoblock needs a graphical display, but the X display '{display}' (DISPLAY) cannot be reached. Is its X server running?";
            _knock = connection;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: leave it to the window library.
        }
        return null;
    }

    static nint _knock;

    /// <summary>Closes the connection the display check left open, once the window has its own.</summary>
    static void CloseKnock()
    {
        if (_knock == 0)
            return;
        _ = XCloseDisplay(_knock);
        _knock = 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>Opens the window, the audio device and the game; null (with a message) if no window would open.</summary>
    public static DesktopHost? Open(DesktopOptions options)
    {
        // Ctrl+C in the terminal or a polite kill ends the game the same way closing the window does,
        // also while the game is still starting (the loop then stops before its first frame).
        _interrupt ??= PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
        _terminate ??= PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
        NativeLog.Install(options.Verbose);
        // The renderer touches no GL until it draws.
        var renderer = new RaylibRenderer(GameApp.LogicalSize);
        var cap = options.FrameCap;
        // No cap means no waiting for the display either.
        SetConfigFlags(ConfigFlags.ResizableWindow | (cap == 0 ? 0 : ConfigFlags.VSyncHint));
        var (w, h) = options.Window ?? (540, 960);
        // The authored files, the art (or the cache of an earlier run) and the font's glyph fields are made
        // on workers while the window opens and the loading screen shows.
        var (content, art) = StartLoading(renderer);
        InitWindow(w, h, GameApp.Title);
        CloseKnock();
        if (!IsWindowReady())
        {
            renderer.Dispose();
            Console.Error.WriteLine($"Octoblock could not open a window on display '{Environment.GetEnvironmentVariable("DISPLAY")}'.");
            return null;
        }
        // The window's first picture is the loading screen, not the black of a fresh window.
        ShowLoading(renderer);
        // That frame polled the window's events: a close already asked for (a slow start) must not be lost.
        var closedEarly = WindowShouldClose();
        // Escape belongs to the game, not to the window.
        SetExitKey(KeyboardKey.Null);
        var dpi = GetWindowScaleDPI();
        SetWindowMinSize((int)(180 * dpi.X), (int)(320 * dpi.Y));
        var restored = options.Window is null ? RestorePlacement() : null;
        var host = new DesktopHost(options, renderer) { _closeAsked = closedEarly };
        if (restored is { } rect)
            host._windowed = rect;
        host.Load(content, art);
        return host;
    }

    /// <summary>The time a scripted run's frame stands for.</summary>
    public const double FixedStep = 1.0 / DesktopOptions.SteppedRate;

    static (Task Content, Task Art) StartLoading(RaylibRenderer renderer)
    {
        var content = Task.Run(GameScene.LoadContent);
        ArtCache.UseFolder(CacheFolder);
        var art = Task.Run(GameApp.PrepareArt);
        renderer.PrepareFont(FontAsset.Default, CacheFolder);
        return (content, art);
    }

    // A watched replay asks for its speed in steps a frame; a scripted run steps once; normal play follows the wall clock.
    void StepGame()
    {
        var asked = _runtime.FixedStepsPerFrame;
        _clock.Stepped = _options.SteppedClock || asked > 0;
        var steps = Math.Max(1, asked);
        for (var i = 0; i < steps; i++)
        {
            if (_clock.Stepped)
                _clock.Advance(FixedStep);
            _runtime.Step();
        }
    }

    /// <summary>Runs frames until the window closes (or the asked number of frames ran); returns the exit code.</summary>
    public int Run()
    {
        var limit = _options.Frames ?? int.MaxValue;
        var warmUp = Math.Min(60, limit / 2);
        long allocatedAtWarmUp = 0;
        TimeSpan processCpuAtWarmUp = default;
        TimeSpan? threadCpuAtWarmUp = null;
        var watch = Stopwatch.StartNew();
        var frames = 0;
        var slow = new SlowFrames();
        while (frames < limit && !ShouldStop())
        {
            if (_options.Frames is not null)
                slow.Tick(frames);
            TrackPlacement();
            var minimised = IsWindowMinimized();
            NoteFocus(IsWindowFocused() && !minimised);
            _pacer.Update(minimised, _runtime.IsPaused && _runtime.IsAudioHeld);
            _renderer.Letterbox = Letterbox.Fit(GameApp.LogicalSize, GetScreenWidth(), GetScreenHeight());
            PollInput();
            StepGame();
            FollowCursor();
            frames++;
            if (frames == limit && _options.Screenshot is not null)
                _renderer.CaptureNextFrame();
            if (minimised && !_renderer.CaptureRequested)
                IdleFrame();
            else
                DrawFrame(minimised);
            if (frames == warmUp)
            {
                allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
                processCpuAtWarmUp = CpuClock.Process();
                threadCpuAtWarmUp = CpuClock.Thread();
            }
        }

        var code = Program.ExitOk;
        if (_options.Frames is not null)
        {
            var perFrame = frames > warmUp ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / (double)(frames - warmUp) : 0d;
            Report($"Ran {frames} frames in {watch.Elapsed.TotalSeconds:F2} s ({frames / watch.Elapsed.TotalSeconds:F0} fps; {_runtime.EngineTime:F2} s of game time), {perFrame:F0} bytes allocated per frame after warm-up");
            Report(slow.Summary());
            if (frames > warmUp)
            {
                var n = frames - warmUp;
                var thread = CpuClock.Thread() - threadCpuAtWarmUp;
                Report($"CPU per frame after warm-up: {(CpuClock.Process() - processCpuAtWarmUp).TotalMilliseconds / n:F2} ms for the process"
                    + (thread is { } t ? $", {t.TotalMilliseconds / n:F2} ms on the frame loop's thread" : ""));
            }
        }
        if (_options.Screenshot is { } path)
        {
            // Closed or stopped before a frame limit: draw the last frame once more, captured.
            if (frames < limit)
            {
                _renderer.CaptureNextFrame();
                _runtime.Render();
            }
            if (!WriteScreenshot(path))
                code = Program.ExitError;
        }
        if (_options.Frames is null)
        {
            // A move and the close can arrive in the same batch of window events, after the last frame's look.
            NoteWindowed();
            WindowPlacement.Save(_windowed, IsWindowState(ConfigFlags.BorderlessWindowMode));
        }
        GameApp.Exit();
        return code;
    }

    /// <summary>
    /// Frames of a scripted run that took much longer than the rest: each is logged with its number (the
    /// hitches a player would feel), and the run's summary names the longest.
    /// </summary>
    sealed class SlowFrames
    {
        const double SlowMs = 50;
        readonly Stopwatch _clock = Stopwatch.StartNew();
        double _last;
        int _count;
        double _longest;
        int _longestFrame;

        public void Tick(int frame)
        {
            var now = _clock.Elapsed.TotalMilliseconds;
            var took = now - _last;
            _last = now;
            // The first frames of play settle the GL's caches; they are the start's, not play's.
            if (frame < 3)
                return;
            if (took > _longest)
                (_longest, _longestFrame) = (took, frame - 1);
            if (took < SlowMs)
                return;
            _count++;
            // The collections so far tell a pause of the garbage collector from one of the GL or the machine.
            Log.Info($"Slow frame {frame - 1}: {took:F0} ms (collections so far {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)})");
        }

        public string Summary() => $"Longest frame {_longest:F0} ms (frame {_longestFrame}); {_count} frames over {SlowMs:F0} ms";
    }

    /// <summary>What a scripted run reports always reaches the console, whatever its level.</summary>
    static void Report(string message)
    {
        Log.Info(message);
        if (Log.ConsoleLevel > LogLevel.Info)
            Console.WriteLine(message);
    }

    bool _focused = true;

    /// <summary>The window's focus, handed to the engine unless this run plays on without it; each change is logged.</summary>
    void NoteFocus(bool focused)
    {
        if (focused != _focused)
        {
            _focused = focused;
            Log.Info(focused ? "The window has the focus again"
                : _options.PausesWithoutFocus ? "The window lost the focus: the game pauses" : "The window lost the focus: a scripted run plays on");
        }
        _runtime.SetFocused(focused || !_options.PausesWithoutFocus);
    }

    static void RequestStop(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopRequested = true;
    }

    // Events, not states: a click or a tap over before the frame ends must still reach the game.
    void PollInput() =>
        _inputSampler.Sample(_polled, _runtime.Input, _renderer.Letterbox.ToLogical(GetMousePosition()), AltHeld());

    void DrawFrame(bool minimised)
    {
        var pausedAndFaded = !minimised && _runtime.IsPaused && _runtime.IsAudioHeld;
        var show = _still.Next(pausedAndFaded, SomethingHappened(), _renderer.HasStill);
        if (show == StillFrames.Show.Still)
        {
            if (!_stillShown)
                Log.Info("Paused: the still of the last frame is shown");
            _stillShown = true;
            _renderer.DrawStill();
            return;
        }
        if (show == StillFrames.Show.Scene)
            _stillShown = false;
        if (show == StillFrames.Show.SceneKept)
            _renderer.HoldNextFrame();
        else if (!pausedAndFaded)
            _renderer.DropStill();
        _runtime.Render();
    }

    /// <summary>Anything this frame that could change what a paused screen shows.</summary>
    bool SomethingHappened()
    {
        var mouse = GetMousePosition();
        var moved = mouse != _lastMouse;
        _lastMouse = mouse;
        var focused = IsWindowFocused();
        var focusChanged = focused != _lastFocused;
        _lastFocused = focused;
        // Keys and clicks as the game saw them this frame: the sampler has already taken raylib's queues.
        var input = _runtime.Input;
        return moved || focusChanged || IsWindowResized() || _renderer.CaptureRequested
            || input.AnyButtonDownThisFrame || input.PointerHeld || input.PointerPressedThisFrame || input.PointerReleasedThisFrame
            || IsMouseButtonDown(MouseButton.Right) || GetMouseWheelMove() != 0f;
    }

    bool WriteScreenshot(string path)
    {
        var image = _renderer.TakeCapture();
        if (image is not { } shot)
        {
            Log.Error("No frame was captured for the screenshot.");
            return false;
        }
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
                Directory.CreateDirectory(dir);
            if (!ExportImage(shot, full))
            {
                Log.Error($"Could not write the screenshot to {full}.");
                return false;
            }
            Report($"Screenshot written to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot to {path}: {e.Message}");
            return false;
        }
        finally
        {
            UnloadImage(shot);
        }
    }

    static unsafe void SetIcon(Octoblock.Engine.Image icon)
    {
        var native = GenImageColor(icon.Width, icon.Height, Raylib_cs.Color.Blank);
        fixed (byte* src = icon.Pixels)
            Buffer.MemoryCopy(src, native.Data, icon.Pixels.Length, icon.Pixels.Length);
        SetWindowIcon(native);
        UnloadImage(native);
    }

    /// <summary>Nothing is seen while minimised: the events are handled and the frame's time waited out, without drawing.</summary>
    void IdleFrame()
    {
        PollInputEvents();
        WaitTime(1.0 / FramePacer.MinimisedRate);
    }

    static bool AltHeld() => IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>F11, Alt+Enter or the settings' switch change fullscreen; the windowed rectangle is noted to be saved at exit.</summary>
    void TrackPlacement()
    {
        if (IsKeyPressed(KeyboardKey.F11) || (IsKeyPressed(KeyboardKey.Enter) && AltHeld()))
            ToggleBorderlessWindowed();
        ApplyFullscreenAsked();
        NoteWindowed();
    }

    void NoteWindowed()
    {
        // In fullscreen the window reports the monitor; what is kept is where it will come back to.
        if (IsWindowState(ConfigFlags.BorderlessWindowMode))
            return;
        var at = GetWindowPosition();
        _windowed = new WindowRect((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>The window where it was last time, moved onto a monitor that is still there; or fitted to the monitor.</summary>
    static WindowRect? RestorePlacement()
    {
        if (WindowPlacement.Load() is not { } loaded)
        {
            FitToMonitor();
            return null;
        }
        var (saved, fullscreen) = loaded;
        var monitors = new List<WindowRect>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var origin = GetMonitorPosition(i);
            if (GetMonitorWidth(i) > 0 && GetMonitorHeight(i) > 0)
                monitors.Add(new WindowRect((int)origin.X, (int)origin.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        var dpi = GetWindowScaleDPI();
        var rect = WindowPlacement.Clamp(saved, monitors, (int)(180 * dpi.X), (int)(320 * dpi.Y));
        SetWindowSize(rect.Width, rect.Height);
        SetWindowPosition(rect.X, rect.Y);
        if (fullscreen)
            ToggleBorderlessWindowed();
        return rect;
    }

    /// <summary>
    /// A portrait window that fits the monitor with room for the task bar and title bar. Monitor sizes
    /// are in the same pixels as the window's, so this also gives a scaled display a window of its size.
    /// </summary>
    static void FitToMonitor()
    {
        var monitor = GetCurrentMonitor();
        var mw = GetMonitorWidth(monitor);
        var mh = GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
            return;
        var h = Math.Clamp((int)(mh * 0.85f), 320, 1920);
        var w = h * 9 / 16;
        if (w > mw * 0.9f)
        {
            w = (int)(mw * 0.9f);
            h = w * 16 / 9;
        }
        SetWindowSize(w, h);
        var origin = GetMonitorPosition(monitor);
        SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    /// <summary>What a start leaves for the next one to start faster: in the data folder, so a player's reset removes it too.</summary>
    static string CacheFolder => Path.Combine(DataPaths.DataDirectory, "cache");

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // A cache being written is finished, so the next start finds it (a crash mid-write leaves only a temporary file).
        try
        {
            if (_cacheWrite is { } write && !write.Wait(TimeSpan.FromSeconds(5)))
                Log.Warning("The start-up cache was still being written at exit; the next start rebuilds it");
        }
        catch (AggregateException e)
        {
            Log.Warning($"The start-up cache could not be written: {e.InnerException?.Message}");
        }
        _renderer.Dispose();
        (_audio as IDisposable)?.Dispose();
        CloseWindow();
        _interrupt?.Dispose();
        _terminate?.Dispose();
        _interrupt = null;
        _terminate = null;
    }
}
