namespace NuvaroSDK.Host;

/// <summary>What the gift-code handler needs of the SDK: readiness, who is signed in, the attempt, and the request itself.</summary>
public interface IRedeemPort
{
    bool IsReady { get; }

    bool IsSignedIn { get; }

    /// <summary>The signed-in user's id, or "" when nobody is.</summary>
    string CurrentUserId { get; }

    int SessionGeneration { get; }

    /// <summary>Sends the code; the state and the result come back as events. Throws when the request could not be made.</summary>
    void RedeemCode(string code);
}
