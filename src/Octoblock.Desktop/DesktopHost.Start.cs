using System.Diagnostics;
using Octoblock.Engine;
using Octoblock.Game.Host;
using Octoblock.Game.Scene;
using static Raylib_cs.Raylib;

namespace Octoblock.Desktop;

/// <summary>
/// The start: the window shows the game's background and a loading mark from its first frame while the
/// content, the art and the font atlas are built on workers; then the scene is built and every texture
/// is uploaded (with its mipmaps) before the first frame of play, so no frame of play waits for one.
/// </summary>
internal sealed partial class DesktopHost
{
    // About thirty loading frames a second while textures go up: the dots stay smooth and the uploads are not starved.
    const double UploadBudgetSeconds = 0.025;

    static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    static bool _firstFrameShown;

    bool _closeAsked;

    /// <summary>
    /// raylib forgets a close request at the next event poll, and the loading frames poll: once seen, it is kept.
    /// The game's own Quit closes the same way.
    /// </summary>
    bool ShouldStop()
    {
        if (WindowShouldClose() || _runtime.IsQuitRequested)
            _closeAsked = true;
        return _closeAsked || _stopRequested;
    }

    void DrawLoadingFrame() => ShowLoading(_renderer);

    /// <summary>A frame of the loading screen: the game's background and a pulsing mark.</summary>
    static void ShowLoading(RaylibRenderer renderer)
    {
        renderer.Letterbox = Letterbox.Fit(GameApp.LogicalSize, GetScreenWidth(), GetScreenHeight());
        var (top, bottom, mark) = GameApp.LoadingColors;
        renderer.DrawLoading(top, bottom, mark, GetTime());
        if (_firstFrameShown)
            return;
        _firstFrameShown = true;
        Log.Info($"First frame shown {SinceProcessStart():F0} ms after the process started");
    }


    const long CollectEveryBytes = 8 << 20;

    /// <summary>
    /// Lets an uploaded picture's managed pixels go; every few megabytes a collection gives them back, so
    /// the textures replace the managed copies as they go up rather than adding to them. Returns the bytes let go.
    /// </summary>
    static long Release(Octoblock.Engine.Image image, long releasedBefore)
    {
        long bytes = image.Pixels.Length;
        image.ReleasePixels();
        if ((releasedBefore + bytes) / CollectEveryBytes != releasedBefore / CollectEveryBytes)
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return bytes;
    }

    /// <summary>Loading frames until the workers are done, then the scene and every texture; stops early if the window is closed.</summary>
    void Load(Task content, Task art)
    {
        SetTargetFPS(60);
        double contentAt = 0, artAt = 0;
        content.ContinueWith(_ => contentAt = SinceProcessStart(), TaskScheduler.Default);
        art.ContinueWith(_ => artAt = SinceProcessStart(), TaskScheduler.Default);
        while (!(content.IsCompleted && art.IsCompleted) && !ShouldStop())
            DrawLoadingFrame();
        // A broken content file surfaces here as the exception it was.
        content.GetAwaiter().GetResult();
        art.GetAwaiter().GetResult();
        var loaded = SinceProcessStart();

        // The art's pixels are turned into mip chains on workers while this thread builds the scene.
        // Largest first: the buffers of the big ones are then reused for all the rest.
        // (The screens share some sprites with the scene: each is made once.)
        var sprites = GameApp.Sprites().Distinct().OrderByDescending(s => (long)s.Image.Width * s.Image.Height).ToList();
        // Once the GL has a picture, its managed copy is not needed, unless the cache still has to write it.
        var release = !ArtCache.HasUnsaved;
        long released = 0;
        // On a first start the drawing's scratch buffers are garbage by now: gone before the textures add
        // theirs (the peak was about 35 MiB lower, for about 20 ms).
        if (!release)
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var pixels = TexturePixelsQueue.Start(sprites);

        // Disk work happens beside the frames; the game's exit drains it.
        SaveWriter.UseBackgroundWriter(true);
        SetIcon(GameApp.CreateIcon());
        GameApp.Start(_runtime);
        var built = SinceProcessStart();
        _renderer.Preload(FontAsset.Default);
        var next = 0;
        while (next < sprites.Count)
        {
            var started = GetTime();
            while (next < sprites.Count && GetTime() - started < UploadBudgetSeconds && pixels.TryTake(next, out var ready))
            {
                using (ready)
                    _renderer.Preload(sprites[next], ready);
                if (release)
                    released += Release(sprites[next].Image, released);
                next++;
            }
            if (next < sprites.Count)
            {
                DrawLoadingFrame();
                ShouldStop();
            }
        }
        // The next start reads what this one drew; written beside the game, since nothing waits for it.
        _cacheWrite = release ? null : Task.Run(() =>
        {
            ArtCache.SaveIfDrawn();
            foreach (var sprite in sprites)
                sprite.Image.ReleasePixels();
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        });
        if (release)
        {
            // Nothing to write; this lets go of the cache file read at the start.
            ArtCache.SaveIfDrawn();
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        // The game's time starts now: the loading took no time of play.
        _runtime.ResetFrameClock();
        Log.Info($"Playable {SinceProcessStart():F0} ms after the process started (content read at {contentAt:F0} ms, art at {artAt:F0} ms, both seen at {loaded:F0} ms, "
            + $"scene built at {built:F0} ms, then the font and {sprites.Count} textures uploaded)");
    }
}
