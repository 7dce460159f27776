using System.Data.Common;

namespace HostServices;

/// <summary>
/// The standalone server: its command line (see <see cref="ServerCommandLine"/>) is read once into the options the
/// server runs with. It prints its address and its certificate pin (also written beside its data as server-cert.pin)
/// and runs until Ctrl+C. The first word <c>admin</c> runs one operator command instead (see
/// <see cref="Admin.AdminCommandLine"/>).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "admin") return Admin.AdminCommandLine.Run(args[1..], Console.Out, Console.Error);
        var options = ServerCommandLine.Read(args, Console.Out, Console.Error, out var exitCode);
        if (options == null) return exitCode;
        HostServer server;
        try
        {
            server = await HostServer.StartAsync(options);
        }
        catch (PrivateFolderException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException or UriFormatException or FormatException or DbException or TimeoutException)
        {
            Console.Error.WriteLine($"The host services could not start: {e.Message}");
            return 1;
        }
        Console.WriteLine($"Host services listening on {server.BaseUrl} ({server.Context.Database.Provider}: {server.Context.Database.Location})");
        Console.WriteLine($"pin {server.Pin}");
        if (server.Console != null) Console.WriteLine($"Operator console on {server.Console.BaseUrl}");
        if (server.MetricsUrl != null) Console.WriteLine($"Metrics on {new Uri(server.MetricsUrl, Metrics.MetricsListener.PATH)}");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        // The web host takes SIGTERM for itself (and so no process exit is raised); a termination must end this wait too.
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            stop.TrySetResult();
        });
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        await stop.Task;
        await server.StopAsync();
        await server.DisposeAsync();
        return 0;
    }
}
