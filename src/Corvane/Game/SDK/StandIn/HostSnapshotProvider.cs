namespace NuvaroSDK.Host;

/// <summary>
/// Stand-in for the cloud snapshot provider until the cloud issue brings the snapshot format: it answers for one
/// bootstrap attempt, reports no local data worth keeping, builds an empty document, and refuses an apply from an
/// attempt that is over. It applies nothing to the game.
/// </summary>
public sealed class HostSnapshotProvider(int generation) : NuvaroSdkSnapshotProvider
{
    public const string EMPTY_SNAPSHOT = "{}";

    public int Generation { get; } = generation;

    public bool IsStale => Generation != HostSettings.SessionGeneration;

    public override string BuildSnapshot() => EMPTY_SNAPSHOT;

    public override void ApplySnapshot(string dataJson)
    {
        if (IsStale) throw new InvalidOperationException("Snapshot apply rejected: the attempt it belongs to is over.");
    }

    public override bool HasPersistableData(string dataJson) => false;
}
