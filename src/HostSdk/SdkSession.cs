namespace HostSdk;

/// <summary>The signed-in account as the SDK holds it in memory; bridge calls read it without waiting.</summary>
internal sealed record SdkSession(string Token, string AccountId, string DisplayName, bool IsGuest, string TermsVersion, bool TermsAccepted)
{
    public static SdkSession From(ServiceResponse response, string token) => new(
        token,
        response.Text("accountId"),
        response.Text("displayName"),
        response.Flag("isGuest"),
        response.Text("termsVersion"),
        response.Flag("termsAccepted"));
}
