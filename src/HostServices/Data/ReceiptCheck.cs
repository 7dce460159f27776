namespace HostServices.Data;

/// <summary>The answer to a receipt verification: verified once, or the first rule it broke.</summary>
public enum ReceiptCheck
{
    Verified,
    BadSignature,
    OtherAccount,
    OtherProduct,
    OtherPrice,
    AlreadyUsed,
}
