namespace NuvaroSDK.Host;

/// <summary>The result of registering a catalog's products: the outcome, its error and what was sent.</summary>
public sealed class RegistrarResult
{
    public RegistrarOutcome Outcome { get; init; }

    public string Error { get; init; } = string.Empty;

    public string ProductIdsJson { get; init; } = string.Empty;

    public List<string> ProductIds { get; init; } = new();

    public bool CallReturned { get; init; }
}
