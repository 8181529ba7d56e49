using System.Globalization;

namespace Octoblock.Engine;

/// <summary>
/// Handed to a content file's validation: checks values and builds the one-line error naming the file,
/// the entry and the field. Field paths are written as in the file: <c>words[2].color</c>.
/// </summary>
public sealed class ContentCheck(string file)
{
    /// <summary>The file as named in messages, e.g. <c>content/words/praise-words.json</c>.</summary>
    public string File { get; } = file;

    /// <summary>The error to throw for <paramref name="field"/> (empty: the whole file).</summary>
    public ContentException Fail(string field, string problem) => new(File, field, problem);

    public void Require(bool ok, string field, string problem)
    {
        if (!ok)
            throw Fail(field, problem);
    }

    /// <summary><c>list[index]</c>, or <c>list[index].field</c> when a field is given.</summary>
    public static string At(string list, int index, string? field = null) =>
        field is null ? $"{list}[{index}]" : $"{list}[{index}].{field}";

    public IReadOnlyList<T> NotEmpty<T>(IReadOnlyList<T> list, string field)
    {
        if (list.Count == 0)
            throw Fail(field, "is empty; it must list at least one entry");
        return list;
    }

    public int Range(int value, int min, int max, string field)
    {
        if (value < min || value > max)
            throw Fail(field, $"must be from {min} to {max}, got {value}");
        return value;
    }

    public float Range(float value, float min, float max, string field)
    {
        if (!float.IsFinite(value) || value < min || value > max)
            throw Fail(field, $"must be a number from {F(min)} to {F(max)}, got {F(value)}");
        return value;
    }

    /// <summary>A probability or a share, from 0 to 1.</summary>
    public float Fraction(float value, string field) => Range(value, 0f, 1f, field);

    /// <summary>
    /// The enum member named exactly <paramref name="name"/>. Numbers, other casing, spaces and the
    /// comma-joined flag syntax ("Good, Nice") are refused.
    /// </summary>
    public TEnum Name<TEnum>(string name, string field, string? what = null, bool allowZero = true) where TEnum : struct, Enum
    {
        var known = new List<string>();
        foreach (var value in Enum.GetValues<TEnum>())
        {
            if (!allowZero && Convert.ToInt64(value, CultureInfo.InvariantCulture) == 0)
                continue;
            var candidate = value.ToString();
            if (string.Equals(candidate, name, StringComparison.Ordinal))
                return value;
            known.Add(candidate);
        }
        throw Fail(field, $"'{name}' is not {Article(what ?? typeof(TEnum).Name)} (known: {string.Join(", ", known)})");
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA", nothing looser.</summary>
    public Color Colour(string text, string field)
    {
        if (!Color.TryParseHex(text, out var c))
            throw Fail(field, $"'{text}' is not a colour written #RRGGBB or #RRGGBBAA");
        return c;
    }

    /// <summary>
    /// A plain file name inside the content file's folder: letters, digits, '_', '-' and '.', not
    /// starting with a dot, ending in <paramref name="extension"/>. No folders, no escapes out of the folder.
    /// </summary>
    public string FileName(string name, string extension, string field)
    {
        var ok = name.Length is > 0 and <= 128 && name[0] != '.'
            && name.EndsWith(extension, StringComparison.Ordinal) && name.Length > extension.Length;
        foreach (var c in name)
            ok &= char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.';
        if (!ok)
            throw Fail(field, $"'{name}' is not a plain {extension} file name (letters, digits, '_', '-', '.')");
        return name;
    }

    /// <summary>Text a player may see or a log may print: no control characters, no broken surrogate pairs.</summary>
    public string Text(string text, string field, int maxLength = 4096)
    {
        if (text.Length > maxLength)
            throw Fail(field, $"is {text.Length} characters long, more than {maxLength}");
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsControl(c) || char.IsSurrogate(c))
                throw Fail(field, $"holds the control or broken character U+{(int)c:X4} at {i}");
        }
        return text;
    }

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    static string Article(string typeName) => ("aeiouAEIOU".Contains(typeName[0], StringComparison.Ordinal) ? "an " : "a ") + typeName;
}
