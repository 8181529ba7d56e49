using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Octoblock.Engine;

/// <summary>Reads one member value; false when the token is not of the wanted kind.</summary>
public delegate bool JsonValueReader<T>(ref Utf8JsonReader reader, out T value);

/// <summary>Reads one whole JSON value from the reader's start; false, with a reason, when it is not what is wanted.</summary>
public delegate bool JsonBodyReader(ref Utf8JsonReader reader, out string reason);

/// <summary>
/// Strict readers for the flat string-keyed JSON objects the save files hold. Anything that is not
/// exactly such an object (a null, a nested value, a number out of range, a float that is not finite,
/// trailing text) is refused with a reason rather than coerced.
/// </summary>
public static class JsonTables
{
    static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    public static readonly JsonValueReader<int> Int32Value = ReadInt32;
    public static readonly JsonValueReader<float> FiniteSingleValue = ReadFiniteSingle;
    public static readonly JsonValueReader<string> StringValue = ReadString;

    public static bool TryReadInts(ReadOnlySpan<byte> utf8, out OrderedDictionary<string, int> table, out string reason) =>
        TryReadObject(utf8, Int32Value, "a 32-bit integer", out table, out reason);

    public static bool TryReadFloats(ReadOnlySpan<byte> utf8, out OrderedDictionary<string, float> table, out string reason) =>
        TryReadObject(utf8, FiniteSingleValue, "a finite 32-bit float", out table, out reason);

    public static bool TryReadStrings(ReadOnlySpan<byte> utf8, out OrderedDictionary<string, string> table, out string reason) =>
        TryReadObject(utf8, StringValue, "a string", out table, out reason);

    /// <summary>
    /// Reads a JSON object whose every member value <paramref name="readValue"/> accepts, keeping file order.
    /// A repeated key keeps its first place and its last value.
    /// </summary>
    public static bool TryReadObject<T>(ReadOnlySpan<byte> utf8, JsonValueReader<T> readValue, string valueKind,
        out OrderedDictionary<string, T> table, out string reason)
    {
        var read = new OrderedDictionary<string, T>();
        var ok = TryRead(utf8, "object", (ref Utf8JsonReader reader, out string why) =>
        {
            if (!reader.Read())
            {
                why = "the file is empty";
                return false;
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                why = "not a JSON object but " + reader.TokenType;
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                if (!reader.Read() || !readValue(ref reader, out var value))
                {
                    why = $"the value of {Quote(key)} at byte {reader.TokenStartIndex} is not {valueKind}";
                    return false;
                }
                read[key] = value;
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.CurrentDepth != 0)
            {
                why = "the object does not close";
                return false;
            }
            why = "";
            return true;
        }, out reason);
        table = read;
        return ok;
    }

    /// <summary>
    /// The strict frame of every save-file reader: comments, trailing commas and text after the value
    /// are refused, and the reader's own errors (bad JSON, invalid UTF-8, a lone surrogate) become the
    /// reason instead of an exception. <paramref name="what"/> names the value in "text after the …".
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> utf8, string what, JsonBodyReader readBody, out string reason)
    {
        // Editors on some systems add a byte-order mark; it carries no meaning.
        if (utf8.StartsWith(Bom))
            utf8 = utf8[Bom.Length..];
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
        });
        try
        {
            if (!readBody(ref reader, out reason))
                return false;
            if (reader.Read())
            {
                reason = "text after the " + what;
                return false;
            }
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            // Invalid UTF-8 or a lone surrogate inside a string.
            reason = e.Message;
            return false;
        }
        reason = "";
        return true;
    }

    static bool ReadInt32(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value);
    }

    static bool ReadFiniteSingle(ref Utf8JsonReader reader, out float value)
    {
        value = 0;
        return reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out value) && float.IsFinite(value);
    }

    static bool ReadString(ref Utf8JsonReader reader, out string value)
    {
        value = "";
        if (reader.TokenType != JsonTokenType.String)
            return false;
        value = reader.GetString()!;
        return true;
    }

    /// <summary>A key as it may appear in a log line: quoted, short, without control characters.</summary>
    public static string Quote(string key)
    {
        const int MaxShown = 40;
        var sb = new StringBuilder(Math.Min(key.Length, MaxShown) + 5);
        sb.Append('"');
        for (var i = 0; i < key.Length && i < MaxShown; i++)
            sb.Append(char.IsControl(key[i]) ? '?' : key[i]);
        if (key.Length > MaxShown)
            sb.Append('…');
        sb.Append('"');
        return sb.ToString();
    }
}

/// <summary>
/// Writes a flat JSON object in the save files' layout: "{", one member a line indented by two blanks
/// as <c>"key": value</c>, comma at line end, "}" on the last line, LF line ends, no line end after the
/// closing brace, and an empty object as "{}". One writer is reused for every save of its table.
/// </summary>
public sealed class JsonTableWriter
{
    readonly ArrayBufferWriter<byte> _buffer;
    int _members;

    public JsonTableWriter(int initialCapacity = 4096) => _buffer = new ArrayBufferWriter<byte>(initialCapacity);

    public void Begin()
    {
        _buffer.ResetWrittenCount();
        _members = 0;
        Append((byte)'{');
    }

    public void Add(string key, int value)
    {
        Key(key);
        var span = _buffer.GetSpan(11);
        value.TryFormat(span, out var written, default, CultureInfo.InvariantCulture);
        _buffer.Advance(written);
    }

    /// <summary>Shortest text that reads back to the same float, with ".0" when it would look like an integer.</summary>
    public void Add(string key, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "JSON has no non-finite numbers");
        Key(key);
        var span = _buffer.GetSpan(32);
        value.TryFormat(span, out var written, default, CultureInfo.InvariantCulture);
        var text = span[..written];
        var looksIntegral = text.IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0;
        _buffer.Advance(written);
        if (looksIntegral)
            Append(".0"u8);
    }

    public void Add(string key, string value)
    {
        Key(key);
        WriteString(value);
    }

    /// <summary>The finished text; valid until the next <see cref="Begin"/>.</summary>
    public ReadOnlySpan<byte> End()
    {
        if (_members > 0)
            Append((byte)'\n');
        Append((byte)'}');
        return _buffer.WrittenSpan;
    }

    void Key(string key)
    {
        Append(_members == 0 ? "\n  "u8 : ",\n  "u8);
        _members++;
        WriteString(key);
        Append(": "u8);
    }

    /// <summary>A JSON string: quote, backslash and control characters escaped, the rest as UTF-8.</summary>
    void WriteString(string s)
    {
        Append((byte)'"');
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c >= 0x20 && c != '"' && c != '\\')
                continue;
            WriteUtf8(s.AsSpan(start, i - start));
            WriteEscape(c);
            start = i + 1;
        }
        WriteUtf8(s.AsSpan(start));
        Append((byte)'"');
    }

    void WriteEscape(char c)
    {
        switch (c)
        {
            case '"': Append("\\\""u8); break;
            case '\\': Append("\\\\"u8); break;
            case '\b': Append("\\b"u8); break;
            case '\f': Append("\\f"u8); break;
            case '\n': Append("\\n"u8); break;
            case '\r': Append("\\r"u8); break;
            case '\t': Append("\\t"u8); break;
            default:
                Append("\\u00"u8);
                Append((byte)"0123456789abcdef"[c >> 4]);
                Append((byte)"0123456789abcdef"[c & 0xF]);
                break;
        }
    }

    // Escapes split the text only at ASCII characters, so a surrogate pair is never cut; a lone
    // surrogate becomes U+FFFD, which keeps the file readable.
    void WriteUtf8(ReadOnlySpan<char> chars)
    {
        if (chars.IsEmpty)
            return;
        var span = _buffer.GetSpan(Encoding.UTF8.GetMaxByteCount(chars.Length));
        _buffer.Advance(Encoding.UTF8.GetBytes(chars, span));
    }

    void Append(byte b)
    {
        _buffer.GetSpan(1)[0] = b;
        _buffer.Advance(1);
    }

    void Append(ReadOnlySpan<byte> bytes) => _buffer.Write(bytes);
}
