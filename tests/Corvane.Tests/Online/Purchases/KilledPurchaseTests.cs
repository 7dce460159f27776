/*
 * Kills a real child process at a chosen point of a purchase and checks that the next start on its
 * data folder grants the coins once. A first game in this process signs the account in and notes
 * its coins, then is killed so that the child can take over the folder. The child names the
 * transaction on its standard output just before it is killed. The server's ledger and the save
 * file are compared at that point, and again after the restarted game has finished the
 * transaction.
 */
using System.Diagnostics;
using System.Globalization;
using HostServices.Data;
using NuvaroSDK.Host;
using SaveCrashChild;

namespace Corvane.Tests.Online.Purchases;

/// <summary>
/// A real process killed after Pay: before the game heard of the verified payment, or after it granted the coins but
/// before it told the SDK the transaction was finished. The next start on the same data folder delivers the coins once.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class KilledPurchaseTests(StoreServerFixture services) : IClassFixture<StoreServerFixture>
{
    private const string PASSWORD = "correct horse battery";

    [Theory]
    [InlineData(PurchaseChild.BEFORE_GRANT, 0)]
    [InlineData(PurchaseChild.BEFORE_GRANT, 3)]
    [InlineData(PurchaseChild.BEFORE_FINISH, 1)]
    [InlineData(PurchaseChild.BEFORE_FINISH, 2)]
    public void A_purchase_whose_process_was_killed_after_pay_is_granted_once_at_the_next_start(string stop, int product)
    {
        Ludix.Diagnostics.Log.ConsoleEnabled = false;
        var folder = Directory.CreateTempSubdirectory("corvane-purchase-device-").FullName;
        var account = new PlayerAccount(services.NewName("kill"), PASSWORD);
        try
        {
            using var game = new PurchaseGame(new PurchaseGameSetup(folder, StoreServer.StreamingAssets, services.Store.Endpoint)) { SignInAs = account };
            game.Start();
            Assert.True(game.WaitForReady(), "the first start never became ready");
            // The ledger is looked up by this id, which is known only once the first start has
            // signed in.
            account.Id = HostAccountData.CurrentUserId();
            var startCoins = PurchaseGame.Coins;
            game.Kill();

            var offer = services.Catalog.Product(product, stale: false);
            var coins = offer.GrantRewards[0].Amount;
            var key = RunChildUntilKilled(folder, account, offer, stop);

            var (coinsOnDisk, keysOnDisk) = game.ReadSave();
            var ledger = services.Store.Ledger(account.Id);
            // Both stops leave the same ledger entry: the payment is verified, but the server has
            // not heard of a finish.
            Assert.Equal([(key, TransactionStates.VERIFIED)], ledger.Select(t => (t.TransactionKey, t.State)));
            // Only the save tells the stops apart. Before the grant it holds the starting coins
            // and no key; before the finish it already holds the new coins together with the key,
            // which lets the next start recognise the repeat.
            if (stop == PurchaseChild.BEFORE_GRANT) Assert.Equal((startCoins, 0), (coinsOnDisk, keysOnDisk.Count));
            else Assert.Equal((startCoins + coins, key), (coinsOnDisk, string.Join(",", keysOnDisk)));

            game.Start();
            Assert.True(game.WaitForReady(), "the start after the kill never became ready");
            // The bridge holds SDK events back until they are released, so each pass empties it
            // from the front until the server records the finish.
            Assert.True(game.Pump(() =>
            {
                while (game.Bridge is { Count: > 0 } bridge) bridge.Release(0);
                return services.Store.Ledger(account.Id)[0].State == TransactionStates.FINISHED;
            }), "the transaction was never finished");
            game.Settle();
            var (coinsAfter, keysAfter) = game.ReadSave();
            // Joining the keys also proves there is just one: a key recorded twice would read
            // "k,k" and fail, as would coins added twice.
            Assert.Equal((startCoins + coins, key), (coinsAfter, string.Join(",", keysAfter)));
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Runs the child on the folder, kills it when it says where it stopped, and answers the transaction key.</summary>
    private string RunChildUntilKilled(string folder, PlayerAccount account, StoreProductViewModel offer, string stop)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var server = services.Store.Server;
        // The child gets these by position, so their order must match what it reads. Numbers are
        // written in the invariant culture so that the machine's locale cannot change them.
        foreach (var arg in new[]
        {
            typeof(PurchaseChild).Assembly.Location, PurchaseChild.MODE, folder, StoreServer.StreamingAssets, server.BaseUrl.ToString(), server.Pin,
            account.Name, account.Password, offer.ProductId, offer.DisplayPriceUsd, offer.GrantRewards[0].Amount.ToString(CultureInfo.InvariantCulture),
            offer.Revision.ToString(CultureInfo.InvariantCulture), stop,
        })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        // Standard error is drained in the background, because a child that fills an unread pipe
        // would block before reporting its stop.
        var errors = process.StandardError.ReadToEndAsync();
        var line = process.StandardOutput.ReadLineAsync();
        // False after 60 seconds of silence; a null line means the child closed its output without
        // reporting. Both fail below, after the kill, so no child is left running.
        var stopped = line.Wait(TimeSpan.FromSeconds(60));
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended on its own; its error output says why.
        }
        process.WaitForExit();
        Assert.True(stopped && line.Result != null, "the child never stopped where it was told: " + errors.Result);
        var expected = stop == PurchaseChild.BEFORE_GRANT ? "verified " : "granted ";
        Assert.StartsWith(expected, line.Result);
        // What follows the prefix is the transaction key: "granted abc" gives "abc".
        return line.Result![expected.Length..];
    }
}
