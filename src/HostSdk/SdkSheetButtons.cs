namespace HostSdk;

/// <summary>The ids of the sheet buttons a player uses to get past the first start without an account.</summary>
public static class SdkSheetButtons
{
    /// <summary>"Continue as guest" on the sign-in sheet.</summary>
    public const string GUEST = "guest";

    /// <summary>"Accept" on the terms sheet.</summary>
    public const string ACCEPT = "accept";
}
