namespace HostServices;

/// <summary>
/// The standalone server: <c>--data DIR</c> (required) and <c>--urls https://127.0.0.1:PORT</c>. It prints its address and
/// its certificate pin (also written beside its data as server-cert.pin) and runs until Ctrl+C. The first word
/// <c>admin</c> runs one operator command instead (see <see cref="Admin.AdminCommandLine"/>).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "admin") return Admin.AdminCommandLine.Run(args[1..], Console.Out, Console.Error);
        string? data = null;
        var url = "https://127.0.0.1:5443";
        string? remoteConfig = null;
        string? rewardCatalog = null;
        for (var i = 0; i < args.Length; i++)
        {
            var known = args[i] is "--data" or "--urls" or "--remote-config" or "--reward-catalog";
            if (!known || i + 1 >= args.Length)
            {
                Console.Error.WriteLine(known ? $"{args[i]} needs a value." : $"Unknown argument '{args[i]}'. Usage: --data DIR [--urls https://127.0.0.1:PORT] [--remote-config FILE] [--reward-catalog FILE], or admin GROUP COMMAND ...");
                return 2;
            }
            var value = args[++i];
            if (args[i - 1] == "--data") data = value;
            else if (args[i - 1] == "--urls") url = value;
            else if (args[i - 1] == "--reward-catalog") rewardCatalog = value;
            else remoteConfig = value;
        }
        if (string.IsNullOrWhiteSpace(data))
        {
            Console.Error.WriteLine("--data DIR is required: the folder of the database, the certificate and the log.");
            return 2;
        }
        HostServer server;
        try
        {
            server = await HostServer.StartAsync(new HostServerOptions { DataDirectory = Path.GetFullPath(data), Url = url, RemoteConfigSeedPath = remoteConfig, RewardCatalogPath = rewardCatalog == null ? null : Path.GetFullPath(rewardCatalog), LogToConsole = true });
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException or UriFormatException or FormatException)
        {
            Console.Error.WriteLine($"The host services could not start: {e.Message}");
            return 1;
        }
        Console.WriteLine($"Host services listening on {server.BaseUrl}");
        Console.WriteLine($"pin {server.Pin}");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        await stop.Task;
        await server.StopAsync();
        await server.DisposeAsync();
        return 0;
    }
}
