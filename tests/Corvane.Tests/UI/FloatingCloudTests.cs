/*
 * Flies a currency cloud on a headless UI scene from spawn to end, then provokes the two
 * registration errors; the Coins case must be in the controller's list before scene.Init, and
 * after that only Host.Advance moves time forward.
 */
using System.Numerics;
using Corvane.Modules.UI.Cloud;
using Ludix.Core;
using Ludix.Rendering;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class FloatingCloudTests
{
    [Fact]
    public void A_cloud_flies_every_coin_into_the_counter_on_real_time_and_calls_back_once_at_the_first_arrival()
    {
        using var scene = new UIScene();
        scene.Controller.currencyCloud.floatingCloudCases.Add(new FloatingCloudSettings("Coins", Sprite.FromTexture(new Texture2D(8, 8)), new Vector2(60f, 60f)).ToCase());
        var from = GameObject.CreateUI("Reward", scene.Controller.Transform).RectTransform!;
        var counter = GameObject.CreateUI("Counter", scene.Controller.Transform).RectTransform!;
        counter.AnchoredPosition = new Vector2(300f, 800f);
        scene.Init();
        var hits = 0;
        // With the time scale at zero, scaled time stands still, so the two seconds advanced below
        // can finish the flight only if it runs on real time.
        Time.TimeScale = 0f;

        FloatingCloud.SpawnCurrency("Coins", from, counter, 6, null, () => hits++);
        Assert.Equal(1, FloatingCloud.ActiveCloudCount);
        Assert.NotNull(GameObject.Find("Fake Target"));
        scene.Host.Advance(2f);

        Assert.Equal(1, hits);
        Assert.Equal(0, FloatingCloud.ActiveCloudCount);
        Assert.Null(GameObject.Find("Fake Target"));
        var pool = Modules.Pooling.PoolManager.GetPoolByName("Cloud Coins")!;
        // The six coins stay in the pool, inactive, instead of being destroyed, ready for a later
        // spawn.
        Assert.Equal(6, pool.PooledObjects.Count);
        Assert.All(pool.PooledObjects, coin => Assert.False(coin.ActiveSelf));
        Assert.Equal(Vector3.One, counter.LocalScale);

        // No case named Gems was added, so this spawn logs the hash error, and the second Coins
        // case logs the duplicate error; neither call throws.
        FloatingCloud.SpawnCurrency("Gems", from, counter, 3, null, () => hits++);
        FloatingCloud.RegisterCase(new FloatingCloudCase { name = "Coins" });
        Assert.Contains(scene.Errors, e => e.StartsWith("Cloud with hash ") && e.EndsWith(" isn't registered!"));
        Assert.Contains("Cloud Coins already registered!", scene.Errors);
    }
}
