/*
 * Turns the JSON sound and music lists into the objects the audio players use, checking each entry
 * on the way. The Load methods cache their result and call the Read methods, which resolve a
 * content path and pass the bytes to the Parse methods. Those deserialize and hand over to
 * BuildPack or BuildMusics, which validate the fields and fetch each clip through LoadClip.
 * Validation and clip errors go through the ContentCheck, so they carry the path of the offending
 * field.
 */
using System.Text.Json.Serialization;
using Octoblock.Engine;

namespace Octoblock.Game.Audio;

/// <summary>
/// Reads the authored sound pack and music list from content/. Loaded once per process: the players
/// that use them outlive scene reloads, so reloading the files would only cost time. A broken list or
/// clip is a <see cref="ContentException"/> naming the file and the field, like every other content file.
/// </summary>
public static class SoundContent
{
    public const string SoundPackFile = "soundpack.json";
    public const string MusicFile = "music.json";

    public static readonly string SoundPackPath = Path.Combine("sounds", SoundPackFile);
    public static readonly string MusicPath = Path.Combine("music", MusicFile);

    static readonly SoundContentJson Json = new(ContentReader.CreateOptions());

    /// <summary>
    /// Null means not loaded yet. Callers share the one cached object, so a change made to it is
    /// seen by later callers too. A read that throws leaves the field null, and the next call tries
    /// again.
    /// </summary>
    static SoundPackSO? _pack;
    static MusicInfo[]? _musics;

    public static SoundPackSO LoadSoundPack() => _pack ??= ReadSoundPack(SoundPackPath);

    public static MusicInfo[] LoadMusics() => _musics ??= ReadMusics(MusicPath);

    /// <summary>
    /// Drops only the cached references, so the next Load call reads the files again; objects
    /// already handed out stay as they are.
    /// </summary>
    public static void ResetForNewProcess()
    {
        _pack = null;
        _musics = null;
    }

    /// <summary>Reads a sound list under the content folder; its clips lie beside it.</summary>
    public static SoundPackSO ReadSoundPack(string relativePath) =>
        ParseSoundPack(ContentReader.ReadBytes(relativePath), ContentReader.DisplayName(relativePath), ClipFolder(relativePath));

    public static MusicInfo[] ReadMusics(string relativePath) =>
        ParseMusics(ContentReader.ReadBytes(relativePath), ContentReader.DisplayName(relativePath), ClipFolder(relativePath));

    /// <summary>A pack from JSON bytes named <paramref name="displayName"/>, with its clips read from <paramref name="clipFolder"/>.</summary>
    public static SoundPackSO ParseSoundPack(ReadOnlySpan<byte> json, string displayName, string clipFolder) =>
        ContentReader.Parse(json, displayName, Json.SoundPackFile, (file, check) => BuildPack(file, check, clipFolder));

    public static MusicInfo[] ParseMusics(ReadOnlySpan<byte> json, string displayName, string clipFolder) =>
        ContentReader.Parse(json, displayName, Json.MusicListFile, (file, check) => BuildMusics(file, check, clipFolder));

    static string ClipFolder(string relativePath) => Path.GetDirectoryName(ContentPaths.Combine(relativePath))!;

    static SoundPackSO BuildPack(SoundPackFile file, ContentCheck check, string clipFolder)
    {
        var pack = new SoundPackSO();
        check.NotEmpty(file.Groups, "groups");
        for (var i = 0; i < file.Groups.Count; i++)
        {
            var g = file.Groups[i];
            var at = ContentCheck.At("groups", i);
            check.Require(g.Name.Length > 0, at + ".name", "must not be empty");
            check.Text(g.Name, at + ".name", 64);
            // The lookup runs before the new group is added, so it sees earlier groups only and a
            // group cannot clash with itself.
            check.Require(pack.Find(g.Name) is null, at + ".name", $"'{g.Name}' appears twice");
            var group = pack.AddNewEmptyGroup();
            group.name = g.Name;
            // The lower bound of 1 matters to SoundSystem.Play: with a maximum of 0 it would take
            // a source from an empty queue, which throws.
            group.maximumInstances = check.Range(g.MaximumInstances, 1, 64, at + ".maximumInstances");
            check.NotEmpty(g.Effects, at + ".effects");
            for (var k = 0; k < g.Effects.Count; k++)
            {
                var e = g.Effects[k];
                var effectAt = ContentCheck.At(at + ".effects", k);
                var effect = group.AddNewEffect();
                effect.audioClip = LoadClip(check, clipFolder, e.Clip, effectAt + ".clip");
                effect.volumeScale = check.Range(e.VolumeScale, 0f, 4f, effectAt + ".volumeScale");
                effect.minPitch = check.Range(e.MinPitch, 0.25f, 4f, effectAt + ".minPitch");
                // An omitted maxPitch falls back to minPitch, giving a fixed pitch: minPitch 1.2
                // alone yields the range 1.2 to 1.2. The chosen minimum is also the lower bound
                // here, so minPitch 1.2 with maxPitch 1 is out of range.
                effect.maxPitch = check.Range(e.MaxPitch ?? e.MinPitch, effect.minPitch, 4f, effectAt + ".maxPitch");
            }
        }
        return pack;
    }

    static MusicInfo[] BuildMusics(MusicListFile file, ContentCheck check, string clipFolder)
    {
        // Unlike the groups of a sound pack, the music list may be empty; the result is then an
        // empty array.
        var result = new MusicInfo[file.Musics.Count];
        for (var i = 0; i < file.Musics.Count; i++)
        {
            var m = file.Musics[i];
            var at = ContentCheck.At("musics", i);
            check.Require(m.Tag.Length > 0, at + ".tag", "must not be empty");
            check.Text(m.Tag, at + ".tag", 64);
            // Compares with the entries already built, so the third track is checked against the
            // first two. The comparison is case-sensitive: "Menu" and "menu" count as different
            // tags.
            for (var k = 0; k < i; k++)
                check.Require(result[k].tag != m.Tag, at + ".tag", $"'{m.Tag}' appears twice");
            result[i] = new MusicInfo
            {
                tag = m.Tag,
                volume = check.Fraction(m.Volume, at + ".volume"),
                playAtStart = m.PlayAtStart,
                music = LoadClip(check, clipFolder, m.Clip, at + ".clip"),
            };
        }
        return result;
    }

    static AudioClip LoadClip(ContentCheck check, string folder, string clipName, string field)
    {
        // Clip names come from a content file: a plain name keeps them inside its folder.
        check.FileName(clipName, ".wav", field);
        byte[] bytes;
        try
        {
            bytes = ContentReader.ReadFileBytes(Path.Combine(folder, clipName), clipName, WavFile.MaxFileBytes);
        }
        catch (ContentException e)
        {
            // Rethrown against the list's own field, so the error points to the entry that names
            // the clip. The short problem text gets the clip name in front; without one, the full
            // message is used.
            throw check.Fail(field, e.Problem.Length > 0 ? $"'{clipName}' {e.Problem}" : e.Message);
        }
        try
        {
            // The clip is named after its file without the extension, so "drop.wav" becomes
            // "drop".
            return WavFile.Parse(bytes).ToClip(Path.GetFileNameWithoutExtension(clipName));
        }
        catch (InvalidDataException e)
        {
            throw check.Fail(field, $"'{clipName}' is not a usable sound: {e.Message.TrimEnd('.')}");
        }
    }
}

internal sealed record SoundPackFile(IReadOnlyList<SoundGroupEntry> Groups);

internal sealed record SoundGroupEntry(string Name, IReadOnlyList<SoundEffectEntry> Effects, int MaximumInstances = 10);

/// <summary>
/// MaxPitch is nullable so that BuildPack can tell an omitted value from a written one; a default
/// of 1 would fall below any minPitch above 1.
/// </summary>
internal sealed record SoundEffectEntry(string Clip, float VolumeScale = 1f, float MinPitch = 1f, float? MaxPitch = null);

internal sealed record MusicListFile(IReadOnlyList<MusicEntry> Musics);

internal sealed record MusicEntry(string Tag, string Clip, float Volume = 1f, bool PlayAtStart = false);

[JsonSerializable(typeof(SoundPackFile))]
[JsonSerializable(typeof(MusicListFile))]
internal sealed partial class SoundContentJson : JsonSerializerContext;
