/*
 * Writes crash reports into a temporary folder and reads them back to check what is redacted, how
 * much of the log is kept, which reports survive and which one is announced. xUnit builds a new
 * instance for each test case, so each case has a folder of its own, and Dispose removes it
 * afterwards. Report times are passed in, not read from the clock, which lets the tests fix the
 * order of reports and put two on the same instant.
 */
using Corvane.Game.Crashes;
using Ludix.Core;

namespace Corvane.Tests.Crashes;

/// <summary>What a crash report holds and leaves out, how many are kept, and which one the next start tells of.</summary>
public sealed class CrashReportTests : IDisposable
{
    private static readonly DateTime Noon = new(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc);

    private readonly string folder = Directory.CreateTempSubdirectory("corvane-crashes-").FullName;

    /// <summary>
    /// The second string of a row must occur verbatim in the first; otherwise the check that it is
    /// absent from the report would pass without testing anything.
    /// </summary>
    public static TheoryData<string, string> PlantedSecrets => new()
    {
        // a line of the log, the secret in it
        { "[I] session {\"token\":\"q7Zr-k2Lm_9xWv3Tt0PbN4sYhU6eRcA1dFgHjKlMnOp\"}", "q7Zr-k2Lm_9xWv3Tt0PbN4sYhU6eRcA1dFgHjKlMnOp" },
        { "[W] sign-in failed for Mira, password=hunter2horse", "hunter2horse" },
        { "[W] sign-in body {\"name\":\"Mira\",\"password\":\"correct horse\"}", "correct" },
        { "[I] request Authorization: Bearer sk_live_51HxYzAbC", "sk_live_51HxYzAbC" },
        { "[I] verify receipt=GPA.3345-2231-9981-55512 product coins_100", "GPA.3345-2231-9981-55512" },
        { "[I] store {\"purchaseToken\":\"opaque-9f8e7d\",\"productId\":\"coins_100\"}", "opaque-9f8e7d" },
        { "[I] app_secret: corvane-desktop-shipped-secret-0001", "corvane-desktop-shipped-secret-0001" },
        { "[I] a stray 0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef in a line", "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef" },
    };

    [Theory]
    [MemberData(nameof(PlantedSecrets))]
    public void Nothing_secret_planted_in_the_log_or_the_exception_reaches_the_report(string line, string secret)
    {
        var log = Path.Combine(folder, "log.txt");
        File.WriteAllLines(log, ["[I] Corvane starting", line, "[I] [Save Controller]: Game is saved!"]);
        // The planted line reaches the report by three ways: the log, the outer message and the
        // inner message. One way left unredacted is enough to fail the test.
        var exception = new InvalidOperationException("while handling " + line, new IOException(line));

        var report = CrashReports.Write(folder, exception, log, null, Noon)!;

        var text = File.ReadAllText(Path.Combine(report, CrashReports.REPORT_FILE));
        Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
        // The absence of the secret would also hold if its line were dropped altogether; the
        // marker shows that something was replaced.
        Assert.Contains(CrashReports.REDACTED, text, StringComparison.Ordinal);
        // What is no secret stays, so the report still tells what happened.
        Assert.Contains("Version: " + Application.Version, text, StringComparison.Ordinal);
        Assert.Contains("System: ", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: while handling", text, StringComparison.Ordinal);
        Assert.Contains("---> System.IO.IOException", text, StringComparison.Ordinal);
        Assert.Contains("[I] [Save Controller]: Game is saved!", text, StringComparison.Ordinal);
        Assert.Contains("Replay: no game was being played", text, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(report, CrashReports.REPLAY_FILE)));
    }

    [Fact]
    public void The_log_tail_is_its_last_lines_only()
    {
        var log = Path.Combine(folder, "log.txt");
        File.WriteAllLines(log, Enumerable.Range(1, CrashReports.LOG_TAIL_LINES + 20).Select(i => $"[I] line {i}."));

        var text = CrashReports.Text(new InvalidOperationException("x"), log, false, Noon);

        Assert.DoesNotContain("[I] line 20.", text, StringComparison.Ordinal);
        Assert.Contains("[I] line 21.", text, StringComparison.Ordinal);
        Assert.Contains($"[I] line {CrashReports.LOG_TAIL_LINES + 20}.", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_newest_ten_are_kept_and_the_next_start_tells_of_the_newest_once()
    {
        Assert.Null(CrashReports.TakeUnannounced(folder));
        var written = new List<string>();
        for (var i = 0; i < CrashReports.KEPT + 2; i++) written.Add(CrashReports.Write(folder, new InvalidOperationException("crash " + i), null, null, Noon.AddMinutes(i))!);

        // The comparison is ordered: the two oldest are gone and the rest are listed oldest first.
        Assert.Equal(written.Skip(2), CrashReports.Reports(folder));
        Assert.Equal(written[^1], CrashReports.TakeUnannounced(folder));
        // Older reports are still in the folder, yet announcing the newest settles them too.
        Assert.Null(CrashReports.TakeUnannounced(folder));

        // Two crashes in the same millisecond are two reports.
        var next = CrashReports.Write(folder, new InvalidOperationException("again"), null, null, Noon.AddHours(1))!;
        // Time and exception are the same as for the report before, so neither can be what tells
        // the two folders apart.
        var twin = CrashReports.Write(folder, new InvalidOperationException("again"), null, null, Noon.AddHours(1))!;
        Assert.NotEqual(next, twin);
        Assert.Equal(twin, CrashReports.TakeUnannounced(folder));
        Assert.Null(CrashReports.TakeUnannounced(folder));
        Assert.Equal(CrashReports.KEPT, CrashReports.Reports(folder).Count);
    }

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted because of an IOException does not fail a test that
            // has passed.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
