using HostServices.Data;

namespace HostServices.Api;

/// <summary>The remote configuration text: the current published revision, served as it is (or an empty object).</summary>
internal static class RemoteConfigEndpoints
{
    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapGet("/remote-config", (RemoteConfigStore configs) =>
        {
            var text = configs.Latest()?.Data ?? "{}";
            return Results.Text(text, "application/json", System.Text.Encoding.UTF8);
        }).AllowAnonymous();
    }
}
