using Corvane.Desktop.Online;
using HostSdk;

namespace Corvane.Tests.Desktop;

/// <summary>The host services the executable runs in its own process: a start that fails is tried again on request, and disposing stops them.</summary>
[Collection(EngineCollection.Name)]
public sealed class EmbeddedHostServicesTests
{
    [Fact]
    public async Task A_start_that_fails_is_tried_again_and_the_stopped_server_no_longer_answers()
    {
        var data = Directory.CreateTempSubdirectory("corvane-embedded-").FullName;
        var blocker = Path.Combine(data, EmbeddedHostServices.FOLDER_NAME);
        // A file where the services' folder should be: they cannot start.
        File.WriteAllText(blocker, "in the way");
        var services = new EmbeddedHostServices(data, remoteConfigSeedPath: null);
        try
        {
            Assert.False(services.Start());
            Assert.Null(await services.ResolveAsync(CancellationToken.None));

            File.Delete(blocker);
            var address = await services.ResolveAsync(CancellationToken.None);
            Assert.NotNull(address);
            Assert.Equal("127.0.0.1", address.Url.Host);
            Assert.NotEqual(0, address.Url.Port);
            Assert.True(await PinnedHttp.ProbeHealthAsync(address.Url, address.CertificatePin, TimeSpan.FromSeconds(5)));
            Assert.True(File.Exists(Path.Combine(blocker, "server-cert.pin")));

            services.Dispose();
            Assert.False(await PinnedHttp.ProbeHealthAsync(address.Url, address.CertificatePin, TimeSpan.FromSeconds(2)));
        }
        finally
        {
            services.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }
}
