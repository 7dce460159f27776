using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// Decides which store catalog is shown, without any engine: the current one while it exists, else the cache, the
/// local fallback and an empty catalog in that order. A remote catalog replaces it only when its revision moves
/// forward, or repeats with exactly the same content; every accepted one is cached and published.
/// </summary>
public sealed class StoreCatalogPipeline
{
    public const string SameRevisionConflictError = "protocol_error_same_revision_different_content";

    private readonly IStoreCatalogCache cache;
    private readonly IStoreCatalogRegistrar? registrar;
    private readonly Action<int>? catalogChanged;
    private readonly Action<string, IEnumerable<KeyValuePair<string, object?>>>? diagnostics;
    private readonly string appId;
    private readonly string environment;
    private StoreCatalog? fallback;
    private StoreCatalog? current;
    private int? acceptedRevision;
    private JsonObject? acceptedData;

    public StoreCatalogPipeline(IStoreCatalogCache cache, IStoreCatalogRegistrar? registrar, string? appId, string? environment,
        Action<int>? catalogChanged, Action<string, IEnumerable<KeyValuePair<string, object?>>>? diagnostics)
    {
        this.cache = cache ?? throw new ArgumentNullException(nameof(cache));
        this.registrar = registrar;
        this.appId = appId ?? string.Empty;
        this.environment = environment ?? string.Empty;
        this.catalogChanged = catalogChanged;
        this.diagnostics = diagnostics;
    }

    /// <summary>The store screen is open.</summary>
    public bool IsOpen { get; set; }

    public StoreReadyState State { get; set; } = StoreReadyState.Loading;

    public string LastError { get; private set; } = string.Empty;

    /// <summary>Publish a catalog whose products could not be registered because the device is offline.</summary>
    public bool AllowOfflinePublication { get; set; }

    /// <summary>The catalog shown now, or none.</summary>
    public StoreCatalog? Current => current;

    public StoreCatalog? Fallback => fallback;

    public int? AcceptedRevision => acceptedRevision;

    public string AppId => appId;

    public string Environment => environment;

    public void SetFallback(StoreCatalog? catalog) => fallback = catalog;

    /// <summary>The catalog to show at once; without a current one the cache, fallback or empty is chosen (not published).</summary>
    public StoreCatalog OpenStore(long now, Func<string, bool> iconResolver, RewardCatalog? rewards)
    {
        IsOpen = true;
        if (current != null) return current;
        current = FirstAvailable(now, iconResolver, rewards, out var loadError) ?? StoreCatalog.Empty(loadError);
        State = StateFor(current);
        return current;
    }

    /// <summary>The state a refresh shows while it runs.</summary>
    public void BeginRefresh() => State = current != null ? StoreReadyState.Refreshing : StoreReadyState.Loading;

    /// <summary>A refresh ended: a state still refreshing becomes the current catalog's.</summary>
    public void EndRefresh()
    {
        if (State == StoreReadyState.Refreshing) State = StateFor(current);
    }

    public StoreAcceptResult AcceptRemote(StoreCatalog? candidate, long now)
    {
        if (candidate == null || !candidate.IsValid) return StoreAcceptResult.Invalid;
        if (acceptedRevision is { } accepted)
        {
            if (candidate.Revision < accepted) return StoreAcceptResult.LowRevision;
            if (candidate.Revision == accepted)
            {
                if (JsonNode.DeepEquals(candidate.DataObject, acceptedData))
                {
                    // Nothing new: the catalog on screen stays as it is and is told once more as current.
                    if (current != null) Publish(current);
                    return StoreAcceptResult.NoChange;
                }
                LastError = SameRevisionConflictError;
                return StoreAcceptResult.SameRevisionConflict;
            }
        }
        if (registrar != null)
        {
            var registered = registrar.Register(candidate);
            switch (registered.Outcome)
            {
                case RegistrarOutcome.Failed:
                    return StoreAcceptResult.RegistrationFailed;
                case RegistrarOutcome.SkippedNotInitialized:
                    return StoreAcceptResult.RegistrationUnavailable;
                case RegistrarOutcome.SkippedOffline when !AllowOfflinePublication:
                    return StoreAcceptResult.RegistrationSkipped;
            }
        }
        if (!cache.TrySave(candidate, appId, environment, now, out _))
        {
            diagnostics?.Invoke("host_store_cache_write_failed", HostFields.Of("phase", "store", "result", "failed", "error_code", "CACHE_WRITE_FAILED"));
        }
        acceptedRevision = candidate.Revision;
        acceptedData = candidate.DataObject!.DeepClone().AsObject();
        candidate.SavedAtUnixMs = now;
        candidate.Source = StoreCatalogSource.Remote;
        candidate.Stale = false;
        Publish(candidate);
        return StoreAcceptResult.Accepted;
    }

    /// <summary>
    /// A refresh failed: the shown catalog stays (only its state is recomputed); without one, the cache, fallback or
    /// an empty catalog carrying the error is published.
    /// </summary>
    public void ApplyFailure(string? error, long now, Func<string, bool> iconResolver, RewardCatalog? rewards)
    {
        LastError = error ?? string.Empty;
        if (current != null)
        {
            State = StateFor(current);
            return;
        }
        Publish(FirstAvailable(now, iconResolver, rewards, out _) ?? StoreCatalog.Empty(LastError));
    }

    /// <summary>Back to the start of a session: closed, nothing shown or accepted; the fallback stays.</summary>
    public void Reset()
    {
        IsOpen = false;
        current = null;
        acceptedRevision = null;
        acceptedData = null;
        State = StoreReadyState.Loading;
        LastError = string.Empty;
    }

    /// <summary>The status line for the current state.</summary>
    public string StateText() => State switch
    {
        StoreReadyState.Loading => "Loading store...",
        StoreReadyState.ReadyCache => current?.Stale == true ? "Showing the last saved store." : string.Empty,
        StoreReadyState.ReadyLocalFallback => "Showing the local store.",
        StoreReadyState.Empty => "The store is currently empty.",
        StoreReadyState.Refreshing => "Refreshing store...",
        _ => string.Empty,
    };

    public static StoreReadyState StateFor(StoreCatalog? catalog)
    {
        if (catalog == null || catalog.Products.Count == 0) return StoreReadyState.Empty;
        return catalog.Source switch
        {
            StoreCatalogSource.Remote => StoreReadyState.ReadyRemote,
            StoreCatalogSource.Cache => StoreReadyState.ReadyCache,
            StoreCatalogSource.LocalFallback => StoreReadyState.ReadyLocalFallback,
            _ => StoreReadyState.Empty,
        };
    }

    private void Publish(StoreCatalog catalog)
    {
        current = catalog;
        State = StateFor(catalog);
        catalog.State = State;
        catalogChanged?.Invoke(catalog.Revision);
    }

    private StoreCatalog? FirstAvailable(long now, Func<string, bool> iconResolver, RewardCatalog? rewards, out string loadError)
    {
        if (cache.TryLoad(appId, environment, now, iconResolver, rewards, out var cached, out loadError) && cached != null)
        {
            Seed(cached);
            return cached;
        }
        if (fallback is { IsValid: true })
        {
            var copy = fallback.Clone();
            copy.Source = StoreCatalogSource.LocalFallback;
            copy.State = StoreReadyState.ReadyLocalFallback;
            return copy;
        }
        return null;
    }

    private void Seed(StoreCatalog cached)
    {
        if (acceptedRevision is { } accepted && cached.Revision <= accepted) return;
        acceptedRevision = cached.Revision;
        acceptedData = cached.DataObject?.DeepClone().AsObject();
    }
}
