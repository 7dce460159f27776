namespace HostServices.Api;

/// <summary>What a client learns of its session: who it is and whether the current terms are accepted.</summary>
internal sealed record SessionDescription(string accountId, string displayName, bool isGuest, string termsVersion, bool termsAccepted);
