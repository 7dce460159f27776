using NuvaroSDK.Host;

namespace Corvane.Tests.SDK.Purchases;

/// <summary>The SDK as the purchase flow sees it, with answers a test sets and every start and finish recorded.</summary>
internal sealed class FakePurchaseSdk : IPurchaseSdk
{
    public bool IsReady { get; set; } = true;

    public string UserId { get; set; } = "acct-a";

    public bool IsSignedIn => UserId.Length > 0;

    public string CurrentUserId => UserId;

    public bool Payments { get; set; } = true;

    /// <summary>The answer of the next starts; null makes them throw.</summary>
    public bool? StartAnswer { get; set; } = true;

    public bool ThrowOnFinish { get; set; }

    public List<(string ProductId, string ClientPurchaseId)> Starts { get; } = new();

    public List<(string Key, bool Handled)> Finishes { get; } = new();

    /// <summary>Runs inside a finish call before it is recorded (a test's "the process dies here").</summary>
    public Func<string, bool, bool>? OnFinish { get; set; }

    public bool CanUsePayments() => Payments;

    public bool StartConsumablePurchase(string productId, string clientPurchaseId)
    {
        Starts.Add((productId, clientPurchaseId));
        return StartAnswer ?? throw new InvalidOperationException("scripted start failure");
    }

    public void FinishPurchase(string transactionKey, bool localHandled)
    {
        if (ThrowOnFinish) throw new IOException("scripted finish failure");
        if (OnFinish != null && !OnFinish(transactionKey, localHandled)) return;
        Finishes.Add((transactionKey, localHandled));
    }
}
