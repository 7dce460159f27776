using System.Text.Json;
using Ludix.Overlay;
using NuvaroSDK;
using NuvaroSDK.Bridge;

namespace HostSdk;

/// <summary>
/// Our host SDK behind the bridge. Every call returns at once from memory; network work runs on SDK threads, and events
/// reach the game through one ordered event thread. Its own UI (sign-in, terms, payment, progress) lives on the native surface.
/// The services are reached over https with the pinned certificate only. <see cref="shutdown"/> detaches it for good.
/// </summary>
public sealed class HostSdkBridge : INuvaroSdkLudixBridge
{
    private readonly HostSdkOptions options;
    private readonly EventPump events = new();
    private readonly SdkUi ui = new();
    private readonly TelemetryQueue telemetry = new();
    private readonly SessionFile sessionFile;
    private readonly CancellationTokenSource life = new();
    private readonly SemaphoreSlim flushing = new(1, 1);
    private readonly CloudSync cloud;
    private readonly StoreCatalogRequests catalogRequests;
    private readonly StorePurchases purchases;
    private readonly GiftCodeRedeemer redeemer;
    private volatile ServicesClient? client;
    private string? appId;
    private ILudixSnapshotProvider? snapshotProvider;
    private volatile SdkSession? session;
    private volatile bool ready;
    private int bootstrapStarted;
    private int interactiveRunning;
    private SdkBootstrap? flow;
    private Timer? telemetryTimer;

    public HostSdkBridge(HostSdkOptions options)
    {
        this.options = options;
        sessionFile = new SessionFile(options.DataDirectory);
        cloud = new CloudSync(options.DataDirectory, () => client, () => snapshotProvider, Raise, s => ReferenceEquals(session, s));
        catalogRequests = new StoreCatalogRequests(() => client, options.StoreRequestTimeout, life.Token);
        purchases = new StorePurchases(options, () => client, () => session, ui, Raise, life.Token);
        redeemer = new GiftCodeRedeemer(options, () => client, Raise, life.Token);
    }

    /// <summary>The snapshot provider the game set; the cloud save reads the game's state through it.</summary>
    public ILudixSnapshotProvider? SnapshotProvider => snapshotProvider;

    /// <summary>Events waiting to be sent.</summary>
    public int PendingTelemetry => telemetry.Count;

    public void attachLudix(ILudixEventListener listener) => events.Attach(listener);

    public void initialize(object? activity, string configJson)
    {
        appId = ReadAppId(configJson);
        Raise(SdkEvents.OnInitResult, Payload.Of(("ok", true)));
    }

    public bool installBuiltinUi()
    {
        if (appId == null) return false;
        // Called on the main thread, which is where the surface may be created.
        NativeSurface.EnsureExists().Look = options.Look?.Invoke() ?? SurfaceLook.Plain;
        return true;
    }

    public void bootstrap()
    {
        if (appId == null || Interlocked.Exchange(ref bootstrapStarted, 1) == 1) return;
        var flow = new SdkBootstrap(options, Connect, sessionFile, ui, Raise, s => session = s, cloud.FirstMergeAsync);
        this.flow = flow;
        _ = Task.Run(async () =>
        {
            try
            {
                if (!await flow.RunAsync(life.Token).ConfigureAwait(false)) return;
                ready = true;
                // Only now, after the first cloud merge: what was paid for and not finished is delivered again.
                if (session is { } signedIn) purchases.AfterReady(signedIn);
                telemetryTimer = new Timer(_ => _ = FlushTelemetryAsync(), null, options.TelemetryInterval, options.TelemetryInterval);
                if (life.IsCancellationRequested) telemetryTimer.Dispose();
            }
            catch (OperationCanceledException) when (life.IsCancellationRequested)
            {
            }
            catch (System.Threading.Channels.ChannelClosedException) when (life.IsCancellationRequested)
            {
            }
            catch (Exception e)
            {
                Raise(SdkEvents.BootstrapBlocked, Payload.Of(("errorCode", "SDK_INTERNAL_ERROR"), ("retryable", false)));
                Raise(SdkEvents.SdkLog, Payload.Of(("level", "error"), ("tag", "bootstrap"), ("message", e.GetType().Name)));
            }
        });
    }

    /// <summary>After a sign-out, signs in again through the sheet; during the start the start's own sheet already asks.</summary>
    public void loginInteractive()
    {
        var started = flow;
        if (session != null || !ready || started == null || Interlocked.Exchange(ref interactiveRunning, 1) == 1) return;
        _ = Task.Run(async () =>
        {
            try
            {
                await started.SignInAgainAsync(life.Token).ConfigureAwait(false);
                if (session is { } signedIn) purchases.AfterReady(signedIn);
            }
            catch (Exception e) when (e is OperationCanceledException or System.Threading.Channels.ChannelClosedException)
            {
            }
            finally
            {
                Volatile.Write(ref interactiveRunning, 0);
            }
        });
    }

    public void acceptLegalDocuments()
    {
    }

    public void setSnapshotProvider(ILudixSnapshotProvider provider) => snapshotProvider = provider;

    public bool isSignedIn() => session != null;

    public string? getUserId() => session?.AccountId ?? string.Empty;

    public string? getDisplayName() => session?.DisplayName ?? string.Empty;

    public bool isGuest() => session?.IsGuest ?? false;

    /// <summary>
    /// Opens the sheet for the signed-in guest's name and password once the start is ready; a call that cannot open it
    /// (not ready, not a guest, another sheet of the SDK's own asking) is answered at once with its reason.
    /// </summary>
    public void upgradeGuest()
    {
        var current = session;
        var services = client;
        if (!ready || current == null || services == null || life.IsCancellationRequested)
        {
            Raise(SdkEvents.GuestUpgradeResult, Payload.Of(("ok", false), ("errorCode", "NOT_READY")));
            return;
        }
        if (!current.IsGuest)
        {
            Raise(SdkEvents.GuestUpgradeResult, Payload.Of(("ok", false), ("errorCode", "NOT_GUEST")));
            return;
        }
        // One sheet of the SDK's own at a time reads the presses, or one would take the other's.
        if (Interlocked.Exchange(ref interactiveRunning, 1) == 1)
        {
            Raise(SdkEvents.GuestUpgradeResult, Payload.Of(("ok", false), ("errorCode", "IN_PROGRESS")));
            return;
        }
        var upgrade = new GuestUpgrade(services, sessionFile, ui, Raise, (guest, named) =>
        {
            if (Interlocked.CompareExchange(ref session, named, guest) != guest) return false;
            // The work that belonged to the guest's session object ends with it; the account's unfinished purchases
            // are delivered on under the named one.
            purchases.AfterReady(named);
            return true;
        });
        _ = Task.Run(async () =>
        {
            try
            {
                await upgrade.RunAsync(current, life.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or System.Threading.Channels.ChannelClosedException)
            {
            }
            finally
            {
                Volatile.Write(ref interactiveRunning, 0);
            }
        });
    }

    /// <summary>Keeps the mark in the account's outbox on disk; it is uploaded by the next save or the next start.</summary>
    public void markCloudDirty(string reason)
    {
        var current = session;
        if (current == null || life.IsCancellationRequested) return;
        cloud.Mark(current, reason ?? string.Empty);
    }

    /// <summary>Marks, then uploads on an SDK thread once the start's first merge is done.</summary>
    public void saveCloudNow(string reason)
    {
        var current = session;
        if (current == null || life.IsCancellationRequested) return;
        cloud.Mark(current, reason ?? string.Empty);
        if (ready) _ = SaveCloudAsync(current);
    }

    private async Task SaveCloudAsync(SdkSession current)
    {
        try
        {
            await Task.Run(() => cloud.SaveAsync(current, life.Token)).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    public string? getCachedRemoteSnapshot() => "{}";

    public void onHostPause() => _ = FlushTelemetryAsync();

    public void onHostResume()
    {
    }

    /// <summary>The application goes to the background: telemetry is sent and the latest progress uploaded.</summary>
    public void onHostStop()
    {
        _ = FlushTelemetryAsync();
        saveCloudNow("background");
    }

    public void onHostDestroy() => _ = FlushTelemetryAsync();

    public bool signOut()
    {
        var current = session;
        if (current == null) return false;
        session = null;
        sessionFile.Delete();
        var revoking = client;
        if (revoking != null) _ = Task.Run(() => revoking.RevokeAsync(current.Token, CancellationToken.None));
        Raise(SdkEvents.LoginStateChanged, Payload.Of(("state", "SIGNED_OUT")));
        return true;
    }

    // The desktop cannot relaunch itself; the game rebuilds in process instead.
    public bool signOutAndRestart() => false;

    public bool restartApplication() => false;

    public void requestBootstrapExit(string reason) => Raise(SdkEvents.BootstrapExitRequested, Payload.Of(("reason", reason ?? string.Empty)));

    public void startPurchase(string productId)
    {
    }

    /// <summary>Opens the payment sheet for the server's order of the product; false when payments cannot be used now or a sheet is open.</summary>
    public bool startConsumablePurchase(string productId, string clientPurchaseId)
    {
        var current = session;
        if (!canUsePayments() || current == null) return false;
        return purchases.Start(current, productId, clientPurchaseId);
    }

    /// <summary>Finishes the transaction when the game delivered it (a boxed true); otherwise the server keeps it for delivery again.</summary>
    public void finishPurchase(string transactionKey, object localHandled)
    {
        if (life.IsCancellationRequested) return;
        purchases.Finish(transactionKey, localHandled is true);
    }

    public void registerConsumableProducts(string productsJson)
    {
    }

    /// <summary>Payments need the finished start (signed in, first merge done) and the services' connection.</summary>
    public bool canUsePayments() => ready && session != null && client != null && !life.IsCancellationRequested;

    public string? getLocalizedProductPrice(string productId) => string.Empty;

    /// <summary>Answered exactly once, on an SDK thread, whatever happens to the request.</summary>
    public void requestStoreCatalog(string requestId, ILudixStoreCatalogCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        catalogRequests.Start(requestId, callback);
    }

    /// <summary>Redeems for the signed-in account once the start is ready; exactly one "RedeemResult" answers every call.</summary>
    public void redeemCode(string code) => redeemer.Redeem(ready, session, code);

    public void trackEvent(string name, string propertiesJson)
    {
        if (life.IsCancellationRequested || string.IsNullOrEmpty(name)) return;
        telemetry.Add(name, propertiesJson, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        if (ready && telemetry.Count >= TelemetryQueue.BATCH_SIZE) _ = FlushTelemetryAsync();
    }

    public void flushTelemetry() => _ = FlushTelemetryAsync();

    public void shutdown()
    {
        if (life.IsCancellationRequested) return;
        life.Cancel();
        catalogRequests.Shutdown();
        telemetryTimer?.Dispose();
        client?.Dispose();
        events.Detach();
        ui.Detach();
    }

    private ServicesClient Connect(ServicesAddress address)
    {
        var created = new ServicesClient(address.Url, address.CertificatePin, options.RequestTimeout, appId!);
        client = created;
        return created;
    }

    /// <summary>Sends what is queued, batch by batch, until the queue is empty or the services cannot be reached.</summary>
    public async Task FlushTelemetryAsync()
    {
        var current = session;
        if (!ready || current == null || client == null || life.IsCancellationRequested) return;
        if (!await flushing.WaitAsync(0).ConfigureAwait(false)) return;
        try
        {
            while (telemetry.Take() is { } batch)
            {
                var response = await client.SendTelemetryAsync(current.Token, TelemetryQueue.ToJson(batch), life.Token).ConfigureAwait(false);
                if (response.IsSuccess) continue;
                if (response.IsTransportFailure || response.Status >= 500 || response.Status == 401)
                {
                    telemetry.Return(batch);
                    return;
                }
                Raise(SdkEvents.TelemetryStateChanged, Payload.Of(("state", "ERROR"), ("errorCode", "TELEMETRY_REJECTED")));
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            flushing.Release();
        }
    }

    private void Raise(string name, string payload)
    {
        if (!life.IsCancellationRequested) events.Raise(name, payload);
    }

    /// <summary>The configuration's app id; a text that is not a JSON object with one fails the start as the platform's SDK would.</summary>
    private static string ReadAppId(string configJson)
    {
        using var document = JsonDocument.Parse(configJson);
        if (document.RootElement.ValueKind != JsonValueKind.Object
            || !document.RootElement.TryGetProperty("directGameCenter", out var center) || center.ValueKind != JsonValueKind.Object
            || !center.TryGetProperty("appId", out var appId) || appId.ValueKind != JsonValueKind.String)
        {
            throw new ArgumentException("The SDK configuration has no directGameCenter.appId.", nameof(configJson));
        }
        return appId.GetString()!;
    }
}
