using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

// The start-up benchmark's floor runs this same program as a bare window in a process of its own.
if (args.Length == 1 && args[0] == Corvane.Benchmarks.BareWindow.ARGUMENT) return Corvane.Benchmarks.BareWindow.Run();

// A benchmark whose set-up throws, or that yields no measurement, fails the run, so CI cannot pass over a broken one.
var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
var failed = 0;
foreach (var summary in summaries)
{
    if (summary.HasCriticalValidationErrors)
    {
        Console.Error.WriteLine($"Benchmark validation failed: {summary.Title}");
        failed++;
    }
    foreach (var report in summary.Reports)
    {
        if (IsMeasured(report)) continue;
        Console.Error.WriteLine($"Benchmark failed: {report.BenchmarkCase.DisplayInfo}");
        failed++;
    }
}
if (failed > 0) Console.Error.WriteLine($"{failed} benchmark(s) failed.");
return failed > 0 ? 1 : 0;

static bool IsMeasured(BenchmarkReport report) => report.Success && report.ResultStatistics != null;
