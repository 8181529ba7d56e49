/*
 * Tests the cache that keeps drawn pictures on disk between starts of the game. The start-up tests
 * play a first process that draws and saves, then a second one that must either read the file or
 * draw everything again, and they tell which by counting draws. The remaining tests skip the disk
 * and hand bytes straight to the decoder. ArtCache holds static state, so each simulated start has
 * to choose the folder before running jobs, and saving must come before the reset.
 */
using System.Security.Cryptography;
using System.Text;
using Octoblock.Engine;
using Octoblock.Game.Scene;

namespace Octoblock.Tests.Art;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps other tests in this
/// collection from changing the static cache state midway.
/// </summary>
[Collection("Static")]
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, since xUnit creates an instance per test, so no cache file carries
    /// over from one test to the next.
    /// </summary>
    readonly ScratchDataFolder _data = new();
    string Folder => Path.Combine(_data.Dir, "cache");
    string FilePath => Path.Combine(Folder, ArtCache.FileName);

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The pattern depends only on seed and index, so an expected picture can be made again at any
    /// time. Values wrap at 256: with seed 1, byte 0 is 17 and byte 8 is 248 + 17 = 265, stored as
    /// 9.
    /// </summary>
    static Image Picture(int seed, int w = 7, int h = 5)
    {
        var image = new Image(w, h);
        for (var i = 0; i < image.Pixels.Length; i++)
            image.Pixels[i] = (byte)(i * 31 + seed * 17);
        return image;
    }

    // Three pictures of different sizes; counts how often they are drawn.
    sealed class Jobs
    {
        /// <summary>
        /// A field and not a property, because Interlocked needs a reference to it. The count stays
        /// exact even if jobs run on several threads.
        /// </summary>
        public int Drawn;

        public Func<Image>[] All =>
        [
            () => Draw(1, 7, 5),
            () => Draw(2, 1, 1),
            () => Draw(3, 33, 9),
        ];

        Image Draw(int seed, int w, int h)
        {
            Interlocked.Increment(ref Drawn);
            return Picture(seed, w, h);
        }
    }

    /// <summary>Draws once with the cache on (writing it), then starts afresh as a new process would.</summary>
    Jobs FirstRun()
    {
        // The order matters: the folder first, so the run has somewhere to save, and the reset
        // last, so that the next run cannot be answered from memory. Callers must choose the
        // folder again afterwards.
        ArtCache.UseFolder(Folder);
        var first = new Jobs();
        ArtCache.Run("test", first.All);
        ArtCache.SaveIfDrawn();
        ArtCache.ResetForNewProcess();
        return first;
    }

    /// <summary>
    /// The expected list repeats the seeds, sizes and order of Jobs.All; change both together.
    /// Sizes are compared as well as bytes, because a 7 by 5 and a 5 by 7 picture hold equally many
    /// pixels.
    /// </summary>
    static void AssertSamePictures(Image[] got)
    {
        Image[] want = [Picture(1, 7, 5), Picture(2, 1, 1), Picture(3, 33, 9)];
        Assert.Equal(want.Length, got.Length);
        for (var i = 0; i < want.Length; i++)
        {
            Assert.Equal((want[i].Width, want[i].Height), (got[i].Width, got[i].Height));
            Assert.Equal(want[i].Pixels, got[i].Pixels);
        }
    }

    [Fact]
    public void A_second_start_reads_the_pictures_the_first_drew()
    {
        Assert.Equal(3, FirstRun().Drawn);
        Assert.True(File.Exists(FilePath));

        ArtCache.UseFolder(Folder);
        var second = new Jobs();
        var got = ArtCache.Run("test", second.All);
        // No draws means the pictures came from the file; the next check shows they are also the
        // right ones.
        Assert.Equal(0, second.Drawn);
        AssertSamePictures(got);
        // Another set's keys are not this one's.
        var other = new Jobs();
        ArtCache.Run("other", other.All);
        Assert.Equal(3, other.Drawn);
    }

    public static TheoryData<string> Damage => CacheFileDamage.Kinds;

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_file_is_drawn_afresh_and_rewritten(string damage)
    {
        FirstRun();
        // The good bytes are kept from before the damage, to compare with the rewritten file.
        var bytes = File.ReadAllBytes(FilePath);
        File.WriteAllBytes(FilePath, CacheFileDamage.Apply(bytes, damage));

        ArtCache.UseFolder(Folder);
        var again = new Jobs();
        var got = ArtCache.Run("test", again.All);
        // All three are drawn again whatever the kind of damage: the file is refused as a whole,
        // not picture by picture.
        Assert.Equal(3, again.Drawn);
        AssertSamePictures(got);
        ArtCache.SaveIfDrawn();
        // Demands the same bytes and not just an equivalent file, so encoding the same pictures
        // must give the same result each time.
        Assert.Equal(bytes, File.ReadAllBytes(FilePath));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    const string Key = "test-key";

    /// <summary>
    /// Gives hand-made content a valid seal, so that a refusal must come from the content and not
    /// from the checksum.
    /// </summary>
    static byte[] Sealed(byte[] body)
    {
        using var file = new MemoryStream();
        file.Write(body);
        CacheFiles.Seal(file);
        return file.ToArray();
    }

    [Fact]
    public void A_cache_sealed_by_an_older_build_with_sha256_is_drawn_afresh_and_rewritten()
    {
        FirstRun();
        var bytes = File.ReadAllBytes(FilePath);
        // The seal is the last SealLength bytes; what comes before it is the content it covers.
        var body = bytes[..^CacheFiles.SealLength];
        // The same content under the seal of the builds before: refused, then replaced by this build's file.
        File.WriteAllBytes(FilePath, [.. body, .. SHA256.HashData(body)]);

        ArtCache.UseFolder(Folder);
        var again = new Jobs();
        AssertSamePictures(ArtCache.Run("test", again.All));
        Assert.Equal(3, again.Drawn);
        ArtCache.SaveIfDrawn();
        Assert.Equal(bytes, File.ReadAllBytes(FilePath));
    }

    /// <summary>A file whose checksum is right but whose header lies: written by hand, field by field.</summary>
    static byte[] Forged(int count, params (string Name, int W, int H, int Length)[] heads)
    {
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            // Written as raw bytes, while the strings that follow get BinaryWriter's length
            // prefix. This order must match what the decoder reads, or the files would be refused
            // for the wrong reason.
            w.Write("OBART\n"u8);
            w.Write(1);
            w.Write(Key);
            w.Write(count);
            foreach (var (name, width, height, length) in heads)
            {
                w.Write(name);
                w.Write(width);
                w.Write(height);
                w.Write(length);
            }
            // Exactly 16 bytes of picture data follow the heads, so lengths are honest only when
            // they add up to 16.
            w.Write(new byte[16]);
        }
        return Sealed(file.ToArray());
    }

    public static TheoryData<string> Lies => ["negative count", "huge count", "zero width", "huge height", "negative length", "past the end", "twice the same name", "short of the end"];

    [Theory]
    [MemberData(nameof(Lies))]
    public void A_file_with_a_right_checksum_and_a_lying_header_is_refused(string lie)
    {
        // Each case breaks one thing. A length of 17 reaches one byte too far and 15 leaves one
        // over, while the two entries with the same name use 8 + 8 = 16, so only the name is
        // wrong. The last arm serves "short of the end", and would also take any new name in Lies
        // that has no arm of its own.
        var forged = lie switch
        {
            "negative count" => Forged(-1),
            "huge count" => Forged(int.MaxValue),
            "zero width" => Forged(1, ("a", 0, 4, 16)),
            "huge height" => Forged(1, ("a", 4, 1 << 20, 16)),
            "negative length" => Forged(1, ("a", 4, 4, -16)),
            "past the end" => Forged(1, ("a", 4, 4, 17)),
            "twice the same name" => Forged(2, ("a", 4, 4, 8), ("a", 4, 4, 8)),
            _ => Forged(1, ("a", 4, 4, 15)),
        };
        Assert.Null(ArtCache.Decode(forged, Key));
    }

    /// <summary>
    /// Decoding has two steps: the first splits the file into entries that are still compressed,
    /// the second inflates one entry and returns null if the result does not fit its width and
    /// height.
    /// </summary>
    [Fact]
    public void An_entry_that_does_not_inflate_to_its_size_is_no_picture()
    {
        var images = new Dictionary<string, Image> { ["a"] = Picture(1, 6, 6) };
        var entries = ArtCache.Decode(ArtCache.Encode(images, Key), Key);
        Assert.NotNull(entries);
        var entry = entries["a"];
        // The untouched entry must decode first; only then do the nulls below show that the
        // changed field is the cause.
        Assert.Equal(images["a"].Pixels, ArtCache.Decode(entry)!.Pixels);
        // The same bytes claimed for a larger or smaller picture, and bytes that are not compressed data.
        Assert.Null(ArtCache.Decode(entry with { Height = 7 }));
        Assert.Null(ArtCache.Decode(entry with { Height = 5 }));
        Assert.Null(ArtCache.Decode(entry with { Compressed = new byte[40] }));
        // And a file made for another build is not read.
        Assert.Null(ArtCache.Decode(ArtCache.Encode(images, Key), "another-key"));
    }
}
