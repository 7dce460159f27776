namespace NuvaroSDK;

/// <summary>
/// How the SDK reads and writes the game's state for the cloud save. The facade calls it on the engine's main thread on
/// behalf of the SDK thread that waits for the answer.
/// </summary>
public abstract class NuvaroSdkSnapshotProvider
{
    /// <summary>The game's state as a snapshot document.</summary>
    public abstract string BuildSnapshot();

    /// <summary>Applies a snapshot document to the game's state.</summary>
    public abstract void ApplySnapshot(string dataJson);

    /// <summary>Brings an older snapshot document up to the current format; unchanged by default.</summary>
    public virtual string MigrateSnapshot(string dataJson) => dataJson;

    /// <summary>Whether the document holds anything worth keeping; nothing by default.</summary>
    public virtual bool HasPersistableData(string dataJson) => false;
}
