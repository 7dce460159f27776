namespace NuvaroSDK.Host;

/// <summary>
/// Stand-in for the account records until the account issue brings them: only who is signed in, as the SDK says,
/// with "unauthenticated" as the key when nobody is.
/// </summary>
public static class HostAccountData
{
    public const string UNAUTHENTICATED = "unauthenticated";

    /// <summary>The SDK's user id while someone is signed in, else ""; an SDK error counts as nobody.</summary>
    public static string CurrentUserId()
    {
        try
        {
            return NuvaroSdkLudix.IsSignedIn() ? NuvaroSdkLudix.GetUserId() ?? string.Empty : string.Empty;
        }
        catch (Exception)
        {
            return string.Empty;
        }
    }

    public static bool IsSignedIn()
    {
        try
        {
            return NuvaroSdkLudix.IsSignedIn();
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The account key the cloud queue files reasons under.</summary>
    public static string PeekAccountKey()
    {
        var id = CurrentUserId();
        return id.Length == 0 ? UNAUTHENTICATED : id;
    }
}
