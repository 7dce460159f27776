namespace NuvaroSDK;

/// <summary>
/// How the SDK reads and writes the game's state for the cloud save. The facade calls it on the engine's main thread on
/// behalf of the SDK thread that waits for the answer.
/// </summary>
public abstract class NuvaroSdkSnapshotProvider
{
    /// <summary>The game's state as a snapshot document.</summary>
    public abstract string BuildSnapshot();

    /// <summary>
    /// The main-thread half of a build: reads the game's state and returns the work that writes it out as the document,
    /// which the waiting SDK thread then does, so the frame pays only for the read. By default the whole build runs here.
    /// </summary>
    public virtual Func<string> CaptureSnapshot()
    {
        var document = BuildSnapshot();
        return () => document;
    }

    /// <summary>Applies a snapshot document to the game's state.</summary>
    public abstract void ApplySnapshot(string dataJson);

    /// <summary>Brings an older snapshot document up to the current format; unchanged by default.</summary>
    public virtual string MigrateSnapshot(string dataJson) => dataJson;

    /// <summary>Whether the document holds anything worth keeping; nothing by default.</summary>
    public virtual bool HasPersistableData(string dataJson) => false;
}
