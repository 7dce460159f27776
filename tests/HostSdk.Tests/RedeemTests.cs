/*
 * Redeems gift codes through the facade and checks that a request ends with one result event.
 * MakeCode prepares the campaign and the code with the operator command line, StartGuest brings a
 * rig to ready, and Results and Outcome turn the result events into text that can be compared. The
 * lost-answer test puts a proxy between SDK and server, so the server redeems the code while the
 * game hears nothing, and then starts the same player again.
 */
using HostServices;
using HostServices.Admin;
using NuvaroSDK;

namespace HostSdk.Tests;

[Collection(EngineCollection.Name)]
public sealed class RedeemTests
{
    /// <summary>
    /// The reward option may name the item by alias or by id: coins:500 and 100:50 both mean this
    /// one, and the result carries the id 100.
    /// </summary>
    private const string CATALOG = """
        {"schemaVersion": 1, "items": [
          {"itemId": "100", "type": "currency", "name": "Coins", "grantKind": "coins", "amountMode": "add", "amountUnit": "coin", "display": true, "permission": true, "aliases": ["coins"]}
        ]}
        """;

    /// <summary>Makes a campaign and a code on the server's data folder through the operator command line.</summary>
    private static void MakeCode(HostServer server, string code, params string[] options)
    {
        var catalog = Path.Combine(server.Context.Options.DataDirectory, "test-catalog.json");
        File.WriteAllText(catalog, CATALOG);
        var error = new StringWriter();
        // The campaign is created only when it is missing, so the method can be called again for a
        // further code on the same server.
        if (server.Context.GiftCodes.FindCampaign("spring") == null) Assert.Equal(0, AdminCommandLine.Run(new[] { "campaign", "create", "spring", "--data", server.Context.Options.DataDirectory }, TextWriter.Null, error));
        var args = new[] { "giftcode", "create", code, "--campaign", "spring", "--reward-catalog", catalog, "--data", server.Context.Options.DataDirectory }.Concat(options).ToArray();
        Assert.True(AdminCommandLine.Run(args, TextWriter.Null, error) == 0, error.ToString());
    }

    /// <summary>
    /// Pass signedInBefore when the data folder already holds a session and accepted terms. No
    /// sheet opens then, and waiting for one would fail at the time limit.
    /// </summary>
    private static SdkRig StartGuest(IServicesEndpoint endpoint, string data, Func<HostSdkOptions, HostSdkOptions>? configure = null, bool signedInBefore = false)
    {
        var rig = new SdkRig(endpoint, data, configure);
        rig.Start();
        if (!signedInBefore)
        {
            rig.WaitForSheet("sign_in");
            rig.Press("guest");
            rig.WaitForSheet("terms");
            rig.Press("accept");
        }
        rig.WaitForEvent(SdkEvents.BootstrapReady);
        return rig;
    }

    /// <summary>
    /// Payloads in order of arrival; the tests address them by index, so an earlier result shifts
    /// the later ones.
    /// </summary>
    private static List<string> Results(SdkRig rig) => rig.Events.Where(e => e.Name == SdkEvents.RedeemResult).Select(e => e.Payload).ToList();

    /// <summary>
    /// Member returns the text of a JSON value, and a JSON true becomes "True" with a capital T.
    /// </summary>
    private static string Outcome(string payload) => SdkRig.Member(payload, "ok") == "True"
        ? "ok"
        : SdkRig.Member(payload, "errorCode") + ": " + SdkRig.Member(payload, "message");

    [Fact]
    public async Task Each_request_gets_its_states_and_exactly_one_result_in_the_order_they_were_made()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        MakeCode(server, "WELCOME-1", "--reward", "coins:500");
        using var rig = new SdkRig(SdkRig.EndpointOf(server), SdkRig.NewFolder("player"));
        rig.Start();
        rig.WaitForSheet("sign_in");
        // Asked while the sign-in sheet is open. The request is answered at once with an error and
        // is not kept for after ready.
        NuvaroSdkLudix.RedeemCode("WELCOME-1");
        Assert.True(rig.RunUntil(() => Results(rig).Count == 1));
        Assert.Equal("SDK_NOT_READY: sdk not ready", Outcome(Results(rig)[0]));
        rig.Press("guest");
        rig.WaitForSheet("terms");
        rig.Press("accept");
        rig.WaitForEvent(SdkEvents.BootstrapReady);

        // Sent back to back without waiting: each is answered once, in order.
        NuvaroSdkLudix.RedeemCode(" welcome-1 ");
        // The call above, with its spaces and lower case, must already have redeemed WELCOME-1, so
        // this one finds the code used by the account.
        NuvaroSdkLudix.RedeemCode("WELCOME-1");
        NuvaroSdkLudix.RedeemCode("NO-SUCH-CODE");
        NuvaroSdkLudix.RedeemCode("   ");
        // A text of 129 characters is refused as too long, under the same error code as a blank
        // one.
        NuvaroSdkLudix.RedeemCode(new string('X', 129));
        // One result from before ready plus the five calls above. The next line runs another half
        // second to show that no surplus result follows.
        Assert.True(rig.RunUntil(() => Results(rig).Count == 6));
        Assert.False(rig.RunUntil(() => Results(rig).Count > 6, 0.5));

        Assert.Equal(new[]
        {
            "ok",
            "SERVER_REJECTED: This gift code was already used by this account.",
            "SERVER_REJECTED: Gift code not found.",
            "EMPTY_INPUT: gift code cannot be empty",
            "EMPTY_INPUT: gift code is too long",
        }, Results(rig).Skip(1).Select(Outcome));
        // Index 0 is the refusal from before ready, so the first success is at index 1.
        var success = Results(rig)[1];
        Assert.StartsWith("gift_", SdkRig.Member(success, "transactionKey"));
        Assert.Equal("""[{"itemId":"100","amount":500}]""", SdkRig.Member(success, "rewardJson"));
        // REDEEMING comes at each call, so back-to-back calls interleave it; every answer is an IDLE followed by its result.
        var redeemEvents = rig.Events.Where(e => e.Name is SdkEvents.RedeemStateChanged or SdkEvents.RedeemResult)
            .Select(e => e.Name == SdkEvents.RedeemResult ? "result" : SdkRig.Member(e.Payload, "state")!).ToList();
        // Refused requests count too: the early one, the blank one and the overlong one each raise
        // REDEEMING.
        Assert.Equal(6, redeemEvents.Count(e => e == "REDEEMING"));
        Assert.Equal(Enumerable.Repeat(new[] { "IDLE", "result" }, 6).SelectMany(s => s), redeemEvents.Where(e => e != "REDEEMING"));
        Assert.Equal("REDEEMING", redeemEvents[0]);
    }

    [Fact]
    public async Task A_lost_answer_ends_as_a_network_error_at_the_limit_and_the_same_code_later_delivers_that_transaction_once()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        // The total limit of 5 leaves uses over, so it is not what keeps the used count at 1
        // below.
        MakeCode(server, "LOST-ANSWER", "--reward", "100:50", "--total-limit", "5");
        using var proxy = new SwallowingProxy(server.BaseUrl);
        // The address is the proxy's but the pin stays the server's, so the SDK still checks for
        // the server's own certificate through the proxy.
        var endpoint = new FixedServicesEndpoint(new ServicesAddress(proxy.Url, server.Pin));
        var data = SdkRig.NewFolder("player");
        var limit = TimeSpan.FromSeconds(1.5);

        using (var rig = StartGuest(endpoint, data, o => o with { RedeemTimeLimit = limit }))
        {
            // Switched on only after ready, because the start itself needs its answers.
            proxy.Swallowing = true;
            var sent = DateTime.UtcNow;
            NuvaroSdkLudix.RedeemCode("LOST-ANSWER");
            Assert.True(rig.RunUntil(() => Results(rig).Count == 1, 20));
            var waited = DateTime.UtcNow - sent;
            Assert.Equal("NETWORK_ERROR", SdkRig.Member(Results(rig)[0], "errorCode"));
            // With a limit of 1.5 s the result must come between 1.4 s and 6.5 s after the call;
            // the wide upper side allows for a busy machine.
            Assert.InRange(waited, limit - TimeSpan.FromMilliseconds(100), limit + TimeSpan.FromSeconds(5));
            // The server did redeem it; the player only never heard.
            Assert.Equal(1, server.Context.GiftCodes.FindCode("LOST-ANSWER")!.UsedCount);
            // The failed request must stay ended: no second result may follow it.
            Assert.False(rig.RunUntil(() => Results(rig).Count > 1, 1.5));
        }

        // The game was closed; at the next start the player enters the code again and gets the transaction the server made.
        proxy.Swallowing = false;
        using (var rig = StartGuest(endpoint, data, signedInBefore: true))
        {
            NuvaroSdkLudix.RedeemCode("lost-answer");
            Assert.True(rig.RunUntil(() => Results(rig).Count == 1));
            var delivered = Results(rig)[0];
            Assert.Equal("ok", Outcome(delivered));
            // Still one use, so the success above handed over the transaction from the first
            // attempt and did not redeem again.
            Assert.Equal(1, server.Context.GiftCodes.FindCode("LOST-ANSWER")!.UsedCount);

            // Delivered now, so entering it once more is a new request, refused by the account's limit.
            NuvaroSdkLudix.RedeemCode("LOST-ANSWER");
            Assert.True(rig.RunUntil(() => Results(rig).Count == 2));
            Assert.Equal("SERVER_REJECTED: This gift code was already used by this account.", Outcome(Results(rig)[1]));
        }
    }

    [Fact]
    public async Task Services_that_are_gone_answer_a_network_error_within_the_limit()
    {
        var folder = SdkRig.NewFolder("services");
        var server = await SdkRig.StartServerAsync(folder);
        var rig = StartGuest(SdkRig.EndpointOf(server), SdkRig.NewFolder("player"), o => o with { RedeemTimeLimit = TimeSpan.FromSeconds(1) });
        using (rig)
        {
            // Stopped after ready, so only the redeem request meets a server that is gone.
            await server.DisposeAsync();
            NuvaroSdkLudix.RedeemCode("ANY-CODE");
            Assert.True(rig.RunUntil(() => Results(rig).Count == 1, 10));
            Assert.Equal("NETWORK_ERROR", SdkRig.Member(Results(rig)[0], "errorCode"));
            Assert.False(rig.RunUntil(() => Results(rig).Count > 1, 1));
        }
    }
}
