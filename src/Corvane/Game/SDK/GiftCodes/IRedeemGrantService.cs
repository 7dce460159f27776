namespace NuvaroSDK.Host;

/// <summary>The reward grant as the gift-code handler uses it (the shape of <see cref="RewardGrantService.Grant"/>).</summary>
public interface IRedeemGrantService
{
    RewardGrantResult Grant(string? idempotencyKey, string? source, IReadOnlyList<RewardEntry?>? localBase, IReadOnlyList<RewardEntry?>? serverExtra,
        RewardParseStats? stats, string? receiptJson, out string summary);
}
