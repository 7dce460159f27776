using System.CommandLine;
using CommandLineSupport;

namespace HostServices.Admin;

/// <summary>
/// One group's part of the operator's parsed command line: its words (the command and its operands, in order) and the
/// options the group declares, "--name value" options and "--flag" switches. The group is declared with
/// <see cref="Group"/>; the parse that fills this has already refused anything undeclared, repeated or missing its value.
/// </summary>
public sealed class AdminArguments
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> flags = new(StringComparer.Ordinal);

    private AdminArguments()
    {
    }

    public List<string> Positionals { get; } = new();

    /// <summary>A group's command: its words and its options; its help is the group's own usage text.</summary>
    public static Command Group(string name, string summary, IReadOnlyCollection<string> valueOptions, IReadOnlyCollection<string> flagOptions)
    {
        var group = new Command(name, summary);
        group.Add(new Argument<string[]>(WORDS) { Arity = ArgumentArity.ZeroOrMore });
        foreach (var option in valueOptions) group.Add(CommandLineChecks.Value<string>(option, "VALUE", option, $"{option} needs a value.", Text));
        foreach (var option in flagOptions) group.Add(CommandLineChecks.Flag(option, option));
        return group;
    }

    /// <summary>What the parse gave the group; null with the problem when a word is an option the group does not take.</summary>
    public static AdminArguments? From(ParseResult result, Command group, out string problem)
    {
        var parsed = new AdminArguments();
        problem = string.Empty;
        foreach (var word in result.GetValue<string[]>(WORDS) ?? Array.Empty<string>())
        {
            // The group's words take whatever is not one of its options, so an option it does not know arrives here.
            if (word.StartsWith("--", StringComparison.Ordinal))
            {
                problem = $"Unknown option {word}.";
                return null;
            }
            parsed.Positionals.Add(word);
        }
        foreach (var option in group.Options)
        {
            if (!result.Gives(option)) continue;
            if (option is Option<string> valued) parsed.values[option.Name] = result.GetValue(valued)!;
            else parsed.flags.Add(option.Name);
        }
        return parsed;
    }

    public string? Value(string name) => values.GetValueOrDefault(name);

    public bool Flag(string name) => flags.Contains(name);

    private const string WORDS = "words";

    private static bool Text(string text, out string value, out string problem)
    {
        value = text;
        problem = string.Empty;
        return true;
    }
}
