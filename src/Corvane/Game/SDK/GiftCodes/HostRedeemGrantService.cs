namespace NuvaroSDK.Host;

/// <summary>The gift-code handler's grants, forwarded to the grant service the bootstrap built; before it exists a grant is not ready.</summary>
public sealed class HostRedeemGrantService : IRedeemGrantService
{
    private readonly Func<RewardGrantService?> service;

    public HostRedeemGrantService(Func<RewardGrantService?>? service = null) => this.service = service ?? (static () => HostRuntime.GrantService);

    public RewardGrantResult Grant(string? idempotencyKey, string? source, IReadOnlyList<RewardEntry?>? localBase, IReadOnlyList<RewardEntry?>? serverExtra,
        RewardParseStats? stats, string? receiptJson, out string summary)
    {
        var current = service();
        if (current != null) return current.Grant(idempotencyKey, source, localBase, serverExtra, stats, receiptJson, out summary);
        summary = string.Empty;
        return new RewardGrantResult { Status = RewardGrantStatus.NotReady, Error = "grant service is not configured" };
    }
}
