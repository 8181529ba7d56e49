/*
 * Checks that JSON lists of sound effects and music are read together with their clips, and that a
 * broken list ends in a ContentException naming the list and the field. The constructor makes a
 * temporary folder with one usable and one broken clip, and Dispose deletes it. xUnit creates a
 * new instance for each test case, so no case sees another's files. Most broken sound packs are
 * the valid Pack text with one piece replaced.
 */
using System.Text;
using Octoblock.Engine;
using Octoblock.Game.Audio;

namespace Octoblock.Tests.Content;

public sealed class SoundListTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists when the clips are
    /// written.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("octoblock-sounds-").FullName;

    public SoundListTests()
    {
        File.Copy(ContentPaths.Combine("sounds", "combo.wav"), Path.Combine(_folder, "good.wav"));
        // A RIFF header with a little-endian length of 4 and then "WAVX" where "WAVE" belongs. The
        // file is found and opened, and fails only at its form type.
        File.WriteAllBytes(Path.Combine(_folder, "bad.wav"), [.. "RIFF"u8, 4, 0, 0, 0, .. "WAVX"u8]);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The broken cases replace exact pieces of this text, spaces included. If an edit here makes a
    /// replacement miss, the pack stays valid and that case fails because nothing is thrown.
    /// </summary>
    const string Pack = """
        { "groups": [ { "name": "A", "maximumInstances": 2, "effects": [ { "clip": "good.wav", "volumeScale": 0.5, "minPitch": 0.9, "maxPitch": 1.1 } ] } ] }
        """;

    [Fact]
    public void A_good_list_loads_its_clips()
    {
        var pack = SoundContent.ParseSoundPack(Encoding.UTF8.GetBytes(Pack), "content/sounds/soundpack.json", _folder);

        var effect = Assert.Single(pack.Find("A")!.SoundEffects);
        Assert.Equal(2, pack.Find("A")!.maximumInstances);
        // A length above zero shows that the clip's audio was read, not just its name.
        Assert.True(effect.audioClip!.Length > 0.03f);
        Assert.Equal((0.5f, 0.9f, 1.1f), (effect.volumeScale, effect.minPitch, effect.maxPitch));
    }

    /// <summary>
    /// Each row pairs a list with the start of its error. The lower limit for maxPitch is the
    /// entry's own minPitch, so 0.5 fails against 0.9. The escaped null character is decoded by the
    /// JSON reader and must appear escaped again in the message. Cutting the last four characters
    /// leaves the groups array and the outer object open.
    /// </summary>
    public static TheoryData<string, string> BrokenPacks => new()
    {
        { Pack.Replace("good.wav", "../../etc/passwd"), "groups[0].effects[0].clip: '../../etc/passwd' is not a plain .wav file name" },
        { Pack.Replace("good.wav", "good\\u0000.wav"), "groups[0].effects[0].clip: 'good\\u0000.wav' is not a plain .wav file name" },
        { Pack.Replace("good.wav", "missing.wav"), "groups[0].effects[0].clip: 'missing.wav' file not found" },
        { Pack.Replace("good.wav", "bad.wav"), "groups[0].effects[0].clip: 'bad.wav' is not a usable sound: WAV: RIFF form type" },
        { Pack.Replace("\"maxPitch\": 1.1", "\"maxPitch\": 0.5"), "groups[0].effects[0].maxPitch: must be a number from 0.9 to 4" },
        { Pack.Replace("0.5", "9"), "groups[0].effects[0].volumeScale: must be a number from 0 to 4" },
        { Pack.Replace("\"maximumInstances\": 2", "\"maximumInstances\": 0"), "groups[0].maximumInstances: must be from 1 to 64" },
        { Pack.Replace("\"name\": \"A\"", "\"name\": \"\""), "groups[0].name: must not be empty" },
        { Pack.Replace("] } ] }", "] }, { \"name\": \"A\", \"effects\": [ { \"clip\": \"good.wav\" } ] } ] }"), "groups[1].name: 'A' appears twice" },
        { Pack.Replace("\"clip\"", "\"clips\""), "groups[0].effects[0].clips: is not a known field" },
        { """{ "groups": [] }""", "groups: is empty" },
        { Pack[..^4], "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenPacks))]
    public void A_broken_sound_list_or_clip_is_one_error_naming_the_file_and_the_field(string json, string problem)
    {
        var e = Assert.Throws<ContentException>(() => SoundContent.ParseSoundPack(Encoding.UTF8.GetBytes(json), "content/sounds/soundpack.json", _folder));

        // Only the start is compared, so a message may go on with further detail.
        Assert.StartsWith("content/sounds/soundpack.json: " + problem, e.Message);
    }

    /// <summary>
    /// A repeated tag is reported at the second entry, index 1. The volume here stops at 1, while
    /// an effect's volumeScale may go up to 4.
    /// </summary>
    [Theory]
    [InlineData("""{ "musics": [ { "tag": "Main", "clip": "missing.wav" } ] }""", "musics[0].clip: 'missing.wav' file not found")]
    [InlineData("""{ "musics": [ { "tag": "Main", "clip": "good.wav", "volume": 2 } ] }""", "musics[0].volume: must be a number from 0 to 1")]
    [InlineData("""{ "musics": [ { "tag": "Main", "clip": "good.wav" }, { "tag": "Main", "clip": "good.wav" } ] }""", "musics[1].tag: 'Main' appears twice")]
    [InlineData("""{ "musics": [ { "clip": "good.wav" } ] }""", "musics[0].tag: is missing")]
    public void A_broken_music_list_is_one_error_naming_the_file_and_the_field(string json, string problem)
    {
        var e = Assert.Throws<ContentException>(() => SoundContent.ParseMusics(Encoding.UTF8.GetBytes(json), "content/music/music.json", _folder));

        Assert.StartsWith("content/music/music.json: " + problem, e.Message);
    }
}
