using System.Globalization;
using System.Reflection;
using System.Text;

namespace Octoblock.Engine;

/// <summary>One declared option; <see cref="CommandLine.Parse{T}"/> hands back its value.</summary>
public sealed class CommandLineOption<T>
{
    internal CommandLineOption(string name, string? alias, string? valueName, string help, T absent, Func<string, (T Value, string? Problem)>? parse, bool repeatable, object? bare = null)
    {
        Name = name;
        Alias = alias;
        ValueName = valueName;
        Help = help;
        Absent = absent;
        ParseValue = parse;
        Repeatable = repeatable;
        Bare = bare;
    }

    public string Name { get; }
    public string? Alias { get; }

    /// <summary>Null for a flag, which takes no value.</summary>
    public string? ValueName { get; }

    public string Help { get; }
    internal T Absent { get; }
    internal Func<string, (T Value, string? Problem)>? ParseValue { get; }
    internal bool Repeatable { get; }

    /// <summary>For an option whose value is optional: what it means given without one.</summary>
    internal object? Bare { get; }
}

/// <summary>What the arguments asked for: options to run with, or an error, help or the version to print.</summary>
public sealed class CommandLineResult<T> where T : class
{
    internal CommandLineResult(T? options, string? error, string? output, string program)
    {
        Options = options;
        Error = error;
        Output = output;
        _program = program;
    }

    readonly string _program;

    /// <summary>The options, when the program should run.</summary>
    public T? Options { get; }

    /// <summary>One line saying what was wrong, or null.</summary>
    public string? Error { get; }

    /// <summary>Help or version text to print instead of running, or null.</summary>
    public string? Output { get; }

    /// <summary>
    /// Prints the error (exit code 2) or the help or version text (exit code 0) and returns that code;
    /// null when the program should go on with <see cref="Options"/>.
    /// </summary>
    public int? Finish(TextWriter output, TextWriter error)
    {
        if (Error is not null)
        {
            error.WriteLine($"{_program}: {Error}");
            error.WriteLine("Run with --help to see the options.");
            return CommandLine.ExitUsage;
        }
        if (Output is not null)
        {
            output.Write(Output);
            return 0;
        }
        return null;
    }
}

/// <summary>
/// The command line of the game's programs: GNU-style long options (<c>--name value</c> or
/// <c>--name=value</c>), a few short aliases, <c>--help</c> and <c>--version</c> built in. A value is
/// never taken from a token that is itself an option (<c>--data-dir --seed 3</c> is an error, not a
/// folder named "--seed"); unknown options, stray arguments, missing or bad values and a single-valued
/// option given twice are each one line of error, and the programs exit with code 2 on them.
/// </summary>
public sealed class CommandLine(string program, string summary)
{
    public const int ExitUsage = 2;

    readonly List<Entry> _entries = [];

    sealed record Entry(string Name, string? Alias, string? ValueName, string Help, bool Repeatable, Func<string, (object? Value, string? Problem)>? Parse, object? Absent, object? Bare);

    /// <summary>An option without a value; true when given.</summary>
    public CommandLineOption<bool> Flag(string name, string help, string? alias = null) =>
        Add(new CommandLineOption<bool>(name, alias, null, help, false, null, false));

    /// <summary>Any non-empty text (a path, a name); null when not given.</summary>
    public CommandLineOption<string?> Text(string name, string valueName, string help, string? alias = null) =>
        Add(new CommandLineOption<string?>(name, alias, valueName, help, null, v => (v, null), false));

    /// <summary>Text that may be left out: alone it is ""; its value is the next argument unless that is an option, or after '='. Null when not given.</summary>
    public CommandLineOption<string?> OptionalText(string name, string valueName, string help) =>
        Add(new CommandLineOption<string?>(name, null, valueName, help, null, v => (v, null), false, bare: ""));

    /// <summary>Texts from every time the option is given (<c>-c a -c b</c>, or <c>-c a b</c>); empty when not given.</summary>
    public CommandLineOption<IReadOnlyList<string>> Texts(string name, string valueName, string help, string? alias = null) =>
        Add(new CommandLineOption<IReadOnlyList<string>>(name, alias, valueName, help, [], v => ([v], null), true));

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; null when not given.</summary>
    public CommandLineOption<int?> Int(string name, string valueName, string help, int min = int.MinValue, int max = int.MaxValue, string? alias = null)
    {
        var expected = (min, max) switch
        {
            (int.MinValue, int.MaxValue) => "a whole number",
            (_, int.MaxValue) => $"a whole number of at least {min}",
            _ => $"a whole number from {min} to {max}",
        };
        return Add(new CommandLineOption<int?>(name, alias, valueName, help, null, v =>
            int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
                ? (n, null)
                : (null, expected), false));
    }

    /// <summary>One of a few names; null when not given.</summary>
    public CommandLineOption<TValue?> Choice<TValue>(string name, string valueName, string help, params (string Name, TValue Value)[] choices) where TValue : struct
    {
        return Add(new CommandLineOption<TValue?>(name, null, valueName, help, null, ReadChoice(choices), false));
    }

    /// <summary>
    /// One of a few names, or <paramref name="bare"/> when the option is given alone; the value only ever
    /// comes after '=' (<c>--name=value</c>), so the next argument is never taken for it. Null when not given.
    /// </summary>
    public CommandLineOption<TValue?> OptionalChoice<TValue>(string name, string valueName, string help, TValue bare, params (string Name, TValue Value)[] choices) where TValue : struct
    {
        return Add(new CommandLineOption<TValue?>(name, null, valueName, help, null, ReadChoice(choices), false, bare));
    }

    static Func<string, (TValue?, string?)> ReadChoice<TValue>((string Name, TValue Value)[] choices) where TValue : struct
    {
        var names = string.Join(", ", choices.Select(c => c.Name));
        return v =>
        {
            foreach (var (n, value) in choices)
            {
                if (n == v)
                    return (value, null);
            }
            return (null, "one of " + names);
        };
    }

    /// <summary>A value of the program's own kind: <paramref name="tryParse"/> reads it, <paramref name="expected"/> says what it should look like.</summary>
    public CommandLineOption<TValue?> Value<TValue>(string name, string valueName, string help, TryParse<TValue> tryParse, string expected) where TValue : struct =>
        Add(new CommandLineOption<TValue?>(name, null, valueName, help, null, v => tryParse(v, out var value) ? (value, null) : (null, expected), false));

    public delegate bool TryParse<TValue>(string text, out TValue value);

    CommandLineOption<TOption> Add<TOption>(CommandLineOption<TOption> option)
    {
        if (!option.Name.StartsWith("--", StringComparison.Ordinal) || _entries.Exists(e => e.Name == option.Name || (option.Alias is not null && e.Alias == option.Alias)))
            throw new ArgumentException($"Option {option.Name} is declared twice or is not a --long name.", nameof(option));
        var parse = option.ParseValue;
        _entries.Add(new Entry(option.Name, option.Alias, option.ValueName, option.Help, option.Repeatable,
            parse is null ? null : v =>
            {
                var (value, problem) = parse(v);
                return (value, problem);
            }, option.Absent, option.Bare));
        return option;
    }

    /// <summary>Reads <paramref name="args"/>; <paramref name="build"/> makes the program's options from the values.</summary>
    public CommandLineResult<T> Parse<T>(IReadOnlyList<string> args, Func<Values, T> build) where T : class
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h" or "-?")
                return new CommandLineResult<T>(null, null, HelpText(), program);
            if (arg == "--version")
                return new CommandLineResult<T>(null, null, $"{program} {Version()}{Environment.NewLine}", program);

            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            var entry = _entries.Find(e => e.Name == arg || e.Alias == arg);
            if (entry is null)
                return Fail<T>(LooksLikeOption(arg) ? $"Unknown option '{Shown(args[i])}'." : $"Unexpected argument '{Shown(args[i])}' (every value follows its option).");

            // An optional text takes the next argument when that is no option (the program has no bare arguments).
            if (entry.Bare is "" && inline is null && i + 1 < args.Count && !LooksLikeOption(args[i + 1]))
                inline = args[++i];
            if (entry.Bare is not null && inline is null)
            {
                if (!values.TryAdd(entry.Name, entry.Bare))
                    return Fail<T>($"{entry.Name} is given twice.");
                continue;
            }
            if (entry.Parse is null)
            {
                if (inline is not null)
                    return Fail<T>($"{entry.Name} takes no value.");
                values[entry.Name] = true;
                continue;
            }

            var value = inline ?? (i + 1 < args.Count && !LooksLikeOption(args[i + 1]) ? args[++i] : null);
            if (string.IsNullOrWhiteSpace(value))
                return Fail<T>($"{entry.Name} needs a value ({entry.ValueName}).");
            if (value.Any(char.IsControl))
                return Fail<T>($"{entry.Name} does not take control characters in its value.");
            var (parsed, problem) = entry.Parse(value);
            if (problem is not null)
                return Fail<T>($"{entry.Name} needs {problem}, not '{Shown(value)}'.");
            if (entry.Repeatable)
            {
                var list = values.TryGetValue(entry.Name, out var existing) ? (List<string>)existing! : [];
                list.AddRange((IReadOnlyList<string>)parsed!);
                // The values after it, up to the next option, belong to it too.
                while (inline is null && i + 1 < args.Count && !LooksLikeOption(args[i + 1]) && !string.IsNullOrWhiteSpace(args[i + 1]))
                    list.AddRange((IReadOnlyList<string>)entry.Parse(args[++i]).Value!);
                values[entry.Name] = list;
            }
            else if (!values.TryAdd(entry.Name, parsed))
            {
                return Fail<T>($"{entry.Name} is given twice.");
            }
        }
        return new CommandLineResult<T>(build(new Values(values)), null, null, program);

        CommandLineResult<T> Fail<TResult>(string error) => new(null, error, null, program);
    }

    /// <summary>The values read, by option.</summary>
    public sealed class Values
    {
        readonly Dictionary<string, object?> _values;

        internal Values(Dictionary<string, object?> values) => _values = values;

        public TOption Get<TOption>(CommandLineOption<TOption> option) =>
            _values.TryGetValue(option.Name, out var v) ? (TOption)v! : option.Absent;

        public bool Has<TOption>(CommandLineOption<TOption> option) => _values.ContainsKey(option.Name);
    }

    /// <summary>The help text: usage, the summary and one line (or more) per option.</summary>
    public string HelpText()
    {
        var rows = _entries.Select(e => (Left: (e.Alias is null ? "" : e.Alias + ", ") + e.Name + (e.ValueName is null ? "" : e.Bare is null ? " " + e.ValueName : "[=" + e.ValueName + "]"), e.Help)).ToList();
        rows.Add(("--version", "print the version and exit"));
        rows.Add(("-h, --help", "show this text"));
        var width = rows.Max(r => r.Left.Length) + 3;
        var b = new StringBuilder();
        b.AppendLine($"Usage: {program} [options]").AppendLine().AppendLine(summary).AppendLine();
        foreach (var (left, help) in rows)
        {
            var lines = help.Split('\n');
            b.Append("  ").Append(left.PadRight(width)).AppendLine(lines[0]);
            foreach (var more in lines.Skip(1))
                b.Append(' ', width + 2).AppendLine(more.Trim());
        }
        return b.ToString();
    }

    /// <summary>The entry program's version, as its build stamped it.</summary>
    public static string Version()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(CommandLine).Assembly;
        return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "unknown";
    }

    // "--seed" and "-x" are options; "-3" is a (negative) value and "-" a name some programs use for stdin.
    static bool LooksLikeOption(string token) =>
        token.StartsWith("--", StringComparison.Ordinal) || (token.Length > 1 && token[0] == '-' && !char.IsAsciiDigit(token[1]) && token[1] != '.');

    // An argument is echoed in the error; keep the line one line.
    static string Shown(string s)
    {
        var t = ContentException.OneLine(s);
        return t.Length > 80 ? t[..77] + "..." : t;
    }
}
