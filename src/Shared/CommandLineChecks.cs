using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Diagnostics.CodeAnalysis;

namespace CommandLineSupport;

/// <summary>
/// The checks every command line of the game shares, over one parse: an option given twice is refused (never "the
/// last one wins"), an option without its value gets its own sentence, and the first problem is reported in the
/// order the line gives them, as one line. One source, compiled into each program that reads a command line (the game,
/// the server and its operator tool): the server references none of the game's projects.
/// </summary>
internal static class CommandLineChecks
{
    /// <summary>The exit code of a line that cannot be read.</summary>
    public const int USAGE = 2;

    /// <summary>Options are whole words: <c>-abc</c> is never read as <c>-a -b -c</c>.</summary>
    public static ParserConfiguration Parsing => new() { EnablePosixBundling = false };

    /// <summary>Reads a parsed line into a program's options; false with the one-line problem.</summary>
    public delegate bool OptionsReader<T>(ParseResult result, [MaybeNullWhen(false)] out T options, out string problem);

    /// <summary>
    /// A program's root command, built in this one place: the help option and <c>--version</c> (the version the
    /// programs share, <see cref="ProgramVersion"/>) come with it.
    /// </summary>
    public static Command ProgramCommand(string description, string? name = null)
    {
        // A command line under another program's executable (the operator's) is named by its first word.
        var command = name == null ? new RootCommand(description) : new Command(name, description) { new HelpOption() };
        for (var i = command.Options.Count - 1; i >= 0; i--)
        {
            if (command.Options[i] is VersionOption) command.Options.RemoveAt(i);
        }
        // Its own, so a command under another's executable answers too, and the text is the shared version, never
        // the version of whichever assembly started the process.
        command.Options.Add(new VersionOption { Description = "print the version (the game, the server and the operator tool share it) and exit" });
        // No shell completions: a bracketed first word is a stray argument like any other.
        if (command is RootCommand root) root.Directives.Clear();
        return command;
    }

    /// <summary>
    /// Reads a program's line. Null when the process ends here, with <paramref name="exitCode"/>: 0 after the help or
    /// the version (on <paramref name="output"/>), <see cref="USAGE"/> after a problem (one line on <paramref name="error"/>).
    /// </summary>
    public static T? Read<T>(Command root, IReadOnlyList<string> args, OptionsReader<T> read, TextWriter output, TextWriter error, out int exitCode)
        where T : class
    {
        var result = root.Parse(args, Parsing);
        if (result.Action is HelpAction)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        if (AnswersVersion(result, root, output))
        {
            exitCode = 0;
            return null;
        }
        if (read(result, out var options, out var problem))
        {
            exitCode = 0;
            return options;
        }
        error.WriteLine(problem);
        exitCode = USAGE;
        return null;
    }

    /// <summary>
    /// Prints the version when <c>--version</c> is alone on the line (a command that needs more answers it too); with
    /// anything else it is the parser's own problem, reported as any other.
    /// </summary>
    public static bool AnswersVersion(ParseResult result, Command root, TextWriter output)
    {
        if (result.Tokens.Count != 1) return false;
        foreach (var option in root.Options)
        {
            if (option is VersionOption && result.Gives(option))
            {
                output.WriteLine(ProgramVersion.Current);
                return true;
            }
        }
        return false;
    }

    /// <summary>Reads an option's text into its value; false with a sentence naming the option and the text.</summary>
    public delegate bool ValueReader<T>(string text, out T value, out string problem);

    /// <summary>
    /// An option that takes one value. A missing value (the line ends, or another option follows) is
    /// <paramref name="missing"/>; a value <paramref name="read"/> refuses is its sentence.
    /// </summary>
    public static Option<T> Value<T>(string name, string helpName, string description, string missing, ValueReader<T> read) => new(name)
    {
        Description = description,
        HelpName = helpName,
        // Zero values still reach the reader, so a missing value gets the option's own sentence.
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0 || result.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
            {
                result.AddError(missing);
                return default!;
            }
            if (read(result.Tokens[0].Value, out var value, out var problem)) return value;
            result.AddError(problem);
            return default!;
        },
    };

    /// <summary>An option that stands alone; it takes no value (<c>--mute true</c> is refused as a stray argument).</summary>
    public static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>The value of an option given on the line, else <paramref name="fallback"/>.</summary>
    public static T ValueOr<T>(this ParseResult result, Option<T> option, T fallback) =>
        result.GetResult(option) is { Implicit: false } given ? given.GetValueOrDefault<T>() : fallback;

    /// <summary>Whether the line gives the option.</summary>
    public static bool Gives(this ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>
    /// The first problem of the line, left to right, or null when there is none. An argument no option or command
    /// took is <paramref name="unmatched"/>'s sentence (null: the command's own rule for it).
    /// </summary>
    public static string? FirstProblem(ParseResult result, Func<string, string?> unmatched)
    {
        var options = new List<OptionResult>();
        Collect(result.RootCommandResult, options);
        var taken = new HashSet<Token>(ReferenceEqualityComparer.Instance);
        foreach (var option in options)
        {
            foreach (var token in option.Tokens) taken.Add(token);
        }
        var checkedOptions = new HashSet<OptionResult>();
        foreach (var token in result.Tokens)
        {
            if (token.Type == TokenType.Option)
            {
                var option = Find(options, token.Value);
                if (option == null || !checkedOptions.Add(option)) continue;
                if (option.IdentifierTokenCount > 1 && option.Option.Arity.MaximumNumberOfValues == 1)
                {
                    return $"{option.Option.Name} is given {Times(option.IdentifierTokenCount)}; give it once.";
                }
                foreach (var error in result.Errors)
                {
                    if (error.SymbolResult == option) return error.Message;
                }
            }
            else if (token.Type == TokenType.Argument && !taken.Contains(token) && Contains(result.UnmatchedTokens, token.Value) && unmatched(token.Value) is { } problem)
            {
                return problem;
            }
        }
        // What no token stands for: a missing command, a rule over several options.
        return result.Errors.Count > 0 ? result.Errors[0].Message : null;
    }

    private static void Collect(CommandResult command, List<OptionResult> options)
    {
        foreach (var child in command.Children)
        {
            if (child is OptionResult { Implicit: false } option) options.Add(option);
            else if (child is CommandResult sub) Collect(sub, options);
        }
    }

    private static OptionResult? Find(List<OptionResult> options, string name)
    {
        foreach (var option in options)
        {
            if (option.Option.Name == name || option.Option.Aliases.Contains(name)) return option;
        }
        return null;
    }

    private static bool Contains(IReadOnlyList<string> list, string value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == value) return true;
        }
        return false;
    }

    private static string Times(int count) => count == 2 ? "twice" : $"{count} times";
}
