namespace NuvaroSDK.Host;

/// <summary>Which question a sign-out asks the player before it goes on; never more than one.</summary>
public enum SignOutQuestion
{
    /// <summary>Only when the cloud has not confirmed the latest progress ("Progress not saved").</summary>
    WhenUnconfirmed,

    /// <summary>Always one: "Progress not saved" when the cloud has not confirmed the progress, else a plain "Sign out?".</summary>
    Always,

    /// <summary>None: the player has already agreed to lose what is not saved (a guest's warning).</summary>
    Answered,
}
