using Octoblock.Engine;

namespace Octoblock.Desktop;

/// <summary>
/// A texture's premultiplied mip chain, built on any thread; the GL copies it at upload, after which the
/// buffer goes back to whoever lent it.
/// </summary>
internal sealed class TexturePixels : IDisposable
{
    readonly Action<byte[]>? _giveBack;

    TexturePixels(Octoblock.Engine.Image image, byte[] buffer, Action<byte[]>? giveBack)
    {
        Width = image.Width;
        Height = image.Height;
        Levels = MipChain.Levels(Width, Height);
        Buffer = buffer;
        _giveBack = giveBack;
        Opaque = MipChain.Write(image, buffer);
    }

    /// <summary>Every pixel is opaque.</summary>
    public bool Opaque { get; }

    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    public byte[] Buffer { get; private set; }

    public static TexturePixels Of(Octoblock.Engine.Image image) =>
        new(image, GC.AllocateUninitializedArray<byte>(checked((int)MipChain.ByteCount(image.Width, image.Height))), null);

    /// <summary>The chain in a buffer lent by <paramref name="rent"/> (at least the size asked), handed to <paramref name="giveBack"/> on dispose.</summary>
    public static TexturePixels Of(Octoblock.Engine.Image image, Func<int, byte[]> rent, Action<byte[]> giveBack) =>
        new(image, rent(checked((int)MipChain.ByteCount(image.Width, image.Height))), giveBack);

    public void Dispose()
    {
        var buffer = Buffer;
        Buffer = [];
        if (buffer.Length > 0)
            _giveBack?.Invoke(buffer);
    }
}

/// <summary>
/// Builds the pixels of a list of sprites on workers, in list order and only a few ahead of the main
/// thread that takes them, from a handful of reused buffers: the whole art's chains at once would
/// double the memory the textures need.
/// </summary>
internal sealed class TexturePixelsQueue : IDisposable
{
    readonly IReadOnlyList<Sprite> _sprites;
    readonly TexturePixels?[] _ready;
    readonly SemaphoreSlim _ahead;
    readonly List<byte[]> _spare = [];
    readonly Task _work;
    int _next = -1;
    volatile bool _stopped;

    TexturePixelsQueue(IReadOnlyList<Sprite> sprites)
    {
        _sprites = sprites;
        _ready = new TexturePixels?[sprites.Count];
        var workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 3);
        _ahead = new SemaphoreSlim(workers + 1);
        _work = Task.WhenAll(Enumerable.Range(0, workers).Select(_ => Task.Run(Work)));
    }

    public static TexturePixelsQueue Start(IReadOnlyList<Sprite> sprites) => new(sprites);

    void Work()
    {
        while (!_stopped)
        {
            _ahead.Wait();
            var i = Interlocked.Increment(ref _next);
            if (_stopped || i >= _sprites.Count)
            {
                _ahead.Release();
                return;
            }
            Volatile.Write(ref _ready[i], TexturePixels.Of(_sprites[i].Image, Rent, GiveBack));
        }
    }

    byte[] Rent(int bytes)
    {
        lock (_spare)
        {
            // The smallest spare that is big enough.
            var best = -1;
            for (var i = 0; i < _spare.Count; i++)
                if (_spare[i].Length >= bytes && (best < 0 || _spare[i].Length < _spare[best].Length))
                    best = i;
            if (best >= 0)
            {
                var found = _spare[best];
                _spare.RemoveAt(best);
                return found;
            }
        }
        return GC.AllocateUninitializedArray<byte>(bytes);
    }

    void GiveBack(byte[] buffer)
    {
        lock (_spare)
            _spare.Add(buffer);
        _ahead.Release();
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
        // Wake workers waiting for a slot so they see the stop.
        _ahead.Release(_ready.Length + 8);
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
        lock (_spare)
            _spare.Clear();
        _ahead.Dispose();
    }
}
