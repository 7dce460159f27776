namespace HostServices;

/// <summary>
/// How hard the server makes guessing passwords and making accounts in bulk. Failed sign-ins earn a growing delay per
/// name and per source address, counted in the database so every node sees the same count; a delay is never longer
/// than <see cref="MaximumDelay"/>, so nobody can lock a player out for longer than that. Account and guest creation
/// are rate limited per source address on each node. A null limit turns that limit off.
/// </summary>
public sealed record HostThrottleOptions
{
    /// <summary>Limits off: for a server whose every client comes from one address (the game's own, test rigs, load runs).</summary>
    public static HostThrottleOptions None { get; } = new()
    {
        FreeFailuresPerName = null,
        FreeFailuresPerAddress = null,
        AccountCreationBurst = null,
        GuestCreationBurst = null,
    };

    /// <summary>Failed sign-ins for one name before each further one waits; a player who mistypes a few times never waits.</summary>
    public int? FreeFailuresPerName { get; init; } = 5;

    /// <summary>Failed sign-ins from one address before each further one waits; higher than a name's, as households share one.</summary>
    public int? FreeFailuresPerAddress { get; init; } = 20;

    /// <summary>How long a count of failures is remembered after its last failure.</summary>
    public TimeSpan FailureMemory { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>The wait after the first failure over the free ones; each further failure doubles it.</summary>
    public TimeSpan FirstDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The longest wait, whatever the count: a correct password after it always signs in.</summary>
    public TimeSpan MaximumDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Named accounts one address may make at once; a player makes one, a family a few.</summary>
    public int? AccountCreationBurst { get; init; } = 5;

    /// <summary>How often one more named account may be made from an address once its burst is spent.</summary>
    public TimeSpan AccountCreationRefill { get; init; } = TimeSpan.FromMinutes(12);

    /// <summary>Guests one address may make at once (one per install of the game).</summary>
    public int? GuestCreationBurst { get; init; } = 10;

    /// <summary>How often one more guest may be made from an address once its burst is spent.</summary>
    public TimeSpan GuestCreationRefill { get; init; } = TimeSpan.FromMinutes(6);

    /// <summary>The first setting that makes no sense, or null.</summary>
    public string? Problem() => Check()?.Message;

    /// <summary>The first setting that makes no sense, by its name, with the reason; null when all do.</summary>
    public (string Setting, string Message)? Check() =>
        FreeFailuresPerName < 1 ? (nameof(FreeFailuresPerName), "FreeFailuresPerName must be at least 1.")
        : FreeFailuresPerAddress < 1 ? (nameof(FreeFailuresPerAddress), "FreeFailuresPerAddress must be at least 1.")
        : FailureMemory <= TimeSpan.Zero ? (nameof(FailureMemory), "FailureMemory must be positive.")
        : FirstDelay <= TimeSpan.Zero ? (nameof(FirstDelay), "FirstDelay must be positive.")
        : MaximumDelay < FirstDelay ? (nameof(MaximumDelay), "MaximumDelay must be at least FirstDelay.")
        : AccountCreationBurst < 1 ? (nameof(AccountCreationBurst), "AccountCreationBurst must be at least 1.")
        : AccountCreationRefill <= TimeSpan.Zero ? (nameof(AccountCreationRefill), "AccountCreationRefill must be positive.")
        : GuestCreationBurst < 1 ? (nameof(GuestCreationBurst), "GuestCreationBurst must be at least 1.")
        : GuestCreationRefill <= TimeSpan.Zero ? (nameof(GuestCreationRefill), "GuestCreationRefill must be positive.")
        : null;
}
