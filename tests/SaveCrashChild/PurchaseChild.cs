using System.Globalization;
using HostSdk;
using Ludix.Diagnostics;
using NuvaroSDK;
using NuvaroSDK.Host;

namespace SaveCrashChild;

/// <summary>
/// The purchase crash test's player: starts the game on the given data folder (its account's session is already
/// there), buys one coin product and presses Pay on the payment sheet. With "grant" it stops as soon as the SDK has the
/// verified transaction and prints "verified KEY" before the game has seen it; with "finish" it lets the game grant it
/// and prints "granted KEY" instead of telling the SDK the transaction is finished. Either way it then waits to be killed.
/// </summary>
public static class PurchaseChild
{
    public const string MODE = "purchase";
    public const string BEFORE_GRANT = "grant";
    public const string BEFORE_FINISH = "finish";

    public static int Run(string[] args)
    {
        if (args.Length < 12 || (args[11] != BEFORE_GRANT && args[11] != BEFORE_FINISH))
        {
            Console.Error.WriteLine("usage: SaveCrashChild purchase DATA_DIR STREAMING_ASSETS URL PIN NAME PASSWORD PRODUCT PRICE COINS REVISION grant|finish");
            return 2;
        }
        Log.ConsoleEnabled = false;
        // The parent holds our input open: when it goes away, so do we.
        new Thread(static () =>
        {
            Console.In.ReadToEnd();
            Environment.Exit(3);
        })
        { IsBackground = true }.Start();

        var endpoint = new FixedServicesEndpoint(new ServicesAddress(new Uri(args[3]), args[4]));
        using var game = new PurchaseGame(new PurchaseGameSetup(args[1], args[2], endpoint))
        {
            SignInAs = new PlayerAccount(args[5], args[6]) { Created = true },
        };
        game.Start();
        if (!game.WaitForReady()) return Fail("the start never became ready");
        var product = new StoreProductViewModel
        {
            SlotId = "slot_" + args[9],
            ProductId = args[7],
            DisplayPriceUsd = args[8],
            Revision = int.Parse(args[10], CultureInfo.InvariantCulture),
            GrantRewards = [new StoreReward("100", int.Parse(args[9], CultureInfo.InvariantCulture))],
        };
        if (!game.Flow.StartPurchase(product)) return Fail("the purchase did not start: " + string.Join(" | ", game.Messages));
        if (!game.Pump(() => game.OpenSheet == "payment") || !game.Press("pay")) return Fail("no payment sheet");

        if (args[11] == BEFORE_GRANT)
        {
            if (!game.Pump(() => game.Bridge!.Holds(SdkEvents.PurchaseVerified))) return Fail("the payment was never verified");
            var verified = game.Bridge!.Waiting().Find(e => e.Name == SdkEvents.PurchaseVerified);
            Report("verified " + PayloadText.Member(verified.Payload, "transactionKey"));
        }
        else
        {
            game.NextFinishDeath = FinishDeath.BeforeTheSdkHearsIt;
            game.DeathAtFinish = key => Report("granted " + key);
            game.Pump(() =>
            {
                while (game.Bridge is { Count: > 0 } bridge) bridge.Release(0);
                return false;
            }, 30);
            return Fail("the grant never came");
        }
        return 0;
    }

    /// <summary>Says where it stopped, then waits for the kill: nothing after this line reaches the disk or the server.</summary>
    private static void Report(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    private static int Fail(string problem)
    {
        Console.Error.WriteLine(problem);
        return 4;
    }
}
