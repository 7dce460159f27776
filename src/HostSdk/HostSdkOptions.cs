namespace HostSdk;

/// <summary>Where the host services really are (the shipped configuration names the production host) and where the SDK keeps its files.</summary>
public sealed record HostSdkOptions
{
    /// <summary>Where the services are: an https address and the lowercase hex SHA-256 of their certificate (DER), the only one trusted.</summary>
    public required IServicesEndpoint Endpoint { get; init; }

    /// <summary>The folder of the SDK's own files (the session token); the user's data folder.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The first wait before trying unreachable services again; it doubles up to <see cref="MaximumRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The game's look for the SDK's sheets, asked for on the main thread each time the built-in UI is installed (the
    /// sprites belong to the running game); the sheets are plain without one.
    /// </summary>
    public Func<Ludix.Overlay.SurfaceLook>? Look { get; init; }

    /// <summary>How long the payment sheet shows "Payment declined." before it closes.</summary>
    public TimeSpan DeclinedNoticeTime { get; init; } = TimeSpan.FromSeconds(1.5);

    public TimeSpan MaximumRetryDelay { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a Retry on the Connection error sheet shows "Trying again…" at least before a failure is shown again.</summary>
    public TimeSpan RetryFeedbackTime { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Telemetry waits at most this long in memory before it is sent.</summary>
    public TimeSpan TelemetryInterval { get; init; } = TimeSpan.FromSeconds(5);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A store catalog request is answered within this time at the latest (the game waits 20 s for it).</summary>
    public TimeSpan StoreRequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The first wait before unfinished transactions are delivered again; it doubles up to <see cref="MaximumRedeliveryDelay"/>.</summary>
    public TimeSpan RedeliveryDelay { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaximumRedeliveryDelay { get; init; } = TimeSpan.FromSeconds(60);
    /// <summary>
    /// The longest a gift-code redemption may take, retries included: at the latest then its result is a network error,
    /// so the game's wait for it always ends.
    /// </summary>
    public TimeSpan RedeemTimeLimit { get; init; } = TimeSpan.FromSeconds(90);
}
