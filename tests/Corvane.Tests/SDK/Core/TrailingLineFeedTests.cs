/*
 * Runs each rule on the bare value, then with "\n" and with "\r\n" appended, through a helper that
 * reduces a rule to pass or fail. This guards against patterns that end in "$", which in .NET also
 * matches before a final line feed. Event names are judged from the captured log, so the class
 * keeps a capture for each test case.
 */
using Ludix.Diagnostics;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

/// <summary>Every text rule of the host layer ends at the end of the text: a value with a line feed after it is a different value.</summary>
[Collection(EngineCollection.Name)]
public sealed class TrailingLineFeedTests : IDisposable
{
    private readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        // HostDiagnostics is static and outlives the test instance, so its state is reset after
        // each case.
        HostDiagnostics.ResetForColdStart();
        log.Dispose();
    }

    [Theory]
    [InlineData("product id", "coins_800")]
    [InlineData("product id", "corvane.coins_150")]
    [InlineData("usd price", "12.99")]
    [InlineData("event name", "host_login_state")]
    public void A_trailing_line_feed_breaks_the_rule(string rule, string value)
    {
        Assert.True(Passes(rule, value), value + " passes");
        Assert.False(Passes(rule, value + "\n"), value + " with a line feed passes");
        Assert.False(Passes(rule, value + "\r\n"), value + " with a carriage return and line feed passes");
    }

    private bool Passes(string rule, string value)
    {
        switch (rule)
        {
            case "product id":
                return HostJson.IsValidGoogleProductId(value);
            case "usd price":
                return HostJson.TryParseUsdPrice(value, out _);
            case "event name":
                // A refused name shows up as a further warning. The count is compared with the one
                // just before the call because the capture keeps the warnings of earlier calls in
                // the same case.
                var before = log.Messages(LogLevel.Warning).Count();
                HostDiagnostics.Track(value);
                return log.Messages(LogLevel.Warning).Count() == before;
            default:
                throw new ArgumentOutOfRangeException(nameof(rule), rule, "no such rule");
        }
    }
}
