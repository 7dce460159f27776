using HostServices.Data;

namespace Corvane.Benchmarks.Load;

/// <summary>
/// The gift codes one measured run redeems, made fresh for it: an open code every client redeems again and again (no
/// total limit), and a scarce one with a per-account limit and a total limit below what the clients ask for, so both
/// limits are reached while the run is under way and the tables can be checked against each.
/// </summary>
internal sealed class LoadCodes
{
    public const int SCARCE_PER_ACCOUNT = 3;

    private int totalLimitSeen;

    private LoadCodes(LoadCode open, LoadCode scarce)
    {
        Open = open;
        Scarce = scarce;
    }

    public LoadCode Open { get; }

    public LoadCode Scarce { get; }

    /// <summary>Whether any client was told the scarce code's total limit was reached.</summary>
    public bool TotalLimitSeen => Volatile.Read(ref totalLimitSeen) != 0;

    public void NoteTotalLimit() => Volatile.Write(ref totalLimitSeen, 1);

    public static LoadCodes Create(GiftCodeStore store, int clients, int run)
    {
        var campaign = "load-" + run.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        if (!store.TryCreateCampaign(campaign, "Load run " + run.ToString(System.Globalization.CultureInfo.InvariantCulture), open: true))
        {
            throw new InvalidOperationException($"The load run's campaign {campaign} exists already.");
        }
        var suffix = campaign[^8..].ToUpperInvariant();
        var open = new LoadCode("OPEN" + suffix, 5, HostServices.Admin.GiftCodeCommands.MAXIMUM_LIMIT, null);
        // Half a use per client short of what they would take between them: about half of them reach their own limit,
        // the rest find the code used up.
        var scarce = new LoadCode("SCARCE" + suffix, 50, SCARCE_PER_ACCOUNT, (clients * SCARCE_PER_ACCOUNT) - (clients / 2));
        foreach (var code in new[] { open, scarce })
        {
            var record = new GiftCode(code.Code, campaign, code.RewardJson, code.TotalLimit, code.PerAccountLimit, null, null, 0, 0);
            if (!store.TryCreateCode(record)) throw new InvalidOperationException($"The load run's gift code {code.Code} exists already.");
        }
        return new LoadCodes(open, scarce);
    }
}
