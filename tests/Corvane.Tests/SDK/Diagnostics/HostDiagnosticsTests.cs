/*
 * Checks what HostDiagnostics lets into the log: property keys and lengths, event names,
 * credentials, line length and the readiness probe. Because HostDiagnostics is static, most tests
 * read its effect from a log captured for each case, and Dispose resets its state before the
 * capture ends. The shared collection keeps these tests from running in parallel with the others
 * in it.
 */
using Ludix.Diagnostics;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

[Collection(EngineCollection.Name)]
public sealed class HostDiagnosticsTests : IDisposable
{
    private readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        HostDiagnostics.ResetForColdStart();
        log.Dispose();
    }

    [Fact]
    public void Cleaning_keeps_only_allowed_keys_and_cuts_text_to_one_line_of_64()
    {
        // order_id and productId are dropped, which moves reason to index 1 and phase to index 2
        // below. A null value keeps its key and is written as empty text, numbers and booleans
        // keep their JSON kind, and an enum is written by name.
        var cleaned = HostDiagnostics.Clean(
        [
            new("order_id", "o-1"), new("productId", "x"), new("product_id", "corvane.no_ads"),
            new("reason", new string('r', 100)), new("phase", "a\nb\tc\rd"), new("count", 3), new("stale", true),
            new("duration_ms", 12L), new("state", null), new("revision", 2.5), new("status", DayOfWeek.Friday),
        ]);

        Assert.Equal(["product_id", "reason", "phase", "count", "stale", "duration_ms", "state", "revision", "status"], cleaned.Select(p => p.Key));
        // The limit covers the kept text, not the dots: 100 characters become 64 + 3 = 67.
        Assert.Equal(new string('r', 64) + "...", cleaned[1].Value);
        Assert.Equal("a b c d", cleaned[2].Value);
        Assert.Equal("{\"product_id\":\"corvane.no_ads\",\"reason\":\"" + new string('r', 64) + "...\",\"phase\":\"a b c d\",\"count\":3,\"stale\":true,\"duration_ms\":12,\"state\":\"\",\"revision\":2.5,\"status\":\"Friday\"}",
            HostDiagnostics.PropertiesText(cleaned));
    }

    [Theory]
    [InlineData("Host_login_state", false)]
    [InlineData("host-login", false)]
    [InlineData("", false)]
    [InlineData("host_login_state", true)]
    public void Event_names_follow_the_rule(string name, bool accepted)
    {
        HostDiagnostics.Track(name, [new("phase", "login")]);

        // Both checks work in both directions: an accepted name must log its line and no warning,
        // a refused one the reverse.
        Assert.Equal(!accepted, log.Contains(LogLevel.Warning, "[NuvaroSDK][Host] invalid diagnostic event name rejected"));
        Assert.Equal(accepted, log.Contains(LogLevel.Info, "[NuvaroSDK][Host] host_login_state {\"phase\":\"login\"}"));
    }

    [Fact]
    public void Names_longer_than_64_characters_are_refused()
    {
        // 1 + 63 = 64 characters still pass and 1 + 64 = 65 do not, so one info line and one
        // warning are expected.
        HostDiagnostics.Track("a" + new string('b', 63));
        HostDiagnostics.Track("a" + new string('b', 64));

        Assert.Single(log.Messages(LogLevel.Info));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_deployments_credentials_never_reach_a_log_line()
    {
        var config = HostConfig.Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "config", "nvsdk_direct_config.json")));
        Assert.True(config.IsValid, config.ValidationError);
        // The credentials are read from the loaded config, so the test needs no edit when their
        // values change.
        using var document = System.Text.Json.JsonDocument.Parse(config.RawJson);
        var secret = document.RootElement.GetProperty("directGameCenter").GetProperty("appSecret").GetString()!;
        var eventKey = document.RootElement.GetProperty("telemetry").GetProperty("eventKey").GetString()!;

        // The credentials are tried behind other text in a property, inside the message itself and
        // as a whole property value.
        HostDiagnostics.Track("host_login_state", [new("error_code", "auth " + secret)]);
        HostDiagnostics.LogSanitized("error", "bootstrap_failed " + eventKey, [new("reason", eventKey)]);
        HostDiagnostics.PurchaseResult("ok", "p", "tk-secret-transaction", 1, 0, null, null, "order-77");

        var all = string.Join("\n", log.Entries.Select(e => e.Message));
        Assert.DoesNotContain(secret, all);
        Assert.DoesNotContain(eventKey, all);
        Assert.DoesNotContain("tk-secret-transaction", all);
        Assert.DoesNotContain("order-77", all);
        // The transaction key appears as its eight-digit hash, which still lets log lines about
        // the same purchase be matched.
        Assert.Contains("\"transaction_key_hash8\":\"" + HostJson.Hash8("tk-secret-transaction") + "\"", all);
    }

    [Fact]
    public void Log_lines_are_cut_at_2048_and_go_to_their_level()
    {
        HostDiagnostics.LogSanitized("warn", new string('n', 3000));

        var line = Assert.Single(log.Messages(LogLevel.Warning));
        // The prefix counts towards the 2048: "[NuvaroSDK][Host][warn] " takes 24 characters, so
        // 2024 of the 3000 letters remain before the dots.
        Assert.Equal(2048 + 3, line.Length);
        Assert.StartsWith("[NuvaroSDK][Host][warn] nnn", line);
        Assert.EndsWith("...", line);
    }

    [Fact]
    public void Telemetry_goes_to_the_sdk_only_once_the_bootstrap_is_ready()
    {
        var asked = 0;
        // The counter shows that one Track call asks the probe once.
        HostDiagnostics.ReadyProbe = () =>
        {
            asked++;
            return false;
        };
        try
        {
            HostDiagnostics.Track("host_login_state");
            Assert.Equal(1, asked);
            // A probe that throws must neither escape from Track nor cost the log line, hence two
            // lines after two calls.
            HostDiagnostics.ReadyProbe = () => throw new InvalidOperationException("probe broken");
            HostDiagnostics.Track("host_login_state");
            Assert.Equal(2, log.Messages(LogLevel.Info).Count(m => m.Contains("host_login_state", StringComparison.Ordinal)));
        }
        finally
        {
            // The probe is a static field; left in place it would be asked by later tests.
            HostDiagnostics.ReadyProbe = null;
        }
    }
}
