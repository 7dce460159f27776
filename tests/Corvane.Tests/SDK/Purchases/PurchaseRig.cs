using Corvane.Game;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Modules.Timing;
using Corvane.Tests.Save;
using Ludix.Diagnostics;
using Ludix.Timing;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK.Purchases;

/// <summary>
/// The purchase flow on real coins and account records over a save file in a temporary folder, with a fake SDK and
/// a manual real-time clock. <see cref="Kill"/> drops every static and loads the game again from the file, as a
/// crashed process would start again; the flow comes back empty on the same SDK and clock.
/// </summary>
internal sealed class PurchaseRig : IDisposable
{
    public const string Products = "{\"schemaVersion\":1,\"products\":["
        + "{\"productId\":\"coins.old\",\"priceUsd\":\"0.99\",\"enabled\":true,\"sold\":true,\"baseRewards\":[{\"itemId\":\"100\",\"amount\":70}]}]}";

    // Drawing the coin icon is most of a start's cost; the many restarts of a schedule share one.

    private readonly SaveFolder folder;
    private readonly IPurchaseSdk flowSdk;
    private int intentCounter;

    /// <summary>The flow on <paramref name="sdk"/>, or on <see cref="Sdk"/> when none is given.</summary>
    public PurchaseRig(IPurchaseSdk? sdk = null)
    {
        flowSdk = sdk ?? Sdk;
        StaticReset.ResetAll();
        folder = new SaveFolder();
        Boot();
        Clock.Advance(5);
        Rewards = GrantCatalog.Create();
        Grants = new RewardGrantService(Rewards, ProductGrantCatalog.Load(Products, Rewards), new HostRewardSink(), new DyingCommitter(this),
            HostAccountData.Get, BusinessSaves.Add, static () => 1234);
        Flow = NewFlow();
    }

    /// <summary>The next grant that reaches the disk ends the process right after its write.</summary>
    public bool DieAfterNextGrant { get; set; }

    /// <summary>When above 0: the process dies right after that many more writes (intents or grants) reached the disk.</summary>
    public int DieAfterWrites { get; set; }

    /// <summary>The process has died: nothing it does any more is written or reaches the SDK.</summary>
    public bool Dead { get; private set; }

    /// <summary>The process dies at this instant; the test then calls <see cref="Kill"/> to start it again.</summary>
    public void DieNow() => Dead = true;

    public ManualClock Clock { get; } = new();

    public FakePurchaseSdk Sdk { get; } = new();

    public RewardCatalog Rewards { get; }

    public RewardGrantService Grants { get; }

    public PurchaseFlow Flow { get; private set; }

    public List<string> Messages { get; } = new();

    public List<string> BusinessSaves { get; } = new();

    /// <summary>Answers the save as the flow's intent store asks for it; false makes every intent write fail.</summary>
    public bool SaveWorks { get; set; } = true;

    public LogCapture Log => folder.Log;

    public AccountSave Account => HostAccountData.Get()!;

    public static int Coins => CurrencyController.Get(CurrencyType.Coins);

    public PurchaseIntentRecord? Intent(string intentId) => Account.PurchaseIntents!.Find(i => i.IntentId == intentId);

    public IEnumerable<string> Tracked(string result) =>
        Log.Messages(LogLevel.Info).Where(m => m.Contains("] host_purchase_result ", StringComparison.Ordinal) && m.Contains("\"result\":\"" + result + "\"", StringComparison.Ordinal));

    /// <summary>The process dies here: nothing more is written, every static is forgotten and the game starts from the file.</summary>
    public void Kill()
    {
        StaticReset.ResetAll();
        Boot();
        Dead = false;
        Flow = NewFlow();
    }

    public void Advance(double seconds)
    {
        Clock.Advance(seconds);
        Flow.Tick();
    }

    /// <summary>A coin product of the store: id, coins, revision and slot.</summary>
    public static StoreProductViewModel Product(string productId = "coins.small", int coins = 100, int revision = 7, string slot = "slot_1") => new()
    {
        SlotId = slot,
        ProductId = productId,
        DisplayPriceUsd = "0.99",
        Revision = revision,
        GrantRewards = [new StoreReward("100", coins)],
    };

    /// <summary>Starts a purchase that must start, and answers its client purchase id.</summary>
    public string Buy(StoreProductViewModel? product = null)
    {
        Assert.True(Flow.StartPurchase(product ?? Product()), string.Join(" | ", Messages));
        return Sdk.Starts[^1].ClientPurchaseId;
    }

    public static string Payload(params (string Name, object? Value)[] members)
    {
        var parts = new List<string>();
        foreach (var (name, value) in members)
        {
            var text = value switch
            {
                null => "null",
                bool b => b ? "true" : "false",
                int i => i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => "\"" + NuvaroSDK.Json.Escape(value.ToString()) + "\"",
            };
            parts.Add("\"" + name + "\":" + text);
        }
        return "{" + string.Join(",", parts) + "}";
    }

    /// <summary>A verification as the SDK sends it, with the server's record of the order unless told otherwise.</summary>
    public static string Verified(string key, string clientId, string productId = "coins.small", int? coins = 100, int? revision = 7,
        string account = "acct-a", string authority = PurchaseVerifiedInput.DIRECT_AUTHORITY, string orderNo = "")
    {
        var members = new List<(string, object?)>
        {
            ("productId", productId), ("transactionKey", key), ("orderId", "GPA." + key), ("orderNo", orderNo),
            ("clientPurchaseId", clientId), ("authorityMode", authority),
        };
        if (account.Length > 0) members.Add(("accountId", account));
        if (revision != null) members.Add(("catalogRevision", revision.Value));
        if (coins != null) members.Add(("rewardJson", "[{\"itemId\":\"100\",\"amount\":" + coins.Value + "}]"));
        return Payload(members.ToArray());
    }

    public void Dispose()
    {
        StaticReset.ResetAll();
        folder.Dispose();
    }

    private static void Boot()
    {
        WallClock.Source = static () => new DateTime(2025, 3, 30, 0, 30, 0, DateTimeKind.Utc);
        SaveCrashChild.PurchaseGame.LoadGameState();
    }

    private PurchaseFlow NewFlow() => new(new PurchaseFlowContext
    {
        Clock = Clock,
        Sdk = flowSdk,
        Save = () => Write(() => SaveWorks && SaveController.SaveTransactional(), grant: false),
        Grants = () => Grants,
        SessionGeneration = static () => 3,
        UnixNowMs = () => 1_700_000_000_000 + (long)(Clock.Now * 1000),
        NewIntentId = () => (++intentCounter).ToString("x32", System.Globalization.CultureInfo.InvariantCulture),
        Toast = text =>
        {
            if (!Dead) Messages.Add(text);
        },
        RefreshLives = static () => { },
    });

    /// <summary>A write of the running process, which may be its last; a dead process writes nothing.</summary>
    private bool Write(Func<bool> write, bool grant)
    {
        if (Dead) return false;
        var written = write();
        if (!written) return false;
        var lastWrite = DieAfterWrites > 0 && --DieAfterWrites == 0;
        if (lastWrite || (grant && DieAfterNextGrant))
        {
            if (grant) DieAfterNextGrant = false;
            Dead = true;
        }
        return true;
    }

    /// <summary>The grant's own write, after which the process may die on request.</summary>
    private sealed class DyingCommitter(PurchaseRig rig) : ITransactionCommitter
    {
        private readonly HostSaveCommitter inner = new();

        public void Begin() => inner.Begin();

        public bool Commit() => rig.Write(inner.Commit, grant: true);

        public void Rollback() => inner.Rollback();

        public void End() => inner.End();
    }
}
