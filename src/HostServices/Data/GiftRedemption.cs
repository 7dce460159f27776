namespace HostServices.Data;

/// <summary>The answer to a redemption: its outcome and, when it grants, the transaction and the reward it carries.</summary>
public sealed record GiftRedemption(GiftRedeemOutcome Outcome, string TransactionKey, string RewardJson, long RedeemedMs)
{
    public bool Grants => Outcome is GiftRedeemOutcome.Redeemed or GiftRedeemOutcome.Replayed;

    public static GiftRedemption Refused(GiftRedeemOutcome outcome) => new(outcome, string.Empty, string.Empty, 0);
}
