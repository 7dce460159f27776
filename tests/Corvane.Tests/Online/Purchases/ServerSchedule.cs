using System.Text.Json;
using HostServices.Data;
using NuvaroSDK;
using NuvaroSDK.Host;
using SaveCrashChild;

namespace Corvane.Tests.Online.Purchases;

/// <summary>
/// One seeded schedule on a device of its own with two accounts, against the real SDK and server. The seed decides
/// what the player presses on the payment sheet and when, which held SDK event reaches the game next (in order,
/// out of order, twice or never), how far the flow's clock jumps, when the operator settles a pay-later payment, when
/// the process dies (with a verification still undelivered, with a payment in flight, right after a grant before its
/// finish) and when the player signs out and in as the other account. At the end each account is signed in once more
/// until the server has nothing unfinished, and its ledger is compared with what the save file holds.
/// </summary>
internal sealed class ServerSchedule
{
    private const string PASSWORD = "correct horse battery";
    private const string SHEET = "payment";
    private static readonly string[] charged = [TransactionStates.PAID, TransactionStates.VERIFIED, TransactionStates.FINISHED];

    private readonly int seed;
    private readonly StoreServerFixture services;
    private readonly ScheduleCoverage seen;
    private readonly Random random;
    private readonly string folder;
    private readonly PlayerAccount[] accounts;
    private readonly Dictionary<PlayerAccount, int> startCoins = new();
    private readonly List<string> trail = new();
    private readonly Ludix.Diagnostics.LogCapture log = Ludix.Diagnostics.Log.Capture();
    private PurchaseGame game = null!;
    private PlayerAccount current;

    public ServerSchedule(int seed, StoreServerFixture services, ScheduleCoverage seen)
    {
        this.seed = seed;
        this.services = services;
        this.seen = seen;
        random = new Random(seed);
        folder = Directory.CreateTempSubdirectory("corvane-purchase-device-").FullName;
        accounts = [new PlayerAccount(services.NewName("s" + seed), PASSWORD), new PlayerAccount(services.NewName("s" + seed), PASSWORD)];
        current = accounts[0];
    }

    public void Run()
    {
        try
        {
            using (game = new PurchaseGame(new PurchaseGameSetup(folder, StoreServer.StreamingAssets, services.Store.Endpoint)))
            {
                game.SignInAs = current;
                game.Start();
                Ready();
                var steps = random.Next(12, 40);
                for (var i = 0; i < steps; i++)
                {
                    var armed = game.NextFinishDeath;
                    Step();
                    if (game.Dead) Died(armed);
                }
                foreach (var account in accounts)
                {
                    if (account.Id.Length > 0) DrainAndCheck(account);
                }
            }
        }
        finally
        {
            log.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Step()
    {
        var roll = random.Next(100);
        if (game.OpenSheet == SHEET && roll < 50) PressSheet();
        else if (roll < 20) Buy();
        else if (roll < 48) Release(0, keep: false);
        else if (roll < 56) Release(RandomHeld(), keep: false);
        else if (roll < 61) Release(RandomHeld(), keep: true);
        else if (roll < 64) Drop();
        else if (roll < 70) Wait();
        else if (roll < 75) Kill();
        else if (roll < 81) Arm();
        else if (roll < 84) SignOut(accounts[random.Next(accounts.Length)]);
        else if (roll < 92) SettlePending();
        else if (roll < 93) services.Catalog.PublishNext(services.Store);
        else Pump();
    }

    private void Buy()
    {
        if (!game.Ready || game.OpenSheet != null) return;
        var product = services.Catalog.Product(random.Next(StoreServer.CoinProducts.Length), stale: random.Next(8) == 0);
        trail.Add("buy " + product.ProductId + "@" + product.Revision);
        if (!game.Flow.StartPurchase(product)) return;
        game.Pump(() => game.OpenSheet == SHEET || game.Bridge?.Holds(SdkEvents.PurchaseStartFailed) == true, 3);
    }

    private void PressSheet()
    {
        var roll = random.Next(100);
        var button = roll < 55 ? "pay" : roll < 70 ? "pay_later" : roll < 82 ? "decline" : "cancel";
        trail.Add("press " + button);
        if (!game.Press(button)) return;
        if (button == "pay" && random.Next(8) == 0)
        {
            // The process dies while the payment is on its way to the server, or just after it was charged.
            game.Pump(static () => false, random.Next(4) / 1000.0);
            seen.KillsWithPaymentInFlight++;
            trail.Add("kill");
            Restart();
            return;
        }
        game.Pump(() => game.OpenSheet != SHEET, 5);
        game.Settle();
    }

    private int RandomHeld() => random.Next(Math.Max(1, game.Bridge?.Count ?? 0));

    private void Release(int index, bool keep)
    {
        var bridge = game.Bridge;
        if (bridge == null || bridge.Count == 0)
        {
            game.Settle(2);
            return;
        }
        var late = !game.Flow.IsFlowActive;
        var released = bridge.Release(index, keep);
        if (released is not { } item) return;
        trail.Add((keep ? "repeat " : index == 0 ? "deliver " : "reorder ") + item.Name);
        if (item.Name == SdkEvents.PurchaseVerified)
        {
            if (keep) seen.RepeatedVerifications++;
            if (index > 0) seen.ReorderedVerifications++;
            if (late) seen.LateVerifications++;
        }
        game.Settle();
    }

    private void Drop()
    {
        var dropped = game.Bridge?.Drop(RandomHeld());
        if (dropped is not { } item) return;
        trail.Add("drop " + item.Name);
        if (item.Name == SdkEvents.PurchaseVerified) seen.LostVerifications++;
    }

    /// <summary>Real time passes for the flow: its UI, response and flow timers may run out before the SDK's answer is in.</summary>
    private void Wait()
    {
        var seconds = random.Next(4) == 0 ? 55 + random.NextDouble() * 20 : random.NextDouble() * 12;
        trail.Add("wait " + seconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
        game.Wait(seconds);
    }

    private void Kill()
    {
        var bridge = game.Bridge;
        if (bridge != null && bridge.Holds(SdkEvents.PurchaseVerified)) seen.KillsBeforeGrant++;
        if (game.OpenSheet == SHEET) seen.KillsWithSheetOpen++;
        trail.Add("kill");
        Restart();
    }

    private void Arm()
    {
        game.NextFinishDeath = random.Next(2) == 0 ? FinishDeath.BeforeTheSdkHearsIt : FinishDeath.AfterTheServerFinishedIt;
        trail.Add("die at the next finish " + game.NextFinishDeath);
    }

    /// <summary>The process died right after a grant, before its finish reached the SDK.</summary>
    private void Died(FinishDeath death)
    {
        if (death == FinishDeath.BeforeTheSdkHearsIt) seen.DeathsBeforeFinish++;
        else seen.DeathsAfterFinish++;
        trail.Add("died at a finish");
        Restart();
    }

    private void Restart()
    {
        game.Kill();
        game.NextFinishDeath = FinishDeath.None;
        game.Start();
        Ready();
    }

    /// <summary>Signs out from the settings (never while the payment sheet covers the game) and in as <paramref name="next"/>.</summary>
    private void SignOut(PlayerAccount next)
    {
        if (!game.Ready || game.OpenSheet != null) return;
        if (Unfinished(current).Count > 0) seen.SignOutsWithUnfinished++;
        trail.Add("sign out to " + next.Name);
        Assert.True(game.SignOut(next), Context("the sign-out did not go through"));
        current = next;
        Ready();
    }

    /// <summary>The operator settles one of the schedule's pay-later payments: mostly paid, sometimes declined.</summary>
    private void SettlePending()
    {
        var pending = new List<StoreTransaction>();
        foreach (var account in accounts)
        {
            if (account.Id.Length == 0) continue;
            foreach (var transaction in services.Store.Ledger(account.Id))
                if (transaction.State == TransactionStates.PENDING) pending.Add(transaction);
        }
        if (pending.Count == 0) return;
        var chosen = pending[random.Next(pending.Count)];
        var decline = random.Next(5) == 0;
        trail.Add((decline ? "decline " : "settle ") + chosen.TransactionKey);
        Assert.True(services.Store.Settle(chosen.TransactionKey, decline), Context("the operator could not settle " + chosen.TransactionKey));
        if (!decline) seen.Settled++;
    }

    /// <summary>The SDK gets a moment to itself: a redelivery or a finish may come in.</summary>
    private void Pump()
    {
        trail.Add("pump");
        var before = game.Bridge?.Count ?? 0;
        game.Pump(() => (game.Bridge?.Count ?? 0) > before, 0.01);
    }

    private void Ready()
    {
        Assert.True(game.WaitForReady(), Context("the start never became ready; sheet " + game.OpenSheet + ": " + Ludix.Overlay.NativeSurface.Current?.SheetMessage));
        var id = HostAccountData.CurrentUserId();
        if (current.Id.Length == 0)
        {
            current.Id = id;
            startCoins[current] = PurchaseGame.Coins;
        }
        Assert.True(id == current.Id, Context("signed in as " + id + " instead of " + current.Name));
    }

    /// <summary>
    /// Signs the account in once more (every ready delivers what is unfinished), hands the game every event until the
    /// server has nothing unfinished for it, then reads the save file as the next start would.
    /// </summary>
    private void DrainAndCheck(PlayerAccount account)
    {
        game.NextFinishDeath = FinishDeath.None;
        // A new start delivers what is unfinished; it also takes the payment sheet out of the way of the sign-out.
        if (!game.Ready || game.OpenSheet != null || Unfinished(current).Count > 0) Restart();
        if (current != account) SignOut(account);
        Assert.True(current == account, Context("could not sign in as " + account.Name + " to check it"));
        var finished = game.Pump(() =>
        {
            var bridge = game.Bridge;
            while (bridge != null && bridge.Count > 0) bridge.Release(0);
            return Unfinished(account).Count == 0;
        }, 15);
        Assert.True(finished, Context(account.Name + ": never finished " + string.Join(",", Unfinished(account).Select(t => t.TransactionKey + ":" + t.State))));
        game.Settle();

        var (coins, keys) = game.ReadSave();
        var paid = services.Store.Ledger(account.Id).Where(t => charged.Contains(t.State)).ToList();
        seen.Paid += paid.Count;
        Assert.True(paid.All(t => t.State == TransactionStates.FINISHED), Context(account.Name + ": a paid transaction was never finished"));
        Assert.True(keys.Count == keys.Distinct().Count(), Context(account.Name + ": a key was recorded twice: " + string.Join(",", keys)));
        Assert.True(paid.Select(t => t.TransactionKey).Order().SequenceEqual(keys.Order()),
            Context(account.Name + ": granted " + string.Join(",", keys) + " but paid " + string.Join(",", paid.Select(t => t.TransactionKey))));
        var expected = startCoins[account] + paid.Sum(t => CoinsOf(t.Order.RewardJson));
        Assert.True(coins == expected, Context(account.Name + ": coins " + coins + ", expected " + expected));
    }

    private List<StoreTransaction> Unfinished(PlayerAccount account) => account.Id.Length == 0
        ? []
        : services.Store.Ledger(account.Id).Where(t => t.State is TransactionStates.PAID or TransactionStates.VERIFIED).ToList();

    private static int CoinsOf(string rewardJson)
    {
        using var document = JsonDocument.Parse(rewardJson);
        var coins = 0;
        foreach (var entry in document.RootElement.EnumerateArray())
            if (entry.GetProperty("itemId").GetString() == "100") coins += entry.GetProperty("amount").GetInt32();
        return coins;
    }

    private string Context(string problem) => "seed " + seed + ": " + problem + "\n  after: " + string.Join(" | ", trail)
        + "\n  log: " + string.Join("\n  log: ", log.Entries.TakeLast(40).Select(e => e.Message));
}
