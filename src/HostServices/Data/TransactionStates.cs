namespace HostServices.Data;

/// <summary>
/// A ledger transaction's states: "pay later" waits as PENDING until the operator settles it (PAID) or declines it
/// (DECLINED); a paid one has a receipt, becomes VERIFIED when its receipt is checked, and FINISHED when the game says
/// it delivered it. A finish that did not deliver leaves it VERIFIED, so it is delivered again.
/// </summary>
public static class TransactionStates
{
    public const string PENDING = "PENDING";
    public const string DECLINED = "DECLINED";
    public const string PAID = "PAID";
    public const string VERIFIED = "VERIFIED";
    public const string FINISHED = "FINISHED";
}
