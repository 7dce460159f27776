using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK.Purchases;

/// <summary>
/// Random seeded schedules of purchases against a simulated SDK and server: events duplicated and reordered, late
/// verifications, pending payments settled later, purchases on another device, sign-outs to another account and back,
/// and the process killed between payment and grant and between grant and finish (every static dropped, the game
/// loaded again from its save file). Each schedule must end with every paid transaction granted once and finished.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ExactlyOnceTests
{
    private const int SchedulesPerCase = 100;
    private static readonly string[] products = ["coins.a", "coins.b", "coins.c"];
    private static readonly string[] accounts = ["acct-a", "acct-b"];

    public static int LocalCoins(string productId) => productId switch
    {
        "coins.a" => 100,
        "coins.b" => 250,
        _ => 1000,
    };

    public static TheoryData<int> Blocks => new(Enumerable.Range(0, 10).Select(i => i * SchedulesPerCase));

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Every_paid_transaction_is_granted_once_and_finished_whatever_the_schedule(int firstSeed)
    {
        var seen = new Coverage();
        for (var seed = firstSeed; seed < firstSeed + SchedulesPerCase; seed++) new Schedule(seed, seen).Run();

        // The schedules reach every hazard they are meant to: a block that missed one would prove nothing about it.
        Assert.True(seen.Paid > 100, "paid " + seen.Paid);
        Assert.True(seen.PaidElsewhere > 10, "paid elsewhere " + seen.PaidElsewhere);
        Assert.True(seen.DeathsAfterGrant > 5, "deaths after a grant " + seen.DeathsAfterGrant);
        Assert.True(seen.DeathsAtFinish > 5, "deaths at a finish " + seen.DeathsAtFinish);
        Assert.True(seen.DeathsAfterWrite > 5, "deaths after a write in a delivery " + seen.DeathsAfterWrite);
        Assert.True(seen.LostVerifications > 5, "verifications lost to a kill " + seen.LostVerifications);
        Assert.True(seen.SignOutsWithUnfinished > 5, "sign-outs with an unfinished payment " + seen.SignOutsWithUnfinished);
        Assert.True(seen.Duplicates > 20, "duplicates " + seen.Duplicates);
    }

    /// <summary>How often a block of schedules met each hazard.</summary>
    private sealed class Coverage
    {
        public int Paid;
        public int PaidElsewhere;
        public int DeathsAfterGrant;
        public int DeathsAtFinish;
        public int DeathsAfterWrite;
        public int LostVerifications;
        public int SignOutsWithUnfinished;
        public int Duplicates;
    }

    /// <summary>One seeded schedule on its own save folder.</summary>
    private sealed class Schedule
    {
        private readonly int seed;
        private readonly Coverage seen;
        private readonly Random random;
        private readonly StoreSimulator store;
        private readonly PurchaseRig rig;
        private readonly Dictionary<string, (int Coins, List<string> Keys)> cloud = new();
        private readonly int startCoins;
        private bool dieInNextDelivery;

        public Schedule(int seed, Coverage seen)
        {
            this.seed = seed;
            this.seen = seen;
            random = new Random(seed);
            PurchaseRig? owner = null;
            store = new StoreSimulator(random, () => owner!.Dead, () =>
            {
                seen.DeathsAtFinish++;
                owner!.DieNow();
            });
            rig = owner = new PurchaseRig(store);
            startCoins = PurchaseRig.Coins;
        }

        public void Run()
        {
            using (rig)
            {
                var steps = random.Next(20, 60);
                for (var i = 0; i < steps; i++) Step();
                foreach (var account in accounts) Drain(account);
                foreach (var account in accounts) Check(account);
                seen.Paid += store.Ledger.Count(t => t.Paid);
                seen.PaidElsewhere += store.Ledger.Count(t => t.Paid && t.ClientId.StartsWith("elsewhere", StringComparison.Ordinal));
            }
        }

        private void Step()
        {
            var roll = random.Next(100);
            if (roll < 18) Buy();
            else if (roll < 38) DeliverAt(0, keep: false);
            else if (roll < 48) DeliverAt(random.Next(Math.Max(1, store.InFlight.Count)), keep: false);
            else if (roll < 53) DeliverAt(random.Next(Math.Max(1, store.InFlight.Count)), keep: true);
            else if (roll < 63) Pick(t => t.SheetOpen, store.Decide);
            else if (roll < 68) Pick(t => t.Pending && !t.Paid, store.Settle);
            else if (roll < 76) Wait(random.NextDouble() * 40);
            else if (roll < 81) Kill();
            else if (roll < 82) rig.DieAfterNextGrant = true;
            else if (roll < 83) dieInNextDelivery = true;
            else if (roll < 85) store.DieAtNextFinish = true;
            else if (roll < 88) SignOutTo(accounts[random.Next(accounts.Length)]);
            else if (roll < 91) store.BuyElsewhere(products[random.Next(products.Length)]);
            else if (roll < 95) rig.Flow.OnHostPause(random.Next(2) == 0);
            else store.Redeliver();
        }

        private void Buy()
        {
            var product = products[random.Next(products.Length)];
            rig.Flow.StartPurchase(PurchaseRig.Product(product, LocalCoins(product), revision: 7));
        }

        private void DeliverAt(int index, bool keep)
        {
            if (store.InFlight.Count == 0) return;
            var (name, payload) = store.InFlight[index];
            if (!keep) store.InFlight.RemoveAt(index);
            else seen.Duplicates++;
            var armed = rig.DieAfterNextGrant;
            // Any write of a delivery may be its last: the intent's stamp, the grant, the intent's completion.
            var writeArmed = dieInNextDelivery && name == "PurchaseVerified";
            if (writeArmed)
            {
                dieInNextDelivery = false;
                rig.DieAfterWrites = random.Next(1, 4);
            }
            switch (name)
            {
                case "PaymentUiStateChanged": rig.Flow.OnPaymentUiState(payload); break;
                case "PurchaseStarted": rig.Flow.OnStarted(payload); break;
                case "PurchasePending": rig.Flow.OnPending(payload); break;
                case "PurchaseCanceled": rig.Flow.OnCanceled(payload); break;
                case "PurchaseStartFailed": rig.Flow.OnStartFailed(payload); break;
                case "PurchaseVerified": rig.Flow.OnVerified(payload); break;
                default: throw new InvalidOperationException(name);
            }
            if (writeArmed && !rig.Dead) rig.DieAfterWrites = 0;
            // A grant armed to die, a write or a finish took the process down right after it reached the disk.
            if (!rig.Dead) return;
            if (armed && !rig.DieAfterNextGrant) seen.DeathsAfterGrant++;
            if (writeArmed) seen.DeathsAfterWrite++;
            Kill();
        }

        private void Pick(Func<StoreSimulator.Transaction, bool> which, Action<StoreSimulator.Transaction> act)
        {
            var candidates = store.Ledger.Where(which).ToList();
            if (candidates.Count > 0) act(candidates[random.Next(candidates.Count)]);
        }

        private void Wait(double seconds)
        {
            for (var left = seconds; left > 0; left -= 1) rig.Advance(Math.Min(1, left));
        }

        /// <summary>The process dies between any two steps; the next start's ready brings the unfinished ones again.</summary>
        private void Kill()
        {
            seen.LostVerifications += store.InFlight.Count(e => e.Name == "PurchaseVerified");
            store.ProcessDied();
            rig.Kill();
            store.Redeliver();
        }

        /// <summary>
        /// Sign-out clears the account's data from this install after its last cloud upload; signing in applies the
        /// account's cloud copy (its coins and processed keys; intents never travel) before the first ready.
        /// </summary>
        private void SignOutTo(string account)
        {
            if (store.Ledger.Any(t => t.Paid && !t.Finished)) seen.SignOutsWithUnfinished++;
            cloud[store.UserId] = (PurchaseRig.Coins, new List<string>(rig.Account.ProcessedTransactions!));
            SaveController.ClearAccountData();
            Assert.True(SaveController.SaveTransactional());
            store.ProcessDied();
            store.UserId = account;
            rig.Kill();
            if (cloud.TryGetValue(account, out var copy))
            {
                CurrencyController.Set(CurrencyType.Coins, copy.Coins);
                foreach (var key in copy.Keys) rig.Account.AddTransaction(key);
                Assert.True(SaveController.SaveTransactional());
            }
            store.Redeliver();
        }

        private void Drain(string account)
        {
            if (store.UserId != account) SignOutTo(account);
            for (var pass = 0; pass < 5 && store.Ledger.Any(t => t.Account == account && t.Paid && !t.Finished); pass++)
            {
                while (store.InFlight.Count > 0) DeliverAt(0, keep: false);
                store.Redeliver();
            }
            while (store.InFlight.Count > 0) DeliverAt(0, keep: false);
        }

        private void Check(string account)
        {
            var (coins, keys) = store.UserId == account ? (PurchaseRig.Coins, rig.Account.ProcessedTransactions!) : cloud[account];
            var paid = store.Ledger.Where(t => t.Account == account && t.Paid).ToList();
            var context = "seed " + seed + ", " + account;
            Assert.True(paid.All(t => t.Finished), context + ": a paid transaction was never finished");
            Assert.True(paid.Select(t => t.Key).Order().SequenceEqual(keys.Order()), context + ": granted " + string.Join(",", keys)
                + " but paid " + string.Join(",", paid.Select(t => t.Key)));
            Assert.True(startCoins + paid.Sum(t => t.Coins) == coins, context + ": coins " + coins + ", expected " + (startCoins + paid.Sum(t => t.Coins)));
        }
    }
}
