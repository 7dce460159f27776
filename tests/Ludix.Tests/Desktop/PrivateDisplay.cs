using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ludix.Tests.Desktop;

/// <summary>
/// Points this process's windows at another X display until disposed: a virtual X server of its own with the server's
/// default behaviour (it resets whenever its last client leaves, as the test run's display may), or a display number
/// that nothing serves. The window library reads DISPLAY from the native environment, so both copies are changed.
/// Only for tests in the engine collection, which open windows one at a time.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly string? previous = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly Process? server;

    private PrivateDisplay(string name, Process? server)
    {
        this.server = server;
        Name = name;
        Point(name);
    }

    public string Name { get; }

    /// <summary>Starts a virtual X server on a free display number (it writes the number it took).</summary>
    public static PrivateDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "640x1000x24", "-nolisten", "tcp" }) start.ArgumentList.Add(argument);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not say which display it took.");
        return new PrivateDisplay(":" + number, server);
    }

    /// <summary>A display number no server listens on.</summary>
    public static PrivateDisplay Unserved()
    {
        var number = Enumerable.Range(400, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        return new PrivateDisplay(":" + number, null);
    }

    public void Dispose()
    {
        if (previous != null) Point(previous);
        if (server == null) return;
        server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    private static void Point(string name)
    {
        Environment.SetEnvironmentVariable("DISPLAY", name);
        if (setenv("DISPLAY", name, 1) != 0) throw new InvalidOperationException("DISPLAY could not be set.");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
