using Corvane.Modules.Save;

namespace NuvaroSDK.Host;

/// <summary>
/// The door to the account records and to who is signed in: the account save object of the local save, the SDK's
/// user id, and the account key the cloud queue and the free gift file things under ("unauthenticated" when nobody is).
/// </summary>
public static class HostAccountData
{
    public const string UNAUTHENTICATED = "unauthenticated";

    /// <summary>The account records of the local save (created when missing); none before the save is loaded.</summary>
    public static AccountSave? Get() => SaveController.GetSaveObject<AccountSave>(AccountSave.SAVE_NAME);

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

    /// <summary>Whether the signed-in account is a guest, whose progress nobody can sign in to again; an exception gives false.</summary>
    public static bool IsGuest()
    {
        try
        {
            return NuvaroSdkLudix.IsSignedIn() && NuvaroSdkLudix.IsGuest();
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The account key: the signed-in user id, or "unauthenticated".</summary>
    public static string PeekAccountKey()
    {
        var id = CurrentUserId();
        return id.Length == 0 ? UNAUTHENTICATED : id;
    }

    /// <summary>
    /// Drops every account-bound entry of the local save and writes it at once; answers whether the file was written,
    /// so that sign-out can stop before another account sees this one's data.
    /// </summary>
    public static bool ClearAccountDataAndSave()
    {
        SaveController.ClearAccountData();
        return SaveController.SaveTransactional();
    }
}
