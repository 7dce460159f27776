using System.Text;
using System.Text.Json;

namespace Corvane.Benchmarks.Load;

/// <summary>
/// Signs in again by name and password, as a player does on another device, and goes on with the new session. A
/// sign-in whose answer is lost leaves the old session, which is still valid, in use.
/// </summary>
internal sealed class SignInOperation : LoadOperation
{
    public override string Name => "sign-in";

    public override async Task RunAsync(LoadClient client, LoadRun run, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/sessions")
        {
            Content = new StringContent("{\"name\":\"" + client.Name + "\",\"password\":\"" + LoadClient.PASSWORD + "\"}", Encoding.UTF8, "application/json"),
        };
        var answer = await client.SendAsync(request, measured: true, cancel).ConfigureAwait(false);
        if (answer.Status != 200)
        {
            run.Fail(client, Name, $"answered {answer.Status} {RedeemOperation.Shorten(answer.Body)}");
            return;
        }
        using var body = JsonDocument.Parse(answer.Body);
        if (body.RootElement.GetProperty("accountId").GetString() != client.AccountId)
        {
            run.Fail(client, Name, $"signed in to {body.RootElement.GetProperty("accountId").GetString()} instead of {client.AccountId}");
            return;
        }
        client.Token = body.RootElement.GetProperty("token").GetString()!;
        client.Count(LoadOutcome.SignedIn);
    }
}
