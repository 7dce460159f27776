using System.Diagnostics;

namespace Corvane.Tests.Desktop;

/// <summary>
/// The real executable started where no window can open: it says so in one line and ends with exit code 1, before it
/// starts anything (no data folder, no services), instead of dying inside the window library.
/// </summary>
public sealed class NoDisplayTests
{
    [LinuxTheory]
    [InlineData(null, "No display: the DISPLAY environment variable is not set")]
    [InlineData("unserved", "No display: the X display ':")]
    public void Without_a_display_the_game_says_so_and_exits_1(string? display, string line)
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "corvane-nodisplay-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) start.Environment["DISPLAY"] = UnservedDisplay();
        start.ArgumentList.Add(typeof(Corvane.Desktop.Program).Assembly.Location);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataFolder);
        start.ArgumentList.Add("--mute");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(process.WaitForExit(60_000), "the game did not end");
            Assert.Equal(1, process.ExitCode);
            var lines = error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.StartsWith(line, Assert.Single(lines), StringComparison.Ordinal);
            Assert.Equal(string.Empty, output.Result);
            Assert.False(Directory.Exists(dataFolder), "the data folder was made although nothing could start");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        }
    }

    /// <summary>A display number no X server listens on: neither its socket nor its lock file exists.</summary>
    private static string UnservedDisplay()
    {
        for (var number = 900; ; number++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !File.Exists($"/tmp/.X{number}-lock")) return ":" + number;
        }
    }
}
