using System.Globalization;
using System.Text;
using Octoblock.Engine;

namespace Octoblock.Game.Services;

/// <summary>
/// Where the analytics and attribution stand-ins send their events: one JSON line each in
/// <c>events.jsonl</c> in the data folder, {"time", "kind", "name", "values"}. The file is capped; when
/// a line would take it past <see cref="MaxBytes"/> it becomes <c>events.1.jsonl</c> (replacing the
/// older one) and a new file starts. Events are a few per game, so each is a plain append. A failure to
/// write is logged once and the game goes on without its events.
/// </summary>
public static class EventLog
{
    public const string FileName = "events.jsonl";
    public const string RotatedFileName = "events.1.jsonl";
    public const long DefaultMaxBytes = 1 << 20;

    static readonly UTF8Encoding Utf8 = new(false);
    static bool _failureLogged;
    static long _size = -1;

    /// <summary>The size at which the file is rotated; tests make it small.</summary>
    public static long MaxBytes { get; set; } = DefaultMaxBytes;

    /// <summary>Clock of the time stamps; tests pin it.</summary>
    public static Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public static string FilePath => DataPaths.Combine(FileName);

    public static void ResetForNewProcess()
    {
        Muted = false;
        _failureLogged = false;
        _size = -1;
        MaxBytes = DefaultMaxBytes;
        UtcNow = static () => DateTime.UtcNow;
    }

    /// <summary>Appends one event. <paramref name="values"/> are written as a JSON object, numbers as numbers.</summary>
    /// <summary>While a replay is watched nothing it plays is an event of the player's.</summary>
    public static bool Muted { get; set; }

    public static void Write(string kind, string name, params (string Key, object Value)[] values)
    {
        if (Muted)
            return;
        var line = Format(UtcNow(), kind, name, values);
        try
        {
            Append(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _size = -1;
            if (_failureLogged)
                return;
            _failureLogged = true;
            Log.Error($"Could not write the event log {FilePath}: {e.Message}; events are not kept from now on");
        }
    }

    internal static string Format(DateTime utc, string kind, string name, (string Key, object Value)[] values)
    {
        var sb = new StringBuilder(96);
        sb.Append("{\"time\":");
        JsonString(sb, utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        sb.Append(",\"kind\":");
        JsonString(sb, kind);
        sb.Append(",\"name\":");
        JsonString(sb, name);
        sb.Append(",\"values\":{");
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0)
                sb.Append(',');
            JsonString(sb, values[i].Key);
            sb.Append(':');
            switch (values[i].Value)
            {
                case int n:
                    sb.Append(n.ToString(CultureInfo.InvariantCulture));
                    break;
                case bool b:
                    sb.Append(b ? "true" : "false");
                    break;
                case var v:
                    JsonString(sb, Convert.ToString(v, CultureInfo.InvariantCulture) ?? "");
                    break;
            }
        }
        sb.Append("}}\n");
        return sb.ToString();
    }

    static void JsonString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case < ' ':
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    static void Append(string line)
    {
        var bytes = Utf8.GetBytes(line);
        var path = FilePath;
        // Only a plain file: a FIFO in its place would hold the game at its first event.
        var stream = RegularFile.OpenAppend(path);
        try
        {
            if (_size < 0 && stream.Length > 0 && LastByte(stream) != '\n')
            {
                // A run killed mid-write left its last line torn: this run's first event starts a line of its own.
                stream.Write("\n"u8);
            }
            _size = stream.Length;
            if (_size > 0 && _size + bytes.Length > MaxBytes)
            {
                stream.Dispose();
                File.Move(path, DataPaths.Combine(RotatedFileName), overwrite: true);
                stream = RegularFile.OpenAppend(path);
                _size = 0;
            }
            stream.Write(bytes);
            _size += bytes.Length;
        }
        finally
        {
            stream.Dispose();
        }
    }

    static int LastByte(FileStream stream)
    {
        stream.Seek(-1, SeekOrigin.End);
        var last = stream.ReadByte();
        stream.Seek(0, SeekOrigin.End);
        return last;
    }
}
