using System.Text.Json;
using Corvane.Modules.Currency;
using Corvane.Tests.Progress;
using Ludix.Diagnostics;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK.GiftCodes;

/// <summary>
/// A gift-code handler on the real coins, account records and save file (a temporary folder), the real grant service
/// and receipt store, a port that records the codes it was asked to send, and a clock the test moves.
/// </summary>
internal sealed class GiftCodeRig : IDisposable
{
    public const string Player = "player-1";

    public GiftCodeRig()
    {
        Fixture = new ProgressFixture();
        Handler = NewHandler();
    }

    public ProgressFixture Fixture { get; }

    public FakeRedeemPort Port { get; } = new() { UserId = Player };

    public long Now { get; set; } = 1_700_000_000_000;

    public GiftCodeHandler Handler { get; set; }

    public List<string> BusinessSaves { get; } = new();

    public static int Coins => CurrencyController.Get(CurrencyType.Coins);

    public static List<RedeemReceiptRecord> Receipts => HostAccountData.Get()!.RedeemReceipts ?? new List<RedeemReceiptRecord>();

    public IEnumerable<string> Warnings => Fixture.Folder.Log.Messages(LogLevel.Warning);

    public RewardGrantService GrantService() => new(GrantCatalog.Create(), ProductGrantCatalog.Load("{}", GrantCatalog.Create()),
        new HostRewardSink(), new HostSaveCommitter(), HostAccountData.Get, BusinessSaves.Add, () => Now);

    /// <summary>A handler as a new start builds it: on whatever the save holds now.</summary>
    public GiftCodeHandler NewHandler(IRedeemGrantService? grants = null) =>
        Handler = new GiftCodeHandler(Port, new RedeemReceiptStore(), grants ?? new HostRedeemGrantService(GrantService), GrantCatalog.Create(), () => Now);

    /// <summary>Sends a code and lets the SDK report the request as out.</summary>
    public void SubmitAndSend(string code)
    {
        Handler.Submit(code);
        Handler.OnStateChanged("IDLE");
    }

    public static string Ok(string transactionKey, int coins) =>
        JsonSerializer.Serialize(new { ok = true, transactionKey, rewardJson = "[{\"itemId\":\"100\",\"amount\":" + coins + "}]" });

    public static string Refused(string errorCode, string message) => JsonSerializer.Serialize(new { ok = false, errorCode, message });

    public void Dispose() => Fixture.Dispose();
}

/// <summary>The SDK side of the handler: readiness and sign-in a test sets, and every code it was asked to send.</summary>
internal sealed class FakeRedeemPort : IRedeemPort
{
    public bool IsReady { get; set; } = true;

    public bool IsSignedIn => UserId.Length > 0;

    public string UserId { get; set; } = string.Empty;

    public string CurrentUserId => UserId;

    public int SessionGeneration { get; set; } = 3;

    public Exception? ThrowOnRedeem { get; set; }

    public List<string> Sent { get; } = new();

    public void RedeemCode(string code)
    {
        if (ThrowOnRedeem != null) throw ThrowOnRedeem;
        Sent.Add(code);
    }
}
