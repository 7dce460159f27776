/*
 * Runs the two remote-config subcommands against the operator's database. Run picks the subcommand
 * from the first positional and hands over to Publish or Show, which return the exit code. Publish
 * checks the file's text before it opens the database and then hands that same text to
 * RemoteConfigStore; Show asks the same store for its latest revision. Results go to output, while
 * usage errors and refusals go through AdminCommandLine with the error writer.
 */
using System.Globalization;
using HostServices.Data;

namespace HostServices.Admin;

/// <summary>
/// "remote-config publish FILE" checks a remote configuration and makes it the one every node serves; "remote-config
/// show" prints the current one as clients receive it.
/// </summary>
public static class RemoteConfigCommands
{
    public const string USAGE_TEXT = """
        Usage:
          admin remote-config publish FILE --data DIR
          admin remote-config show --data DIR
        FILE is the game's remote configuration: one JSON object, served to every client as it is written. Each publish
        is a new revision; every node serves the highest from its next request on.
        """;

    public static System.CommandLine.Command Command() => AdminArguments.Group("remote-config", "publish and show the remote configuration", Array.Empty<string>(), Array.Empty<string>());

    public static int Run(AdminContext context, AdminArguments parsed, TextWriter output, TextWriter error)
    {
        if (parsed.Positionals.Count == 0) return AdminCommandLine.Usage(error, "Name a remote-config command: publish or show.");
        // Positionals[0] is the subcommand itself, so a count of 2 means one file. The guarded arm
        // must stay before the bare one of the same name: "publish a.json b.json" has a count of
        // 3, fails the guard and falls to the usage error.
        return parsed.Positionals[0] switch
        {
            "publish" when parsed.Positionals.Count == 2 => Publish(context, parsed.Positionals[1], output, error),
            "publish" => AdminCommandLine.Usage(error, "remote-config publish takes one file."),
            "show" when parsed.Positionals.Count == 1 => Show(context, output, error),
            "show" => AdminCommandLine.Usage(error, "remote-config show takes no arguments."),
            var unknown => AdminCommandLine.Usage(error, $"Unknown remote-config command '{unknown}'."),
        };
    }

    private static int Publish(AdminContext context, string file, TextWriter output, TextWriter error)
    {
        if (!AdminFiles.TryRead(file, out var text, out var unreadable)) return AdminCommandLine.Refuse(error, unreadable);
        // Problem returns null for acceptable text, and any other result is the reason shown to
        // the operator. Checking here means a refused file never gets as far as opening the
        // database.
        if (RemoteConfigStore.Problem(text) is { } problem) return AdminCommandLine.Refuse(error, $"The remote configuration is refused: {problem}.");
        var database = context.OpenDatabase(out var closed);
        if (database == null) return AdminCommandLine.Refuse(error, closed);
        var (published, revision) = new RemoteConfigStore(database, context.Time).Publish(text);
        var number = revision.ToString(CultureInfo.InvariantCulture);
        // Publishing the current content again still ends in OK, so a script can repeat the
        // command; only the message tells the two outcomes apart, and the revision is then the
        // existing one.
        output.WriteLine(published
            ? $"Published remote configuration revision {number}; every node serves it from its next request."
            : $"The current remote configuration (revision {number}) has this content already; nothing changed.");
        return AdminCommandLine.OK;
    }

    private static int Show(AdminContext context, TextWriter output, TextWriter error)
    {
        var database = context.OpenDatabase(out var problem);
        if (database == null) return AdminCommandLine.Refuse(error, problem);
        // Having no revision yet is a normal state, not a failure: it is reported on output and
        // returns OK.
        if (new RemoteConfigStore(database, context.Time).Latest() is not { } current)
        {
            output.WriteLine("No remote configuration has been published yet; clients get an empty one and keep their defaults.");
            return AdminCommandLine.OK;
        }
        output.WriteLine($"Current remote configuration: revision {current.Revision.ToString(CultureInfo.InvariantCulture)}, published {AdminFiles.Time(current.PublishedMs)}");
        // The stored text is written without reformatting, after the heading line, so a script
        // that wants only the JSON must skip the first line.
        output.WriteLine(current.Data);
        return AdminCommandLine.OK;
    }
}
