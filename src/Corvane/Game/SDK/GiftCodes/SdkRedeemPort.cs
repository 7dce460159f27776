namespace NuvaroSDK.Host;

/// <summary>The gift-code handler's door to the SDK: the bootstrap's readiness, the account data and the facade's redeem call.</summary>
public sealed class SdkRedeemPort : IRedeemPort
{
    public bool IsReady => NuvaroSdkBootstrap.IsReady;

    public bool IsSignedIn => HostAccountData.IsSignedIn();

    public string CurrentUserId => HostAccountData.CurrentUserId();

    public int SessionGeneration => HostSettings.SessionGeneration;

    /// <summary>Without a bridge the call would vanish and the popup wait for nothing, so it counts as a failed request.</summary>
    public void RedeemCode(string code)
    {
        if (!NuvaroSdkLudix.HasBridge) throw new InvalidOperationException("The host SDK has no bridge.");
        NuvaroSdkLudix.RedeemCode(code);
    }
}
