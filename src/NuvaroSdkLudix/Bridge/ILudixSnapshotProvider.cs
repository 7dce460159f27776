namespace NuvaroSDK.Bridge;

/// <summary>How the SDK reads and writes the game's state for the cloud save; called on the SDK's threads, which block.</summary>
public interface ILudixSnapshotProvider
{
    string buildSnapshot();

    string migrateSnapshot(string dataJson);

    void applySnapshot(string dataJson);

    bool hasPersistableData(string dataJson);
}
