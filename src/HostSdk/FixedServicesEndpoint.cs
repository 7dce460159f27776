namespace HostSdk;

/// <summary>A server that runs on its own at a known address (the command line's --host-services).</summary>
public sealed class FixedServicesEndpoint(ServicesAddress address) : IServicesEndpoint
{
    public ServicesAddress Address => address;

    public Task<ServicesAddress?> ResolveAsync(CancellationToken cancel) => Task.FromResult<ServicesAddress?>(address);
}
