namespace HostSdk;

/// <summary>
/// Finds the host services when the SDK starts: a standalone server's fixed address, or one the executable starts
/// inside its own process. Null means they could not be started; the SDK then offers Retry, which asks again.
/// </summary>
public interface IServicesEndpoint
{
    Task<ServicesAddress?> ResolveAsync(CancellationToken cancel);
}
