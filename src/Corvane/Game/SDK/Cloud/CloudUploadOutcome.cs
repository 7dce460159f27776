namespace NuvaroSDK.Host;

/// <summary>Where the last upload before a sign-out stands.</summary>
internal enum CloudUploadOutcome
{
    Waiting = 0,
    Uploaded = 1,
    Failed = 2,
}
