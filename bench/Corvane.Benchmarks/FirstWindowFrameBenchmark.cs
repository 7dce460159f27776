using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Ludix.Desktop;

namespace Corvane.Benchmarks;

/// <summary>
/// The start as a player sees it: from launching the game's process to its window presenting the first frame (the
/// loading screen), on a data folder of an earlier start, against the same launch of a bare window of the same size
/// and flags that presents one cleared frame. Each process is stopped once its first frame is out. The game is built
/// in Release into a folder of its own first. Needs a display: run the benchmarks under <c>xvfb-run -a</c>.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 10, invocationCount: 1)]
public class FirstWindowFrameBenchmark
{
    private static readonly TimeSpan FIRST_FRAME_TIMEOUT = TimeSpan.FromSeconds(60);
    private string workFolder = string.Empty;
    private string gameDll = string.Empty;
    private string bareDll = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The start-up benchmark needs a display: run it under xvfb-run -a.");
        }
        var repository = Path.GetDirectoryName(BenchmarkContent.Folder())!;
        workFolder = Directory.CreateTempSubdirectory("corvane-first-frame-").FullName;
        var output = Path.Combine(workFolder, "game");
        var build = Process.Start(new ProcessStartInfo(DotnetHost(), ["build", Path.Combine(repository, "src", "Corvane.Desktop", "Corvane.Desktop.csproj"), "-c", "Release", "-o", output, "-nologo", "-v", "q"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var buildLog = build.StandardOutput.ReadToEndAsync();
        build.StandardError.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException("The game could not be built:\n" + buildLog.Result);
        gameDll = Path.Combine(output, "Corvane.Desktop.dll");
        bareDll = BenchmarkProgram(repository);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(workFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A window with nothing in it: the floor of any start.</summary>
    [Benchmark(Baseline = true)]
    public void BareWindow() => LaunchUntilFirstFrame(bareDll, Corvane.Benchmarks.BareWindow.ARGUMENT);

    /// <summary>The game's own start, the embedded host services included, up to the loading screen's first frame.</summary>
    [Benchmark]
    public void Game() => LaunchUntilFirstFrame(gameDll, "--data-dir", Path.Combine(workFolder, "data"));

    private static void LaunchUntilFirstFrame(string dll, params string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                var line = process.StandardOutput.ReadLineAsync();
                if (!line.Wait(FIRST_FRAME_TIMEOUT - clock.Elapsed) || line.Result == null)
                {
                    throw new InvalidOperationException($"{Path.GetFileName(dll)} never presented a frame.");
                }
                if (line.Result.Contains(DesktopHost.FIRST_FRAME_LOG, StringComparison.Ordinal)) return;
            }
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    /// <summary>This program as a file the runtime can start: beside this assembly, or the repository's Release build.</summary>
    private static string BenchmarkProgram(string repository)
    {
        var here = typeof(FirstWindowFrameBenchmark).Assembly.Location;
        foreach (var candidate in new[] { here, Path.Combine(repository, "bench", "Corvane.Benchmarks", "bin", "Release", "net10.0", Path.GetFileName(here)) })
        {
            if (File.Exists(candidate) && File.Exists(Path.ChangeExtension(candidate, ".runtimeconfig.json"))) return candidate;
        }
        throw new FileNotFoundException("The benchmark program's own build was not found beside " + here);
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
}
