using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace Octoblock.Engine;

/// <summary>
/// The one way authored content is read. A file is read as bytes (size-capped), checked to be UTF-8,
/// deserialised strictly into source-generated records (unknown, repeated, missing required and null
/// members are refused; no comments, trailing commas or numbers in quotes), then checked by the
/// caller's validation. Whatever goes wrong ends as one <see cref="ContentException"/> naming the file,
/// the entry and the field; no other exception leaves for any bytes in the file.
/// </summary>
public static class ContentReader
{
    /// <summary>Authored files are a few kilobytes; anything this large is not one of them.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    /// <summary>
    /// Options for a content <see cref="JsonSerializerContext"/>: pass a fresh instance to its constructor,
    /// e.g. <c>new MyContentJson(ContentReader.CreateOptions())</c>. Member names are camelCase unless a
    /// record names its field with <see cref="JsonPropertyNameAttribute"/>.
    /// </summary>
    public static JsonSerializerOptions CreateOptions() => new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 32,
    };

    /// <summary>How a file under the content folder is named in messages: <c>content/</c> and the path with forward slashes.</summary>
    public static string DisplayName(string relativePath) => "content/" + relativePath.Replace('\\', '/');

    /// <summary>Reads <paramref name="relativePath"/> (under the content folder) and checks it with <paramref name="validate"/>.</summary>
    public static T Read<T>(string relativePath, JsonTypeInfo<T> type, Action<T, ContentCheck>? validate = null, long maxBytes = DefaultMaxBytes) =>
        Parse(ReadBytes(relativePath, maxBytes), DisplayName(relativePath), type, validate);

    /// <summary>Reads <paramref name="relativePath"/> and turns the checked records into what the game uses.</summary>
    public static TResult Read<T, TResult>(string relativePath, JsonTypeInfo<T> type, Func<T, ContentCheck, TResult> build, long maxBytes = DefaultMaxBytes) =>
        Parse(ReadBytes(relativePath, maxBytes), DisplayName(relativePath), type, build);

    /// <summary>Like <see cref="Read{T, TResult}(string, JsonTypeInfo{T}, Func{T, ContentCheck, TResult}, long)"/> for a file anywhere, named <paramref name="displayName"/> in messages.</summary>
    public static TResult ReadFile<T, TResult>(string path, string displayName, JsonTypeInfo<T> type, Func<T, ContentCheck, TResult> build, long maxBytes = DefaultMaxBytes) =>
        Parse(ReadFileBytes(path, displayName, maxBytes), displayName, type, build);

    public static T Parse<T>(ReadOnlySpan<byte> utf8, string displayName, JsonTypeInfo<T> type, Action<T, ContentCheck>? validate = null) =>
        Parse(utf8, displayName, type, (value, check) =>
        {
            validate?.Invoke(value, check);
            return value;
        });

    /// <summary>Deserialises and builds; every failure is a <see cref="ContentException"/> naming <paramref name="displayName"/>.</summary>
    public static TResult Parse<T, TResult>(ReadOnlySpan<byte> utf8, string displayName, JsonTypeInfo<T> type, Func<T, ContentCheck, TResult> build)
    {
        RequireStrict(type);
        // Editors on some systems add a byte-order mark; it carries no meaning.
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            utf8 = utf8[3..];
        if (utf8.IsEmpty)
            throw new ContentException(displayName, "", "is empty");
        if (!Utf8.IsValid(utf8))
            throw new ContentException(displayName, "", $"is not UTF-8 text (bad byte sequence at byte {FirstInvalidUtf8(utf8)})");

        RefuseNulls(utf8, displayName);
        T? value;
        try
        {
            value = JsonSerializer.Deserialize(utf8, type);
        }
        catch (JsonException e)
        {
            throw JsonProblem(displayName, e, type);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException or NotSupportedException)
        {
            // The reader throws these for lone surrogate escapes and similar; they are still just bad text.
            throw new ContentException(displayName, "", "is not valid content JSON: " + Clean(e.Message));
        }
        if (value is null)
            throw new ContentException(displayName, "", "must hold a JSON object, not null");
        return build(value, new ContentCheck(displayName));
    }

    /// <summary>
    /// No content field or list entry is ever null; refusing every null token here also covers list
    /// entries, which nullable annotations do not reach. Numbers beyond a float's range are refused too. Syntax errors are left to the deserialiser, which names their place.
    /// </summary>
    static void RefuseNulls(ReadOnlySpan<byte> utf8, string displayName)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 32 });
        // Per open container: the index of the next array entry (-1 in an object) and the last member name.
        var path = new List<(int Index, string Member)>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        if (path.Count > 0)
                            path[^1] = (-1, reader.GetString() ?? "");
                        continue;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        Advance(path);
                        path.Add((reader.TokenType == JsonTokenType.StartArray ? 0 : -1, ""));
                        continue;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        path.RemoveAt(path.Count - 1);
                        continue;
                    case JsonTokenType.Null:
                        Advance(path);
                        throw new ContentException(displayName, PathText(path), "must not be null");
                    case JsonTokenType.Number:
                        Advance(path);
                        // A number too large for a float would silently become infinity.
                        if (!reader.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                            throw new ContentException(displayName, PathText(path), $"{Encoding.UTF8.GetString(reader.ValueSpan)} is too large a number");
                        continue;
                    default:
                        Advance(path);
                        continue;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Bad syntax or text: the deserialiser reports it with its place.
        }

        static void Advance(List<(int Index, string Member)> path)
        {
            // Called before a value; inside an array it moves to that value's index.
            if (path.Count > 0 && path[^1].Index >= 0)
                path[^1] = (path[^1].Index + 1, "");
        }

        static string PathText(List<(int Index, string Member)> path)
        {
            var b = new System.Text.StringBuilder();
            for (var i = 0; i < path.Count; i++)
            {
                var (index, member) = path[i];
                // The last value of an array was counted when it began.
                if (index > 0)
                    b.Append('[').Append(index - 1).Append(']');
                else if (member.Length > 0)
                    b.Append(b.Length > 0 ? "." : "").Append(member);
            }
            return b.ToString();
        }
    }

    /// <summary>The bytes of a file under the content folder (fonts, sounds), refused with a <see cref="ContentException"/> when missing or oversized.</summary>
    public static byte[] ReadBytes(string relativePath, long maxBytes = DefaultMaxBytes) =>
        ReadFileBytes(ContentPaths.Combine(relativePath), DisplayName(relativePath), maxBytes);

    public static byte[] ReadFileBytes(string path, string displayName, long maxBytes = DefaultMaxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                if (Directory.Exists(path))
                    throw new ContentException(displayName, "", "is a folder, not a file");
                var root = ContentPaths.Root;
                throw new ContentException(displayName, "", Directory.Exists(root)
                    ? $"file not found ({Path.GetFullPath(path)})"
                    : $"file not found: the content folder {Path.GetFullPath(root)} is missing (it belongs beside the program)");
            }
            // A pipe or device reports no length; refusing empty files before opening also keeps such a thing from blocking the start.
            if (info.Length == 0)
                throw new ContentException(displayName, "", "is empty (or not a regular file)");
            if (info.Length > maxBytes)
                throw new ContentException(displayName, "", $"is {info.Length} bytes, more than such a file can be ({maxBytes})");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var bytes = new byte[info.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ContentException(displayName, "", "cannot be read: " + Clean(e.Message));
        }
    }

    /// <summary>True when the options refuse what content must refuse; a context built without <see cref="CreateOptions"/> is a programming error.</summary>
    public static bool IsStrict(JsonSerializerOptions o) =>
        o.UnmappedMemberHandling == JsonUnmappedMemberHandling.Disallow
        && !o.AllowDuplicateProperties
        && o.RespectNullableAnnotations
        && o.RespectRequiredConstructorParameters
        && o.NumberHandling == JsonNumberHandling.Strict
        && o.ReadCommentHandling == JsonCommentHandling.Disallow
        && !o.AllowTrailingCommas
        && !o.PropertyNameCaseInsensitive;

    static void RequireStrict<T>(JsonTypeInfo<T> type)
    {
        if (!IsStrict(type.Options))
            throw new ArgumentException($"{typeof(T).Name} comes from a context not made with ContentReader.CreateOptions(); content must be read strictly.", nameof(type));
    }

    static ContentException JsonProblem(string displayName, JsonException e, JsonTypeInfo root)
    {
        var field = FieldOf(e.Path);
        var where = e.LineNumber is long line ? $" (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})" : "";
        var m = e.Message;
        // A syntax error's path is only where the parser had got to; the line and column say more.
        if (e.InnerException?.GetType().Name == "JsonReaderException")
            return new ContentException(displayName, "", "is not valid JSON: " + Clean(m) + where);
        if (m.Contains("missing required properties", StringComparison.Ordinal))
        {
            var names = m.IndexOf("including: ", StringComparison.Ordinal) is var i and >= 0 ? m[(i + 11)..].TrimEnd('.').Replace("'", "", StringComparison.Ordinal) : "";
            var first = names.Split(',')[0].Trim();
            return first.Length > 0
                ? new ContentException(displayName, field.Length == 0 ? first : field + "." + first, "is missing; it is required")
                : new ContentException(displayName, field, "is missing a required field");
        }
        return new ContentException(displayName, field, Describe(e, KindAt(root, field)) + where);
    }

    /// <summary>"$.words[2].color" and "$['odd name']" become "words[2].color" and "odd name".</summary>
    internal static string FieldOf(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$")
            return "";
        var p = jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..]
            : jsonPath.StartsWith('$') ? jsonPath[1..] : jsonPath;
        return p.Replace("['", ".", StringComparison.Ordinal).Replace("']", "", StringComparison.Ordinal).TrimStart('.');
    }

    static string Describe(JsonException e, string? wanted)
    {
        var m = e.Message;
        if (m.Contains("could not be mapped to any .NET member", StringComparison.Ordinal))
            return "is not a known field";
        if (m.Contains("Duplicate", StringComparison.OrdinalIgnoreCase))
            return "appears twice";
        if (m.Contains("null", StringComparison.OrdinalIgnoreCase) && m.Contains("nullab", StringComparison.OrdinalIgnoreCase))
            return "must not be null";
        if (m.Contains("maximum configured depth", StringComparison.Ordinal))
            return "is nested too deeply";
        if (e.InnerException is InvalidOperationException inner)
        {
            var im = inner.Message;
            if (im.Contains("surrogate", StringComparison.OrdinalIgnoreCase) || im.Contains("invalid UTF", StringComparison.OrdinalIgnoreCase))
                return "holds a broken character escape (a lone \\uD800-\\uDFFF surrogate)";
            // "Cannot get the value of a token type 'Number' as a string."
            if (Between(im, "token type '", "'") is { } token && wanted is not null)
                return $"must be {wanted}, not {TokenWord(token)}";
        }
        if (wanted is not null)
            return "must be " + wanted;
        return "cannot be read: " + Clean(m);
    }

    static string? Between(string s, string before, string after)
    {
        var a = s.IndexOf(before, StringComparison.Ordinal);
        if (a < 0)
            return null;
        a += before.Length;
        var b = s.IndexOf(after, a, StringComparison.Ordinal);
        return b < 0 ? null : s[a..b];
    }

    static string TokenWord(string token) => token switch
    {
        "Number" => "a number",
        "String" => "text",
        "True" or "False" => "true or false",
        "StartArray" => "a list",
        "StartObject" => "an object",
        "Null" => "null",
        _ => token,
    };

    /// <summary>What the record expects at <paramref name="field"/> ("words[2].color"), in a player's words; null when the path leads nowhere.</summary>
    static string? KindAt(JsonTypeInfo root, string field)
    {
        var current = root;
        try
        {
            foreach (var segment in field.Replace("[", ".[", StringComparison.Ordinal).Split('.', StringSplitOptions.RemoveEmptyEntries))
            {
                Type next;
                if (segment.StartsWith('['))
                {
                    if (current.ElementType is not { } element)
                        return null;
                    next = element;
                }
                else
                {
                    var property = current.Properties.FirstOrDefault(p => p.Name == segment);
                    if (property is null)
                        return null;
                    next = property.PropertyType;
                }
                current = root.Options.GetTypeInfo(Nullable.GetUnderlyingType(next) ?? next);
            }
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
        var t = current.Type;
        if (t == typeof(int))
            return "a whole number from -2147483648 to 2147483647";
        if (t == typeof(long) || t == typeof(short) || t == typeof(byte))
            return "a whole number";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
            return "a number";
        if (t == typeof(string))
            return "text in quotes";
        if (t == typeof(bool))
            return "true or false";
        return current.Kind switch
        {
            JsonTypeInfoKind.Enumerable => "a list",
            JsonTypeInfoKind.Dictionary or JsonTypeInfoKind.Object => "an object",
            _ => null,
        };
    }

    static string Clean(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var s = (cut >= 0 ? message[..cut] : message).Trim();
        return ContentException.OneLine(s.TrimEnd('.'));
    }

    static int FirstInvalidUtf8(ReadOnlySpan<byte> utf8)
    {
        var at = 0;
        while (at < utf8.Length && System.Text.Rune.DecodeFromUtf8(utf8[at..], out _, out var used) == System.Buffers.OperationStatus.Done)
            at += used;
        return at;
    }
}
