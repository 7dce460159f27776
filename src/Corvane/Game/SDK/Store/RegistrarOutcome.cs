namespace NuvaroSDK.Host;

/// <summary>How registering a catalog's products with the payment store went.</summary>
public enum RegistrarOutcome
{
    CallCompleted = 0,
    SkippedOffline = 1,
    SkippedNotInitialized = 2,
    Failed = 3,
}
