namespace HostServices.Data;

/// <summary>One published terms version: the terms of service and the privacy policy a player accepts together.</summary>
public sealed record TermsText(string Version, string Terms, string Privacy);
