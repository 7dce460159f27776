/*
 * Exercises StoreCatalogPipeline and StoreCatalogCache on a temporary folder, with the time passed
 * in as a number, so no test has to wait. Each test gets a pipeline from the Pipeline helper,
 * feeds it a remote catalog, an opening or a failure, and reads back the current catalog, the
 * state and its text, the last error and how often something was published. A cache and a pipeline
 * built under the same name share one record on disk, which is how a test seeds what the pipeline
 * opens with.
 */
using NuvaroSDK.Host;

namespace Corvane.Tests.Store;

/// <summary>The catalog decisions without an engine: revisions, the order of what is shown, and the cache record.</summary>
public sealed class StoreCatalogPipelineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each theory row starts with an empty folder
    /// and no publishes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-store-").FullName;
    private readonly RewardCatalog rewards = StoreFixture.Rewards();
    /// <summary>
    /// Filled by the pipeline's publish callback; the tests look only at how many entries it holds.
    /// </summary>
    private readonly List<int> published = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Instances with the same name work on the same directory and see each other's records; a new
    /// name starts without one.
    /// </summary>
    private StoreCatalogCache Cache(string name = "store") => new(Path.Combine(folder, name));

    /// <summary>
    /// A null fallback means there is no local store to fall back on.
    /// </summary>
    private StoreCatalogPipeline Pipeline(StoreCatalog? fallback = null, string appId = StoreFixture.AppId, string environment = StoreFixture.Environment, string cache = "store")
    {
        var pipeline = new StoreCatalogPipeline(Cache(cache), registrar: null, appId, environment, published.Add, diagnostics: null);
        pipeline.SetFallback(fallback);
        return pipeline;
    }

    /// <summary>
    /// Rule violations do not throw here: they come back in the catalog's Error, and AcceptRemote
    /// does the refusing.
    /// </summary>
    private StoreCatalog Remote(int revision, params string[] products) => StoreFixture.Remote(rewards, StoreFixture.Data(revision, products));

    /// <summary>
    /// Each row meets an accepted revision 5 with amount 150: 6 is newer, 5 with 150 repeats it, 5
    /// with 151 reuses the number for other content, and 4 is older.
    /// </summary>
    [Theory]
    [InlineData(6, 150, StoreAcceptResult.Accepted, 6)]
    [InlineData(5, 150, StoreAcceptResult.NoChange, 5)]
    [InlineData(5, 151, StoreAcceptResult.SameRevisionConflict, 5)]
    [InlineData(4, 150, StoreAcceptResult.LowRevision, 5)]
    public void A_remote_catalog_replaces_the_accepted_one_only_when_its_revision_moves_forward_or_repeats_it_exactly(
        int revision, int amount, StoreAcceptResult expected, int shownRevision)
    {
        var pipeline = Pipeline();
        Assert.Equal(StoreAcceptResult.Accepted, pipeline.AcceptRemote(Remote(5, StoreFixture.Product("s", 150)), StoreFixture.Now));

        var result = pipeline.AcceptRemote(Remote(revision, StoreFixture.Product("s", amount)), StoreFixture.Now + 1);

        Assert.Equal(expected, result);
        Assert.Equal(shownRevision, pipeline.Current!.Revision);
        // The amount is 150 in each row: the accepted revision 6 carries it as well, and the
        // conflicting 151 must not get through.
        Assert.Equal(150, pipeline.Current.Products[0].GrantRewards[0].Amount);
        // Only the conflict leaves an error behind; an older revision is refused with LastError
        // still empty.
        Assert.Equal(expected == StoreAcceptResult.SameRevisionConflict ? StoreCatalogPipeline.SameRevisionConflictError : string.Empty, pipeline.LastError);
        // An unchanged catalog is told once more; a refused one never reaches the screen.
        Assert.Equal(expected is StoreAcceptResult.Accepted or StoreAcceptResult.NoChange ? 2 : 1, published.Count);
    }

    [Fact]
    public void A_duplicate_slot_rejects_the_whole_catalog_while_a_bad_reward_hides_only_its_own_slot()
    {
        var pipeline = Pipeline();
        var duplicate = Remote(1, StoreFixture.Product("s", 150), StoreFixture.Product("s", 800));
        Assert.Equal("duplicate slotId: s", duplicate.Error);
        // Nothing was accepted before, so a refusal leaves Current null instead of putting a
        // broken catalog there.
        Assert.Equal(StoreAcceptResult.Invalid, pipeline.AcceptRemote(duplicate, StoreFixture.Now));
        Assert.Null(pipeline.Current);

        // Item 999 is not in the reward catalog, so "b" keeps its place at index 1 of Products but
        // is left out of VisibleProducts.
        var oneBad = Remote(2, StoreFixture.Product("a", 150), StoreFixture.Product("b", 800, itemId: "999"), StoreFixture.Product("c", 1680));
        Assert.Equal(StoreAcceptResult.Accepted, pipeline.AcceptRemote(oneBad, StoreFixture.Now));

        Assert.Equal(["a", "c"], pipeline.Current!.VisibleProducts().ConvertAll(p => p.SlotId));
        var hidden = pipeline.Current.Products[1];
        Assert.False(hidden.Visible);
        Assert.Contains("grantRewards invalid: unknown itemId 999", hidden.Diagnostics);
    }

    [Theory]
    [InlineData(true, true, StoreCatalogSource.Cache, StoreReadyState.ReadyCache, "")]
    [InlineData(false, true, StoreCatalogSource.LocalFallback, StoreReadyState.ReadyLocalFallback, "Showing the local store.")]
    [InlineData(false, false, StoreCatalogSource.Empty, StoreReadyState.Empty, "The store is currently empty.")]
    public void Opening_without_a_current_catalog_shows_the_cache_then_the_fallback_then_an_empty_store(
        bool cached, bool withFallback, StoreCatalogSource source, StoreReadyState state, string text)
    {
        // Saved through a separate cache instance before the pipeline exists, so the pipeline can
        // only find the record on disk.
        if (cached) Assert.True(Cache().TrySave(Remote(3, StoreFixture.Product("s", 150)), StoreFixture.AppId, StoreFixture.Environment, StoreFixture.Now, out _));
        var pipeline = Pipeline(withFallback ? StoreFixture.Fallback(rewards) : null);

        // Opening comes 1000 ms after the save, so the record is one second old and the cached row
        // shows no age notice.
        var shown = pipeline.OpenStore(StoreFixture.Now + 1000, StoreFixture.AnyIcon, rewards);

        Assert.Equal(source, shown.Source);
        Assert.Equal(state, pipeline.State);
        Assert.Equal(text, pipeline.StateText());
        // OpenStore hands the catalog back to its caller; it does not go through the publish
        // callback.
        Assert.Empty(published);
        if (!cached && !withFallback) Assert.Equal("cache file not found", shown.Error);
        // The cached revision counts as accepted: an older remote one is refused, the same one is no change.
        if (cached) Assert.Equal(StoreAcceptResult.LowRevision, pipeline.AcceptRemote(Remote(2, StoreFixture.Product("s", 150)), StoreFixture.Now));
    }

    [Fact]
    public void A_failed_refresh_keeps_the_shown_catalog_and_without_one_publishes_the_next_in_order()
    {
        var pipeline = Pipeline(StoreFixture.Fallback(rewards));
        // With nothing shown and no cache record, the failure moves on to the fallback and
        // publishes it, the first of the two publishes.
        pipeline.ApplyFailure("STORE_UNAVAILABLE", StoreFixture.Now, StoreFixture.AnyIcon, rewards);
        Assert.Equal(StoreCatalogSource.LocalFallback, pipeline.Current!.Source);
        Assert.Single(published);

        pipeline.AcceptRemote(Remote(1, StoreFixture.Product("s", 150)), StoreFixture.Now);
        pipeline.BeginRefresh();
        Assert.Equal("Refreshing store...", pipeline.StateText());
        // The accepted catalog was the second publish. This failure only records its code and ends
        // the refreshing state, so the count stays at 2.
        pipeline.ApplyFailure("STORE_NETWORK_ERROR", StoreFixture.Now, StoreFixture.AnyIcon, rewards);

        Assert.Equal(StoreCatalogSource.Remote, pipeline.Current.Source);
        Assert.Equal(StoreReadyState.ReadyRemote, pipeline.State);
        Assert.Equal("STORE_NETWORK_ERROR", pipeline.LastError);
        Assert.Equal(2, published.Count);

        // The other cache name keeps this pipeline away from any record under "store", and it has
        // no fallback, so the empty catalog is all that is left and carries the failure code as
        // its error.
        var empty = Pipeline(cache: "other");
        empty.ApplyFailure("STORE_NOT_FOUND", StoreFixture.Now, StoreFixture.AnyIcon, rewards);
        Assert.Equal(StoreCatalogSource.Empty, empty.Current!.Source);
        Assert.Equal("STORE_NOT_FOUND", empty.Current.Error);
    }

    /// <summary>
    /// The limit is 300 seconds: an age of 200 gives 200,000 ms and no text, 301 gives 301,000 ms
    /// and the notice.
    /// </summary>
    [Theory]
    [InlineData(200, "")]
    [InlineData(301, "Showing the last saved store.")]
    public void A_cached_catalog_older_than_five_minutes_says_so(int ageSeconds, string text)
    {
        Assert.True(Cache().TrySave(Remote(3, StoreFixture.Product("s", 150)), StoreFixture.AppId, StoreFixture.Environment, StoreFixture.Now, out _));
        var pipeline = Pipeline();

        pipeline.OpenStore(StoreFixture.Now + ageSeconds * 1000L, StoreFixture.AnyIcon, rewards);

        Assert.Equal(text, pipeline.StateText());
    }

    [Fact]
    public void The_cache_record_is_kept_per_application_and_environment_and_a_foreign_or_damaged_one_is_not_used()
    {
        var cache = Cache();
        Assert.True(cache.TrySave(Remote(3, StoreFixture.Product("s", 150)), StoreFixture.AppId, StoreFixture.Environment, StoreFixture.Now, out _));
        var path = cache.PathFor(StoreFixture.AppId, StoreFixture.Environment);
        // Pins the names and the order of the record's leading fields as they stand in the file,
        // so renaming or moving one fails here.
        Assert.StartsWith("{\"schemaVersion\":1,\"appId\":\"app-1\",\"environment\":\"https://services.example\",\"revision\":3,\"savedAt\":1750000000000,\"data\":{", File.ReadAllText(path));
        Assert.Equal(HostJson.Sha256Hex("app-1|https://services.example")[..16], Path.GetFileName(Path.GetDirectoryName(path)));

        // Another environment's record sits in the same place: it is refused by what it says, and the fallback shows.
        var stagingPath = cache.PathFor(StoreFixture.AppId, "staging");
        // File.Copy does not create directories, and nothing has been saved for staging yet.
        Directory.CreateDirectory(Path.GetDirectoryName(stagingPath)!);
        File.Copy(path, stagingPath);
        var staging = Pipeline(StoreFixture.Fallback(rewards), environment: "staging");
        // Asked directly, the cache gives its reason; the pipeline below meets the same refusal
        // and moves on to the fallback.
        Assert.False(cache.TryLoad(StoreFixture.AppId, "staging", StoreFixture.Now, StoreFixture.AnyIcon, rewards, out _, out var mismatch));
        Assert.Equal("cache app/environment mismatch", mismatch);
        staging.OpenStore(StoreFixture.Now, StoreFixture.AnyIcon, rewards);
        Assert.Equal("Showing the local store.", staging.StateText());

        // Including "savedAt" in the search limits the change to the record's own revision. The
        // one inside data stays 3, so 4 against 3 is the mismatch.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"revision\":3,\"savedAt\"", "\"revision\":4,\"savedAt\"", StringComparison.Ordinal));
        Assert.False(cache.TryLoad(StoreFixture.AppId, StoreFixture.Environment, StoreFixture.Now, StoreFixture.AnyIcon, rewards, out _, out var revision));
        Assert.Equal("cache record revision does not match data revision", revision);
        // A record cut off in the middle cannot be parsed; TryLoad turns the exception into a
        // false result that names its type.
        File.WriteAllText(path, "{\"schemaVersion\":1,");
        Assert.False(cache.TryLoad(StoreFixture.AppId, StoreFixture.Environment, StoreFixture.Now, StoreFixture.AnyIcon, rewards, out _, out var damaged));
        Assert.Equal("cache read failed: HostDataException", damaged);
    }
}
