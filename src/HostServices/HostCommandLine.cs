using System.CommandLine;
using System.CommandLine.Help;
using HostServices.Data;

namespace HostServices;

/// <summary>What the server's and the operator's command lines are built from: the root command and the parse settings.</summary>
internal static class HostCommandLine
{
    /// <summary>Options are whole words: <c>-abc</c> is never read as <c>-a -b -c</c>.</summary>
    public static ParserConfiguration Parsing => new() { EnablePosixBundling = false };

    /// <summary>
    /// A program's root command, built in this one place: the help option comes with it. The version the programs
    /// share is added here, as a <see cref="VersionOption"/>, when there is one; until then --version is an unknown
    /// option rather than a made-up number.
    /// </summary>
    public static Command ProgramCommand(string description, string? name = null)
    {
        // The operator's command line is a program of its own under the server's executable, named by its first word.
        var command = name == null ? new RootCommand(description) : new Command(name, description) { new HelpOption() };
        for (var i = command.Options.Count - 1; i >= 0; i--)
        {
            if (command.Options[i] is VersionOption) command.Options.RemoveAt(i);
        }
        // No shell completions: a bracketed first word is a stray argument like any other.
        if (command is RootCommand root) root.Directives.Clear();
        return command;
    }

    /// <summary>The command's option names, for a sentence: "--data, --urls, ...".</summary>
    public static string OptionNames(Command command)
    {
        var names = new List<string>();
        foreach (var option in command.Options) names.Add(option.Name);
        return string.Join(", ", names);
    }

    public static bool TryParseProvider(string text, out DatabaseProvider provider)
    {
        provider = text.ToLowerInvariant() switch
        {
            "sqlite" => DatabaseProvider.Sqlite,
            "postgres" or "postgresql" => DatabaseProvider.Postgres,
            _ => (DatabaseProvider)(-1),
        };
        return Enum.IsDefined(provider);
    }
}
