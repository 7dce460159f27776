/*
 * Walks one purchase to a verified payment the game has not heard of, kills and restarts the game
 * on the same folder, then signs out and gathers the captured log messages as notes.
 */
using NuvaroSDK;
using NuvaroSDK.Host;
using SaveCrashChild;

namespace Corvane.Tests.Online.Purchases;

[Collection(EngineCollection.Name)]
public sealed class ScratchTests(StoreServerFixture services) : IClassFixture<StoreServerFixture>
{
    [Fact]
    public void Scratch()
    {
        Ludix.Diagnostics.Log.ConsoleEnabled = false;
        // Capturing starts before the game does, so the notes cover both starts.
        var log = Ludix.Diagnostics.Log.Capture();
        var folder = Directory.CreateTempSubdirectory("corvane-device-").FullName;
        var a = new PlayerAccount(services.NewName("xa"), "correct horse battery");
        var b = new PlayerAccount(services.NewName("xb"), "correct horse battery");
        var notes = new List<string>();
        using var game = new PurchaseGame(new PurchaseGameSetup(folder, StoreServer.StreamingAssets, services.Store.Endpoint));
        game.SignInAs = a;
        game.Start();
        Assert.True(game.WaitForReady());
        Assert.True(game.Flow.StartPurchase(services.Catalog.Product(0, false)));
        Assert.True(game.Pump(() => game.OpenSheet == "payment"));
        Assert.True(game.Press("pay"));
        // Waiting until the bridge holds the verification puts the kill after the SDK's answer but
        // before the game receives it.
        Assert.True(game.Pump(() => game.Bridge!.Holds(SdkEvents.PurchaseVerified)));
        game.Kill();
        game.Start();
        Assert.True(game.WaitForReady());
        notes.Add("signed out: " + game.SignOut(a));
        foreach (var e in log.Entries) notes.Add(e.Message);
        Assert.Fail(string.Join("\n", notes));
    }
}
