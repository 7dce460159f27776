using HostSdk;

namespace SaveCrashChild;

/// <summary>
/// Where one device keeps its data, where the shipped online files are, and where the services are. The SDK's waits
/// are cut to milliseconds, so that retries and the back-off of its redeliveries happen within a test.
/// </summary>
public sealed record PurchaseGameSetup(string DataFolder, string StreamingAssets, IServicesEndpoint Endpoint)
{
    public HostSdkOptions SdkOptions(string dataFolder) => new()
    {
        Endpoint = Endpoint,
        DataDirectory = dataFolder,
        RetryDelay = TimeSpan.FromMilliseconds(20),
        MaximumRetryDelay = TimeSpan.FromMilliseconds(80),
        RedeliveryDelay = TimeSpan.FromMilliseconds(40),
        MaximumRedeliveryDelay = TimeSpan.FromMilliseconds(320),
        RequestTimeout = TimeSpan.FromSeconds(5),
        TelemetryInterval = TimeSpan.FromHours(1),
    };
}
