namespace NuvaroSDK.Host;

/// <summary>The cloud gate's port to the SDK facade.</summary>
public sealed class SdkCloudWritePort : ICloudWritePort
{
    public void MarkCloudDirty(string reason) => NuvaroSdkLudix.MarkCloudDirty(reason);

    public void SaveCloudNow(string reason) => NuvaroSdkLudix.SaveCloudNow(reason);

    public void OnHostStop() => NuvaroSdkLudix.OnHostStop();
}
