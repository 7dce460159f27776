using System.Diagnostics;

namespace Corvane.Tests.Desktop;

/// <summary>
/// The real executable in its window: a termination from the system ends it the way closing the window does, through
/// the application quit and the quit save, with exit code 0. The window opens on a virtual display of its own, so it
/// never takes the pointer or the focus from window tests running at the same time on the test run's display.
/// </summary>
public sealed class TerminationTests
{
    [Fact]
    public void A_termination_signal_quits_through_the_game_and_saves()
    {
        using var display = OwnDisplay();
        var displayName = ":" + display.StandardOutput.ReadLine();
        var dataFolder = Directory.CreateTempSubdirectory("corvane-terminate-").FullName;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = displayName;
        start.ArgumentList.Add(typeof(Corvane.Desktop.Program).Assembly.Location);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataFolder);
        start.ArgumentList.Add("--mute");
        using var process = Process.Start(start)!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var log = Path.Combine(dataFolder, Corvane.Desktop.CorvaneGame.LOG_FILE_NAME);
        try
        {
            // The game has loaded its save once the save module reports its start.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < deadline && !(File.Exists(log) && Read(log).Contains("module \"Save Controller\" started", StringComparison.Ordinal)))
            {
                Assert.False(process.HasExited, "the game ended before it loaded: exit code " + (process.HasExited ? process.ExitCode : 0));
                Thread.Sleep(100);
            }
            Assert.Contains("module \"Save Controller\" started", Read(log), StringComparison.Ordinal);
            Thread.Sleep(500);

            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();

            Assert.True(process.WaitForExit(30_000), "the game did not end after the termination signal");
            Assert.Equal(0, process.ExitCode);
            // The window's statistics are written by the closing path, after the game heard the application quit.
            Assert.Contains("Window: ", Read(log), StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(dataFolder, "save")), "the quit save was not written");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            display.Kill();
            display.WaitForExit();
            try
            {
                Directory.Delete(dataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A virtual X server on a free display; its number is the first line it writes.</summary>
    internal static Process OwnDisplay()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "640x1000x24", "-nolisten", "tcp" }) start.ArgumentList.Add(argument);
        var display = Process.Start(start)!;
        display.ErrorDataReceived += static (_, _) => { };
        display.BeginErrorReadLine();
        return display;
    }

    private static string Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
