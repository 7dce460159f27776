namespace HostServices.Api;

/// <summary>The remote configuration text: the file in the data folder, served as it is (or an empty object).</summary>
internal static class RemoteConfigEndpoints
{
    public const string FILE_NAME = "remote_config.json";

    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapGet("/remote-config", async (ServerFiles files, CancellationToken cancel) =>
        {
            var path = files.RemoteConfigPath;
            var text = File.Exists(path) ? await File.ReadAllTextAsync(path, cancel) : "{}";
            return Results.Text(text, "application/json", System.Text.Encoding.UTF8);
        }).AllowAnonymous();
    }
}
