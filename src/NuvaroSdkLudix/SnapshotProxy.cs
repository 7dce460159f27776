using NuvaroSDK.Bridge;

namespace NuvaroSDK;

/// <summary>
/// The snapshot provider handed to the bridge. Each call blocks the SDK thread while the main thread runs the game's
/// provider, at most the dispatch limit; a call that timed out is never run afterwards. A build reads the state on the
/// main thread and writes the document out on the SDK thread.
/// </summary>
public sealed class SnapshotProxy : ILudixSnapshotProvider
{
    private readonly NuvaroSdkSnapshotProvider provider;

    public SnapshotProxy(NuvaroSdkSnapshotProvider provider) => this.provider = provider ?? throw new ArgumentNullException(nameof(provider));

    /// <summary>How long an SDK thread waits for the main thread; tests shorten it.</summary>
    internal int TimeoutMs { get; set; } = LudixMainThreadDispatcher.MainThreadDispatchTimeoutMs;

    public NuvaroSdkSnapshotProvider Provider => provider;

    public string buildSnapshot()
    {
        Func<string>? finish = null;
        if (!LudixMainThreadDispatcher.TryEnqueueBlocking(() => finish = provider.CaptureSnapshot(), TimeoutMs))
            throw new InvalidOperationException("Ludix main-thread snapshot build timed out.");
        var result = finish?.Invoke();
        if (string.IsNullOrWhiteSpace(result)) throw new InvalidOperationException("Snapshot provider returned an empty snapshot.");
        return result;
    }

    public string migrateSnapshot(string dataJson)
    {
        string? result = null;
        if (!LudixMainThreadDispatcher.TryEnqueueBlocking(() => result = provider.MigrateSnapshot(dataJson), TimeoutMs))
            throw new InvalidOperationException("Ludix main-thread snapshot migration timed out.");
        if (string.IsNullOrWhiteSpace(result)) throw new InvalidOperationException("Snapshot migration returned an empty snapshot.");
        return result;
    }

    public void applySnapshot(string dataJson)
    {
        if (!LudixMainThreadDispatcher.TryEnqueueBlocking(() => provider.ApplySnapshot(dataJson), TimeoutMs))
            throw new InvalidOperationException("Ludix main-thread snapshot apply timed out.");
    }

    public bool hasPersistableData(string dataJson)
    {
        var result = false;
        if (!LudixMainThreadDispatcher.TryEnqueueBlocking(() => result = provider.HasPersistableData(dataJson), TimeoutMs))
            throw new InvalidOperationException("Ludix main-thread snapshot data check timed out.");
        return result;
    }
}
