using System.Runtime.InteropServices;
using Octoblock.Engine;

namespace Octoblock.Desktop;

/// <summary>
/// A texture's premultiplied mip chain in native memory, built on any thread and freed as soon as the GL
/// has its copy, so no frame waits for the pixel work and no second copy of it outlives the upload.
/// </summary>
internal sealed unsafe class TexturePixels : IDisposable
{
    TexturePixels(int width, int height)
    {
        Width = width;
        Height = height;
        Levels = MipChain.Levels(width, height);
        Bytes = MipChain.ByteCount(width, height);
        Data = NativeMemory.Alloc((nuint)Bytes);
    }

    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    public long Bytes { get; }
    public void* Data { get; private set; }

    public static TexturePixels Of(Octoblock.Engine.Image image)
    {
        var pixels = new TexturePixels(image.Width, image.Height);
        MipChain.Write(image, new Span<byte>(pixels.Data, checked((int)pixels.Bytes)));
        return pixels;
    }

    public void Dispose()
    {
        if (Data == null)
            return;
        NativeMemory.Free(Data);
        Data = null;
    }
}

/// <summary>
/// Builds the pixels of a list of sprites on workers, in list order, so the main thread can take them
/// one by one as they come. Whatever is not taken is freed on dispose.
/// </summary>
internal sealed class TexturePixelsQueue : IDisposable
{
    readonly IReadOnlyList<Sprite> _sprites;
    readonly TexturePixels?[] _ready;
    readonly Task _work;
    int _next = -1;
    volatile bool _stopped;

    TexturePixelsQueue(IReadOnlyList<Sprite> sprites)
    {
        _sprites = sprites;
        _ready = new TexturePixels?[sprites.Count];
        var workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);
        _work = Task.WhenAll(Enumerable.Range(0, workers).Select(_ => Task.Run(Work)));
    }

    public static TexturePixelsQueue Start(IReadOnlyList<Sprite> sprites) => new(sprites);

    void Work()
    {
        int i;
        while (!_stopped && (i = Interlocked.Increment(ref _next)) < _sprites.Count)
            Volatile.Write(ref _ready[i], TexturePixels.Of(_sprites[i].Image));
    }

    /// <summary>The pixels of sprite <paramref name="index"/> if they are done (the caller disposes them); a worker's failure surfaces here.</summary>
    public bool TryTake(int index, out TexturePixels pixels)
    {
        var ready = Volatile.Read(ref _ready[index]);
        if (ready is null)
        {
            if (_work.IsFaulted)
                _work.GetAwaiter().GetResult();
            pixels = null!;
            return false;
        }
        _ready[index] = null;
        pixels = ready;
        return true;
    }

    public void Dispose()
    {
        _stopped = true;
        try
        {
            _work.Wait();
        }
        catch (AggregateException)
        {
            // Already reported through TryTake, or nobody is waiting for these pixels any more.
        }
        for (var i = 0; i < _ready.Length; i++)
        {
            _ready[i]?.Dispose();
            _ready[i] = null;
        }
    }
}
