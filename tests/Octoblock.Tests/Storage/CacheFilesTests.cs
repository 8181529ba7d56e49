using Octoblock.Engine;

namespace Octoblock.Tests.Storage;

/// <summary>The start-up caches beside the saves: never a blocking open, never the room the saves need.</summary>
[Collection("Static")]
public sealed class CacheFilesTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("octoblock-cache-").FullName;
    readonly Func<string, long?> _freeBytes = CacheFiles.FreeBytes;

    public void Dispose()
    {
        CacheFiles.FreeBytes = _freeBytes;
        Directory.Delete(_folder, recursive: true);
    }

    string[] Names() => [.. Directory.GetFileSystemEntries(_folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal)];

    [Fact]
    public async Task A_fifo_in_place_of_a_cache_file_is_no_cache_and_does_not_hold_the_start()
    {
        if (!OperatingSystem.IsLinux())
            Assert.Skip("FIFOs are made with mkfifo here.");
        DataFolderTests.MakeFifo(Path.Combine(_folder, "art-cache.bin"));

        // A plain open would wait for a writer for ever.
        var read = await Task.Run(() => CacheFiles.TryRead(_folder, "art-cache.bin")).WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);

        Assert.Null(read);
        // The next write replaces it with a file.
        CacheFiles.Replace(_folder, "art-cache.bin", "art-", [1, 2, 3]);
        Assert.Equal([1, 2, 3], CacheFiles.TryRead(_folder, "art-cache.bin"));
    }

    [Fact]
    public void A_failed_write_takes_its_temporary_file_with_it()
    {
        // A folder under the cache's name makes the write fail after the temporary copy is complete.
        Directory.CreateDirectory(Path.Combine(_folder, "font-1.bin", "inside"));

        Assert.ThrowsAny<IOException>(() => CacheFiles.Replace(_folder, "font-1.bin", "font-", new byte[98 * 1024]));

        Assert.Equal(["font-1.bin"], Names());
    }

    [Fact]
    public void A_cache_that_would_leave_the_saves_too_little_room_is_not_written()
    {
        CacheFiles.Replace(_folder, "art-1.bin", "art-", new byte[1000]);
        var size = 100 * 1024;
        CacheFiles.FreeBytes = _ => CacheFiles.KeepFreeBytes + size - 1000 - 1;

        var e = Assert.ThrowsAny<IOException>(() => CacheFiles.Replace(_folder, "art-2.bin", "art-", new byte[size]));
        Assert.Contains("free", e.Message, StringComparison.Ordinal);
        Assert.Equal(["art-1.bin"], Names());

        // The file it replaces gives its room back: at the margin exactly, it is written.
        CacheFiles.FreeBytes = _ => CacheFiles.KeepFreeBytes + size - 1000;
        CacheFiles.Replace(_folder, "art-1.bin", "art-", new byte[size]);
        Assert.Equal(["art-1.bin"], Names());
        Assert.Equal(size, new FileInfo(Path.Combine(_folder, "art-1.bin")).Length);
    }

    [Fact]
    public void The_free_space_of_a_cache_folder_is_known()
    {
        if (OperatingSystem.IsWindows())
            Assert.Skip("Asked on Linux and macOS here.");
        // Without it the margin above would never hold anything back.
        var free = _freeBytes(_folder);
        Assert.NotNull(free);
        Assert.InRange(free.Value, 1, long.MaxValue);
    }
}
