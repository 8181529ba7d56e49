using System.Text.Json;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// Reads the authored sound pack and music list from content/. Loaded once per process: the players
/// that use them outlive scene reloads, so reloading the files would only cost time.
/// </summary>
public static class SoundContent
{
    public const string SoundPackFile = "soundpack.json";
    public const string MusicFile = "music.json";

    static SoundPackSO? _pack;
    static MusicInfo[]? _musics;

    public static SoundPackSO LoadSoundPack() => _pack ??= ReadSoundPack(ContentPaths.Combine("sounds", SoundPackFile));

    public static MusicInfo[] LoadMusics() => _musics ??= ReadMusics(ContentPaths.Combine("music", MusicFile));

    public static void ResetForNewProcess()
    {
        _pack = null;
        _musics = null;
    }

    /// <summary>A pack with every group the file names; a clip that cannot be read is logged and left out.</summary>
    public static SoundPackSO ReadSoundPack(string path)
    {
        var pack = new SoundPackSO();
        var root = ReadRoot(path, "groups");
        if (root is not JsonElement groups)
            return pack;
        var folder = Path.GetDirectoryName(path)!;
        foreach (var g in groups.EnumerateArray())
        {
            if (g.ValueKind != JsonValueKind.Object || !TryString(g, "name", out var name) || name.Length == 0)
            {
                Log.Error($"{path}: a group has no name; skipped");
                continue;
            }
            if (pack.Find(name) is not null)
            {
                Log.Error($"{path}: group {name} appears twice; the first is used");
                continue;
            }
            var group = pack.AddNewEmptyGroup();
            group.name = name;
            group.maximumInstances = TryInt(g, "maximumInstances", out var max) && max > 0 ? max : 10;
            if (!g.TryGetProperty("effects", out var effects) || effects.ValueKind != JsonValueKind.Array)
                continue;
            foreach (var e in effects.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !TryString(e, "clip", out var clipName))
                {
                    Log.Error($"{path}: an effect of {name} names no clip; skipped");
                    continue;
                }
                var clip = LoadClip(folder, clipName, path);
                if (clip is null)
                    continue;
                var effect = group.AddNewEffect();
                effect.audioClip = clip;
                effect.volumeScale = TryFloat(e, "volumeScale", out var v) ? Math.Clamp(v, 0f, 4f) : 1f;
                effect.minPitch = TryFloat(e, "minPitch", out var lo) && lo > 0f ? lo : 1f;
                effect.maxPitch = TryFloat(e, "maxPitch", out var hi) && hi >= effect.minPitch ? hi : effect.minPitch;
            }
        }
        return pack;
    }

    public static MusicInfo[] ReadMusics(string path)
    {
        var root = ReadRoot(path, "musics");
        if (root is not JsonElement list)
            return [];
        var folder = Path.GetDirectoryName(path)!;
        var result = new List<MusicInfo>();
        foreach (var m in list.EnumerateArray())
        {
            if (m.ValueKind != JsonValueKind.Object)
                continue;
            var info = new MusicInfo
            {
                tag = TryString(m, "tag", out var tag) ? tag : null,
                volume = TryFloat(m, "volume", out var v) ? Math.Clamp(v, 0f, 1f) : 1f,
                playAtStart = m.TryGetProperty("playAtStart", out var p) && p.ValueKind == JsonValueKind.True,
            };
            // A track whose clip is missing stays in the list so the music system reports it.
            if (TryString(m, "clip", out var clipName))
                info.music = LoadClip(folder, clipName, path);
            result.Add(info);
        }
        return [.. result];
    }

    static JsonElement? ReadRoot(string path, string listName)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(listName, out var list)
                && list.ValueKind == JsonValueKind.Array)
                return list.Clone();
            Log.Error($"{path}: expected an object with a \"{listName}\" list; no sounds loaded");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"{path}: cannot be read ({e.Message}); no sounds loaded");
        }
        return null;
    }

    static AudioClip? LoadClip(string folder, string clipName, string listPath)
    {
        // Clip names come from a content file; keep them inside its folder.
        var full = Path.GetFullPath(Path.Combine(folder, clipName));
        if (!full.StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"{listPath}: clip {clipName} lies outside its folder; skipped");
            return null;
        }
        try
        {
            return WavFile.Load(full).ToClip(Path.GetFileNameWithoutExtension(clipName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Log.Error($"{listPath}: clip {clipName} cannot be read ({e.Message}); skipped");
            return null;
        }
    }

    static bool TryString(JsonElement o, string name, out string value)
    {
        value = "";
        if (!o.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.String)
            return false;
        value = p.GetString()!;
        return true;
    }

    static bool TryInt(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }

    static bool TryFloat(JsonElement o, string name, out float value)
    {
        value = 0f;
        if (!o.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.Number || !p.TryGetSingle(out value))
            return false;
        return float.IsFinite(value);
    }
}
