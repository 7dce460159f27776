using System.Text.Json.Nodes;

namespace HostSdk.Tests;

public sealed class SnapshotMergeTests
{
    [Theory]
    // Numbers take the higher, whichever side holds it.
    [InlineData("""{"progress":{"maxLevel":3,"highScore":900}}""", """{"progress":{"maxLevel":8,"highScore":100}}""", """{"progress":{"maxLevel":8,"highScore":900}}""")]
    // The wallet and the lives come whole from the newer group, even when that group holds fewer coins.
    [InlineData("""{"wallet":{"coins":500,"savedAt":10}}""", """{"wallet":{"coins":20,"savedAt":11}}""", """{"wallet":{"coins":20,"savedAt":11}}""")]
    [InlineData("""{"lives":{"count":1,"savedAt":9}}""", """{"lives":{"count":5,"savedAt":9}}""", """{"lives":{"count":1,"savedAt":9}}""")]
    // Owned things and processed keys only grow.
    [InlineData("""{"ownership":{"noAds":false,"skins":{"pastel":true,"contrast":false}}}""", """{"ownership":{"noAds":true,"skins":{"contrast":true,"night":false}}}""", """{"ownership":{"noAds":true,"skins":{"pastel":true,"contrast":true,"night":false}}}""")]
    [InlineData("""{"processedTransactions":["a","b"]}""", """{"processedTransactions":["b","","c"]}""", """{"processedTransactions":["a","b","c"]}""")]
    // Each free gift keeps its later claim; a gift one side never claimed (no entry, or no member at all) takes the other's.
    [InlineData("""{"freeGifts":{"menu_free_gift":500,"store_free_gift":100}}""", """{"freeGifts":{"menu_free_gift":300,"store_free_gift":200}}""", """{"freeGifts":{"menu_free_gift":500,"store_free_gift":200}}""")]
    [InlineData("""{"freeGifts":{"menu_free_gift":500}}""", """{"freeGifts":{"store_free_gift":200}}""", """{"freeGifts":{"menu_free_gift":500,"store_free_gift":200}}""")]
    [InlineData("""{"savedAt":1}""", """{"freeGifts":{"store_free_gift":200}}""", """{"savedAt":1,"freeGifts":{"store_free_gift":200}}""")]
    // The selection is this device's unless it has none; a member only one side has is kept.
    [InlineData("""{"progress":{"selectedSkins":[]}}""", """{"progress":{"selectedSkins":[7,9]},"savedAt":4}""", """{"progress":{"selectedSkins":[7,9]},"savedAt":4}""")]
    [InlineData("""{"progress":{"selectedSkins":[1]},"extra":"x"}""", """{"progress":{"selectedSkins":[7,9]}}""", """{"progress":{"selectedSkins":[1]},"extra":"x"}""")]
    public void Merging_never_loses_progress(string local, string cloud, string expected)
    {
        var merged = SnapshotMerge.Merge((JsonObject)JsonNode.Parse(local)!, (JsonObject)JsonNode.Parse(cloud)!);
        Assert.Equal(expected, merged.ToJsonString());
    }
}
