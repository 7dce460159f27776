namespace NuvaroSDK.Host;

/// <summary>The answer of the step that decides whether a remote store catalog replaces the shown one.</summary>
public enum StoreAcceptResult
{
    Accepted = 0,
    NoChange = 1,
    LowRevision = 2,
    SameRevisionConflict = 3,
    Invalid = 4,
    RegistrationFailed = 5,
    RegistrationUnavailable = 6,
    RegistrationSkipped = 7,
}
