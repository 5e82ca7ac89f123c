using System.Globalization;
using System.Text;

namespace Lumora.Platform;

/// <summary>
/// The one command-line reader of the program and its tools. Options are declared with their help line, so
/// <see cref="Help"/> always lists every one; a bad option or value is an <see cref="OptionException"/> whose
/// message is one line, which the caller prints before exiting with code 2.
/// </summary>
public sealed class OptionReader
{
    /// <summary>The exit code for a command line that cannot be read.</summary>
    public const int BadArguments = 2;

    private readonly string usage;
    private readonly string? footer;
    private readonly List<Option> options = new();

    /// <param name="usage">The usage line, without "Usage: ".</param>
    /// <param name="footer">Text after the option list (what is printed, keys), or null.</param>
    public OptionReader(string usage, string? footer = null)
    {
        this.usage = usage;
        this.footer = footer;
    }

    /// <summary>Every option with its help, then the footer.</summary>
    public string Help
    {
        get
        {
            var width = options.Max(o => o.Label.Length) + 2;
            var text = new StringBuilder("Usage: ").Append(usage).Append("\n\n");
            foreach (var o in options)
            {
                var lines = o.Description.Split('\n');
                text.Append("  ").Append(o.Label.PadRight(width)).Append(lines[0]).Append('\n');
                foreach (var more in lines.Skip(1))
                {
                    text.Append(' ', width + 2).Append(more).Append('\n');
                }
            }

            if (footer != null)
            {
                text.Append('\n').Append(footer).Append('\n');
            }

            return text.ToString().TrimEnd('\n');
        }
    }

    /// <summary>An option without a value.</summary>
    public OptionReader Flag(string name, string description, Action set, string? alias = null) =>
        Add(new Option(name, alias, name, description, Kind.Flag, (_, _) => set()));

    /// <summary>An option with a text value that does not start with "--".</summary>
    public OptionReader Text(string name, string meta, string description, Action<string> set) =>
        Add(new Option(name, null, $"{name} {meta}", description, Kind.Value, (v, _) => set(v)));

    /// <summary>An option with a whole number in [min, max].</summary>
    public OptionReader Number(string name, string meta, string description, Action<int> set, int min = int.MinValue, int max = int.MaxValue) =>
        Add(new Option(name, null, $"{name} {meta}", description, Kind.Number, (v, _) => set(ParseNumber(name, v, min, max))));

    /// <summary>An option whose value the caller reads itself; <paramref name="parse"/> throws <see cref="OptionException"/> for a bad one.</summary>
    public OptionReader Value(string name, string meta, string description, Action<string> parse) =>
        Add(new Option(name, null, $"{name} {meta}", description, Kind.Value, (v, _) => parse(v)));

    /// <summary>An option followed by exactly <paramref name="count"/> values, none starting with "--", read by the caller.</summary>
    public OptionReader Values(string name, string meta, string description, int count, Action<IReadOnlyList<string>> parse) =>
        Add(new Option(name, null, $"{name} {meta}", description, Kind.Values, (_, values) => parse(values!)) { Count = count });

    /// <summary>An option that takes everything after it, untouched (a sub-program's own command line).</summary>
    public OptionReader Rest(string name, string meta, string description, Action<IReadOnlyList<string>> set) =>
        Add(new Option(name, null, $"{name} {meta}", description, Kind.Rest, (_, rest) => set(rest!)));

    /// <summary>Reads the arguments in order, calling each option's setter.</summary>
    public void Parse(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            var o = options.FirstOrDefault(o => o.Name == a || o.Alias == a)
                ?? throw new OptionException($"unknown option '{Cut(a)}'.");
            switch (o.Kind)
            {
                case Kind.Flag:
                    o.Set("", null);
                    break;
                case Kind.Rest:
                    o.Set("", args.Skip(i + 1).ToArray());
                    return;
                case Kind.Values:
                    var values = new string[o.Count];
                    for (var k = 0; k < o.Count; k++)
                    {
                        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            throw new OptionException($"{a} needs {o.Label[(a.Length + 1)..]}.");
                        }

                        values[k] = args[++i];
                    }

                    o.Set("", values);
                    break;
                case Kind.Number:
                    if (i + 1 >= args.Count)
                    {
                        throw new OptionException($"{a} needs a number.");
                    }

                    o.Set(args[++i], null);
                    break;
                default:
                    if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        throw new OptionException($"{a} needs a value.");
                    }

                    o.Set(args[++i], null);
                    break;
            }
        }
    }

    /// <summary>A whole number in [min, max], or the option's one-line complaint.</summary>
    public static int ParseNumber(string name, string text, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            var range = (min, max) switch
            {
                (int.MinValue, int.MaxValue) => "",
                (_, int.MaxValue) => $" of at least {min}",
                (int.MinValue, _) => $" of at most {max}",
                _ => $" from {min} to {max}",
            };
            throw new OptionException($"{name} takes a whole number{range}, not '{Cut(text)}'.");
        }

        return value;
    }

    /// <summary>Outside text echoed in a message is kept short.</summary>
    public static string Cut(string text) => text.Length <= 60 ? text : string.Concat(text.AsSpan(0, 57), "...");

    private OptionReader Add(Option option)
    {
        options.Add(option);
        return this;
    }

    private enum Kind
    {
        Flag,
        Value,
        Number,
        Values,
        Rest,
    }

    private sealed record Option(string Name, string? Alias, string Label, string Description, Kind Kind, Action<string, IReadOnlyList<string>?> Set)
    {
        public int Count { get; init; }
    }
}
