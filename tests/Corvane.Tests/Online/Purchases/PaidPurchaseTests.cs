namespace Corvane.Tests.Online.Purchases;

/// <summary>
/// Every paid purchase is granted exactly once and finished, against the real host SDK and host services on loopback
/// over TLS: random seeded schedules of sheet presses, held, repeated, reordered and lost SDK events, jumps of the
/// flow's clock, operator settlements, sign-outs and deaths of the process at every awkward moment.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PaidPurchaseTests(StoreServerFixture services) : IClassFixture<StoreServerFixture>
{
    private const int SCHEDULES_PER_BLOCK = 100;

    public static TheoryData<int> Blocks => new(Enumerable.Range(0, 10).Select(i => i * SCHEDULES_PER_BLOCK));

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Every_paid_transaction_is_granted_once_and_finished_whatever_the_schedule(int firstSeed)
    {
        Ludix.Diagnostics.Log.ConsoleEnabled = false;
        var seen = new ScheduleCoverage();
        for (var seed = firstSeed; seed < firstSeed + SCHEDULES_PER_BLOCK; seed++) new ServerSchedule(seed, services, seen).Run();
        // Each block reaches every hazard it is meant to; one that missed a hazard would prove nothing about it.
        Assert.True(seen.Paid >= 60 && seen.RepeatedVerifications >= 3 && seen.ReorderedVerifications >= 3 && seen.LateVerifications >= 10
            && seen.LostVerifications >= 2 && seen.KillsBeforeGrant >= 10 && seen.KillsWithPaymentInFlight >= 5 && seen.KillsWithSheetOpen >= 5
            && seen.DeathsBeforeFinish >= 4 && seen.DeathsAfterFinish >= 4 && seen.SignOutsWithUnfinished >= 10 && seen.Settled >= 5, seen.ToString());
    }
}
