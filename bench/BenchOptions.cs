/*
 * Sorts the arguments into a dictionary once, in the constructor, and the lookups then answer from
 * it with a parsed number, the raw text or mere presence.
 */
using System.Globalization;

namespace Gridfall.Bench;

/// <summary>Options of the form <c>--name value</c> (or a bare <c>--flag</c>), shared by every benchmark.</summary>
public sealed class BenchOptions
{
    private readonly Dictionary<string, string?> _values = new(StringComparer.Ordinal);

    public BenchOptions(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument '{arg}'");
            // The next argument is the value unless it starts with two dashes, so "--aligned
            // --frames 50" stores null for aligned and "50" for frames, while "-5" still passes as
            // a value.
            bool hasValue = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            _values[arg[2..]] = hasValue ? args[++i] : null;
        }
    }

    public int Int(string name, int defaultValue) =>
        _values.TryGetValue(name, out var v) && v is not null ? int.Parse(v, CultureInfo.InvariantCulture) : defaultValue;

    public string? Text(string name) => _values.TryGetValue(name, out var v) ? v : null;

    public bool Flag(string name) => _values.ContainsKey(name);
}
