/*
 * Tallies that one block of schedules shares: each schedule adds to them as it runs, and the
 * block's test then compares them with minimum counts, printing them all through ToString when one
 * falls short.
 */
namespace Corvane.Tests.Online.Purchases;

/// <summary>How often a block of schedules met each hazard: a block that missed one would prove nothing about it.</summary>
internal sealed class ScheduleCoverage
{
    public int Paid;
    public int RepeatedVerifications;
    /// <summary>
    /// Counts a verification released from behind another held event; if it is also kept for a
    /// repeat, both tallies rise.
    /// </summary>
    public int ReorderedVerifications;
    public int LateVerifications;
    public int LostVerifications;
    public int KillsBeforeGrant;
    public int KillsWithPaymentInFlight;
    public int KillsWithSheetOpen;
    public int DeathsBeforeFinish;
    public int DeathsAfterFinish;
    public int SignOutsWithUnfinished;
    /// <summary>
    /// Counts only payments settled as paid, not declined ones.
    /// </summary>
    public int Settled;

    public override string ToString() =>
        $"paid {Paid}, repeated {RepeatedVerifications}, reordered {ReorderedVerifications}, late {LateVerifications}, lost {LostVerifications}, "
        + $"kills before a grant {KillsBeforeGrant}, kills with a payment in flight {KillsWithPaymentInFlight}, kills with the sheet open {KillsWithSheetOpen}, "
        + $"deaths before a finish {DeathsBeforeFinish}, deaths after a finish {DeathsAfterFinish}, sign-outs with unfinished {SignOutsWithUnfinished}, settled {Settled}";
}
