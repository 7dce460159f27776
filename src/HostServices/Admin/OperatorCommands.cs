/*
 * Manages the accounts that can sign in to the web console. Run checks the command word, the
 * argument count, the name and the data folder in that order, then opens the database and hands
 * one OperatorStore to the chosen method. Each change follows the same path: the store makes it,
 * an audit entry is written and the result is printed, so a refused change gets no audit entry.
 * The store receives a new secret in sealed form, while PrintEnrolment shows the plain one. List
 * stands apart and queries the table itself.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using HostServices.Data;
using HostServices.Security;

namespace HostServices.Admin;

/// <summary>
/// "operator add NAME", "operator disable NAME", "operator reset-code NAME", "operator list": the people who may sign
/// in to the web console. A password is read from the standard input (never the command line, which other users of
/// the machine can see); add and reset-code print the new authenticator secret once, as an otpauth address and as a
/// QR code, and the database keeps it only sealed with the data folder's console key.
/// </summary>
public static partial class OperatorCommands
{
    /// <summary>
    /// Both bounds are inclusive and count UTF-16 code units, as string.Length does. The usage text
    /// spells out the two numbers, so a change here must be made there too.
    /// </summary>
    public const int MINIMUM_PASSWORD = 12;
    public const int MAXIMUM_PASSWORD = 128;

    /// <summary>Who the audit trail names for what the command line did.</summary>
    public const string COMMAND_LINE_SOURCE = "command line";

    public const string USAGE_TEXT = """
        Usage:
          admin operator add NAME --data DIR          (reads the password from the standard input)
          admin operator disable NAME --data DIR
          admin operator reset-code NAME --data DIR
          admin operator list --data DIR
        An operator name has 3 to 32 lower-case letters, digits, '.', '-' or '_', starting with a letter or digit; a
        password has 12 to 128 characters. add and reset-code print the authenticator secret once.
        """;

    public static System.CommandLine.Command Command() => AdminArguments.Group("operator", "add, disable and list the web console's operators", Array.Empty<string>(), Array.Empty<string>());

    public static int Run(AdminContext context, AdminArguments parsed, TextWriter output, TextWriter error)
    {
        if (parsed.Positionals.Count == 0) return AdminCommandLine.Usage(error, "Name an operator command: add, disable, reset-code or list.");
        var command = parsed.Positionals[0];
        // list is settled first because it takes no name and needs no key, so it skips the data
        // folder check below.
        if (command == "list") return parsed.Positionals.Count == 1 ? List(context, output, error) : AdminCommandLine.Usage(error, "operator list takes no arguments.");
        if (command is not ("add" or "disable" or "reset-code")) return AdminCommandLine.Usage(error, $"Unknown operator command '{command}'.");
        if (parsed.Positionals.Count != 2) return AdminCommandLine.Usage(error, $"operator {command} takes one operator name.");
        var name = parsed.Positionals[1];
        if (!NameRule().IsMatch(name)) return AdminCommandLine.Refuse(error, $"'{name}' is not an operator name: it has 3 to 32 lower-case letters, digits, '.', '-' or '_', starting with a letter or digit.");
        // This check is what lets Add and ResetCode use context.DataDirectory with a
        // null-forgiving mark; without it a null could reach the key loader. It applies to disable
        // too, although that loads no key.
        if (context.DataDirectory == null) return AdminCommandLine.Refuse(error, "--data DIR is required: the console key that seals authenticator secrets is kept in the data folder.");
        var database = context.OpenDatabase(out var problem);
        if (database == null) return AdminCommandLine.Refuse(error, problem);
        var store = new OperatorStore(database, context.Time);
        return command switch
        {
            "add" => Add(context, store, name, output, error),
            "disable" => Disable(context, store, name, output, error),
            _ => ResetCode(context, store, name, output, error),
        };
    }

    private static int Add(AdminContext context, OperatorStore store, string name, TextWriter output, TextWriter error)
    {
        // Looked up before the prompt, so that nobody types a password for a name already taken.
        // TryCreate still has the last word if the name appears in between.
        if (store.Find(name) != null) return AdminCommandLine.Refuse(error, $"An operator '{name}' already exists; reset-code gives it a new authenticator secret.");
        var password = context.ReadPassword($"Password for {name}: ");
        if (password == null || password.Length < MINIMUM_PASSWORD || password.Length > MAXIMUM_PASSWORD)
        {
            return AdminCommandLine.Refuse(error, $"An operator's password has {MINIMUM_PASSWORD} to {MAXIMUM_PASSWORD} characters; give it on the standard input.");
        }
        var hasher = new PasswordHasher(HostServerOptions.DEFAULT_PASSWORD_ITERATIONS);
        // The command runs synchronously, so it waits for the hash here. The salt and the
        // iteration count are stored with the hash, since checking a password later needs the same
        // values.
        var (salt, hash) = hasher.HashAsync(password, CancellationToken.None).GetAwaiter().GetResult();
        var secret = OneTimeCode.NewSecret();
        var key = ConsoleSecretKey.LoadOrCreate(context.DataDirectory!);
        if (!store.TryCreate(name, salt, hash, hasher.Iterations, key.Seal(secret, name))) return AdminCommandLine.Refuse(error, $"An operator '{name}' already exists.");
        store.Audit(Environment.UserName, "operator add", name, COMMAND_LINE_SOURCE);
        output.WriteLine($"Operator {name} added.");
        PrintEnrolment(output, name, secret);
        return AdminCommandLine.OK;
    }

    private static int Disable(AdminContext context, OperatorStore store, string name, TextWriter output, TextWriter error)
    {
        if (!store.Disable(name)) return AdminCommandLine.Refuse(error, $"There is no operator '{name}'.");
        store.Audit(Environment.UserName, "operator disable", name, COMMAND_LINE_SOURCE);
        output.WriteLine($"Operator {name} is disabled; its console sessions have ended.");
        return AdminCommandLine.OK;
    }

    private static int ResetCode(AdminContext context, OperatorStore store, string name, TextWriter output, TextWriter error)
    {
        // The secret is made before it is known whether the operator exists; when ResetSecret
        // returns false it is dropped unprinted.
        var secret = OneTimeCode.NewSecret();
        var key = ConsoleSecretKey.LoadOrCreate(context.DataDirectory!);
        if (!store.ResetSecret(name, key.Seal(secret, name))) return AdminCommandLine.Refuse(error, $"There is no operator '{name}'.");
        store.Audit(Environment.UserName, "operator reset-code", name, COMMAND_LINE_SOURCE);
        output.WriteLine($"Operator {name} has a new authenticator secret; the old one no longer works and its console sessions have ended.");
        PrintEnrolment(output, name, secret);
        return AdminCommandLine.OK;
    }

    private static int List(AdminContext context, TextWriter output, TextWriter error)
    {
        var database = context.OpenDatabase(out var problem);
        if (database == null) return AdminCommandLine.Refuse(error, problem);
        using var connection = database.Open();
        using var command = connection.Command("SELECT name, disabled_ms, created_ms FROM operators ORDER BY name;");
        using var reader = command.ExecuteReader();
        var any = false;
        while (reader.Read())
        {
            // The header waits for the first row, so an empty table prints only the hint after the
            // loop. The widths fit the longest name allowed, 32 characters, and the 8 letters of
            // "disabled".
            if (!any) output.WriteLine($"{"OPERATOR",-32}  {"STATE",-8}  CREATED (UTC)");
            any = true;
            var created = PaymentsCommands.Time(Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture));
            // A null disabled_ms means the operator is enabled; any stored value reads as
            // disabled.
            output.WriteLine($"{reader.GetString(0),-32}  {(reader.IsDBNull(1) ? "enabled" : "disabled"),-8}  {created}");
        }
        if (!any) output.WriteLine("No operators yet; admin operator add NAME adds the first.");
        return AdminCommandLine.OK;
    }

    private static void PrintEnrolment(TextWriter output, string name, byte[] secret)
    {
        // The address is built once from the plain secret and printed both as text and as a QR
        // code, so either way enrols the same secret.
        var address = OneTimeCode.EnrolmentAddress(name, secret);
        output.WriteLine("Add it to an authenticator app now, from this address or its QR code; it is not shown again:");
        output.WriteLine(address);
        output.WriteLine(OneTimeCode.TerminalQr(address));
    }

    /// <summary>
    /// One leading character plus 2 to 31 more makes 3 to 32: "a.b" passes, "ab" is too short and
    /// ".ab" starts wrongly. \z matches only at the very end, where $ would also let a trailing
    /// newline through.
    /// </summary>
    [GeneratedRegex("^[a-z0-9][a-z0-9_.-]{2,31}\\z")]
    private static partial Regex NameRule();
}
