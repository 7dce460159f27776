using Ludix.Web;

namespace HostSdk.Tests;

public sealed class ProbeTests
{
    [Fact]
    public async Task The_start_up_probe_reaches_health_only_through_the_pinned_certificate()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        var health = new Uri(server.BaseUrl, "health").ToString();

        // Without a pin the system's trust store decides, and it does not know our self-signed certificate.
        var unpinned = WebRequest.Head(health, 5f);
        await WaitAsync(unpinned);
        Assert.Equal((false, WebRequestFailure.SecureConnectionFailed), (unpinned.Succeeded, unpinned.Failure));

        WebRequest.PinCertificate(server.BaseUrl, new string('b', 64));
        var wrong = WebRequest.Head(health, 5f);
        await WaitAsync(wrong);
        // Another certificate than the pinned one is told apart from every other failure.
        Assert.Equal((false, WebRequestFailure.CertificateRejected), (wrong.Succeeded, wrong.Failure));

        WebRequest.PinCertificate(server.BaseUrl, server.Pin);
        var pinned = WebRequest.Head(health, 5f);
        await WaitAsync(pinned);
        Assert.True(pinned.Succeeded, pinned.Error);
        Assert.Equal((200, WebRequestFailure.None), (pinned.StatusCode, pinned.Failure));

        // Nothing listens once the server is gone.
        await server.StopAsync();
        var gone = WebRequest.Head(health, 5f);
        await WaitAsync(gone);
        Assert.Equal((false, WebRequestFailure.NoAnswer), (gone.Succeeded, gone.Failure));
    }

    private static async Task WaitAsync(WebRequestOperation operation)
    {
        // The wait is bounded so that an operation which never completes fails the assertion below
        // instead of hanging the run.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!operation.IsDone && DateTime.UtcNow < deadline) await Task.Delay(10);
        Assert.True(operation.IsDone);
    }
}
