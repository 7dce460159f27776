namespace HostServices.Data;

/// <summary>What a finish call did to a transaction.</summary>
public enum FinishOutcome
{
    /// <summary>VERIFIED became FINISHED, or it was finished already.</summary>
    Finished,

    /// <summary>The game did not deliver it; it stays VERIFIED and is delivered again.</summary>
    KeptUnfinished,

    /// <summary>It has not been verified (pending, declined or paid without a checked receipt).</summary>
    NotVerified,

    /// <summary>No such transaction for this account.</summary>
    NotFound,
}
