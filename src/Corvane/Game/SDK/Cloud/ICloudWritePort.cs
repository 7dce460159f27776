namespace NuvaroSDK.Host;

/// <summary>The cloud gate's only way out to the SDK.</summary>
public interface ICloudWritePort
{
    void MarkCloudDirty(string reason);

    void SaveCloudNow(string reason);

    void OnHostStop();
}
