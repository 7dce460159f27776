namespace HostSdk;

/// <summary>Where the host services answer and the pin of their certificate.</summary>
public sealed record ServicesAddress(Uri Url, string CertificatePin);
