namespace HostServices.Admin;

/// <summary>
/// One command's arguments: positional words and "--name value" options or "--flag" switches, each declared by the
/// command. Anything undeclared, repeated or missing its value is a usage error that names it.
/// </summary>
public sealed class AdminArguments
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> flags = new(StringComparer.Ordinal);

    private AdminArguments()
    {
    }

    public List<string> Positionals { get; } = new();

    public bool Help { get; private set; }

    public static AdminArguments? Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> valueOptions, IReadOnlyCollection<string> flagOptions, out string error)
    {
        var parsed = new AdminArguments();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                parsed.Help = true;
            }
            else if (valueOptions.Contains(arg))
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{arg} needs a value.";
                    return null;
                }
                if (!parsed.values.TryAdd(arg, args[++i]))
                {
                    error = $"{arg} is given twice.";
                    return null;
                }
            }
            else if (flagOptions.Contains(arg))
            {
                parsed.flags.Add(arg);
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"Unknown option {arg}.";
                return null;
            }
            else
            {
                parsed.Positionals.Add(arg);
            }
        }
        return parsed;
    }

    public string? Value(string name) => values.GetValueOrDefault(name);

    public bool Flag(string name) => flags.Contains(name);
}
