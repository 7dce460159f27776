/*
 * Runs the operator commands through ConsoleRig.Admin against a started server, then looks at what
 * reached its database. Refusals are rows of a table, each checked for exit code, message and an
 * unchanged operator table. The other tests follow a new operator's secret from the printed output
 * to its sealed form, and a session through the disabling of its operator. They open an
 * OperatorStore on the server's own database and clock, so they see what the server sees.
 */
using System.Text;
using HostServices.Data;
using HostServices.Security;

namespace HostServices.Tests;

/// <summary>"admin operator ...": the console's operators, made and changed on the command line only.</summary>
public sealed class OperatorCommandTests
{
    /// <summary>
    /// Each row holds the password given on the standard input (null for none), the arguments, the
    /// exit code and the first line of the error. Code 2 is for a command that is incomplete or
    /// unknown, 1 for a well-formed one that is refused. "ol" is one character short of the minimum
    /// of 3, and a missing password gets the same message as a short one.
    /// </summary>
    public static TheoryData<string?, string[], int, string> Refusals => new()
    {
        { ConsoleRig.PASSWORD, new[] { "operator", "add", "Olive Oyl" }, 1, "'Olive Oyl' is not an operator name: it has 3 to 32 lower-case letters, digits, '.', '-' or '_', starting with a letter or digit." },
        { ConsoleRig.PASSWORD, new[] { "operator", "add", "ol" }, 1, "'ol' is not an operator name: it has 3 to 32 lower-case letters, digits, '.', '-' or '_', starting with a letter or digit." },
        { "short", new[] { "operator", "add", "newbie" }, 1, "An operator's password has 12 to 128 characters; give it on the standard input." },
        { null, new[] { "operator", "add", "newbie" }, 1, "An operator's password has 12 to 128 characters; give it on the standard input." },
        { ConsoleRig.PASSWORD, new[] { "operator", "add", "olive" }, 1, "An operator 'olive' already exists; reset-code gives it a new authenticator secret." },
        { null, new[] { "operator", "disable", "nobody" }, 1, "There is no operator 'nobody'." },
        { null, new[] { "operator", "reset-code", "nobody" }, 1, "There is no operator 'nobody'." },
        { null, new[] { "operator" }, 2, "Name an operator command: add, disable, reset-code or list." },
        { null, new[] { "operator", "add" }, 2, "operator add takes one operator name." },
        { null, new[] { "operator", "remove", "olive" }, 2, "Unknown operator command 'remove'." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_operator_command_explains_itself_and_changes_nothing(string? password, string[] args, int exit, string reason)
    {
        await using var server = await ServerFixture.StartAsync();
        // The row that adds "olive" again needs this operator to exist, and it gives the
        // comparison of before and after something to hold.
        ConsoleRig.AddOperator(server, "olive", ConsoleRig.PASSWORD);
        var before = Operators(server);

        var (code, output, error) = ConsoleRig.Admin(server, password, args);

        // Just the first line of the error is compared, so more text may follow it; TrimEnd drops
        // the carriage return that a Windows line end leaves behind.
        Assert.Equal((exit, reason, string.Empty), (code, error.Split('\n')[0].TrimEnd(), output));
        Assert.Equal(before, Operators(server));
    }

    [Fact]
    public async Task Add_and_reset_code_print_the_secret_once_and_the_database_keeps_it_only_sealed()
    {
        await using var server = await ServerFixture.StartAsync();
        var (code, output, _) = ConsoleRig.Admin(server, ConsoleRig.PASSWORD, "operator", "add", "olive");
        Assert.Equal(0, code);
        var secret = ConsoleRig.SecretOf(output);
        Assert.Contains("otpauth://totp/Corvane%20console:olive?secret=", output, StringComparison.Ordinal);
        // The QR code is drawn with block characters, two module rows to a line.
        Assert.Contains('█', output);

        var stored = server.StoredText();
        var base32 = OtpNet.Base32Encoding.ToString(secret).TrimEnd('=');
        // The secret is looked for as Base32 without padding, as Base64, as hex in both cases
        // because the search minds case, and as raw bytes read one to a character.
        foreach (var form in new[] { base32, Convert.ToBase64String(secret), Convert.ToHexString(secret), Convert.ToHexStringLower(secret), Encoding.Latin1.GetString(secret) })
        {
            Assert.DoesNotContain(form, stored, StringComparison.Ordinal);
        }
        var record = new OperatorStore(server.Server.Context.Database, server.Time).Find("olive")!;
        // Opening the sealed value gives the printed secret back. Without this, the search above
        // would also pass if the secret had never been stored.
        Assert.Equal(secret, ConsoleSecretKey.LoadOrCreate(server.Folder).Open(record.SealedSecret, "olive"));
        // Without the data folder's key (a copy of the database alone), or moved onto another operator, it opens to nothing.
        var elsewhere = Directory.CreateDirectory(ServerFixture.NewFolder()).FullName;
        // LoadOrCreate makes a new key in the empty folder, and opening with that key must give
        // null, not an exception.
        Assert.Null(ConsoleSecretKey.LoadOrCreate(elsewhere).Open(record.SealedSecret, "olive"));
        Directory.Delete(elsewhere, recursive: true);
        // Here the key is right and only the name differs, so the seal is bound to the operator it
        // was made for.
        Assert.Null(ConsoleSecretKey.LoadOrCreate(server.Folder).Open(record.SealedSecret, "mallory"));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(server.Folder, ConsoleSecretKey.FILE_NAME)));

        var (resetCode, resetOutput, _) = ConsoleRig.Admin(server, null, "operator", "reset-code", "olive");
        Assert.Equal(0, resetCode);
        var renewed = ConsoleRig.SecretOf(resetOutput);
        Assert.NotEqual(secret, renewed);
        var reset = new OperatorStore(server.Server.Context.Database, server.Time).Find("olive")!;
        Assert.Equal(renewed, ConsoleSecretKey.LoadOrCreate(server.Folder).Open(reset.SealedSecret, "olive"));
        // An unchanged salt and hash mean that the password still holds after a reset of the code,
        // which is why the command is run with no password.
        Assert.Equal(record.Salt, reset.Salt);
        Assert.Equal(record.Hash, reset.Hash);

        var (listCode, list, _) = ConsoleRig.Admin(server, null, "operator", "list");
        Assert.Equal(0, listCode);
        Assert.Matches("olive +enabled", list);
        // The trail comes newest first. Up to ten entries are asked for and two come back, so
        // listing the operators leaves no entry of its own.
        Assert.Equal(new[] { "operator reset-code", "operator add" }, new OperatorStore(server.Server.Context.Database, server.Time).AuditTrail(10).Select(e => e.Action));
    }

    [Fact]
    public async Task Disabling_an_operator_ends_its_sessions()
    {
        await using var server = await ServerFixture.StartAsync();
        ConsoleRig.AddOperator(server, "olive", ConsoleRig.PASSWORD);
        var store = new OperatorStore(server.Server.Context.Database, server.Time);
        var (cookie, _) = store.StartSession("olive");
        // The session has to resolve before the command runs, or the null afterwards would prove
        // nothing about disabling.
        Assert.NotNull(store.Resolve(cookie));

        Assert.Equal(0, ConsoleRig.Admin(server, null, "operator", "disable", "olive").Code);

        Assert.Null(store.Resolve(cookie));
        Assert.True(store.Find("olive")!.IsDisabled);
        // No step can be higher than long.MaxValue, so the refusal cannot come from a step already
        // used; it has to come from the operator being disabled.
        Assert.False(store.TakeCodeStep("olive", long.MaxValue));
    }

    /// <summary>
    /// Writes one line for each operator: name, sealed secret, and True while disabled_ms is null,
    /// that is, while the operator is enabled. The fixed order by name lets two snapshots be
    /// compared as plain text.
    /// </summary>
    private static string Operators(ServerFixture server)
    {
        using var connection = server.Server.Context.Database.Open();
        using var command = connection.Command("SELECT name, sealed_secret, disabled_ms FROM operators ORDER BY name;");
        using var reader = command.ExecuteReader();
        var text = new StringBuilder();
        while (reader.Read()) text.Append(reader.GetString(0)).Append(' ').Append(reader.GetString(1)).Append(' ').Append(reader.IsDBNull(2)).AppendLine();
        return text.ToString();
    }
}
