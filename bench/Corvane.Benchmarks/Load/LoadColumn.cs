/*
 * Shows the mixed load run's own figures in the BenchmarkDotNet results table, one column per
 * instance. The values are not taken from the library's measurements: GetValue works out the job
 * and store of a case and reads back what the benchmark wrote through LoadFigures for that pair.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Corvane.Benchmarks.Load;

/// <summary>One figure of a mixed load run (requests per second, p50, p99, errors) next to the default columns.</summary>
internal sealed class LoadColumn(LoadColumn.Figure figure) : IColumn
{
    public enum Figure
    {
        Rate,
        P50,
        P99,
        Errors,
    }

    public string Id => "HostServicesMix." + figure;

    public string ColumnName => figure switch
    {
        Figure.Rate => "Requests/s",
        Figure.P50 => "p50 request",
        Figure.P99 => "p99 request",
        _ => "Errors",
    };

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    /// <summary>
    /// The enum's order is the columns' order, Rate at 0 first and Errors at 3 last, so moving a
    /// member moves its column.
    /// </summary>
    public int PriorityInCategory => (int)figure;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => figure switch
    {
        Figure.Rate => "Requests answered per second by all clients over the whole run, settling included",
        Figure.P50 => "Median latency of single requests over the run",
        Figure.P99 => "99th percentile of single request latency over the run",
        _ => "Requests that failed or were answered wrongly, and failed checks of the tables (any fails the benchmark)",
    };

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        // Job and store together must equal the pair passed to LoadFigures.Write, or no figures
        // are found. A job that does not set the variable is looked up as "other".
        var job = benchmarkCase.Job.Environment.EnvironmentVariables?.FirstOrDefault(v => v.Key == LoadSettings.JOB_VARIABLE)?.Value ?? "other";
        var store = benchmarkCase.Parameters.Items.FirstOrDefault(p => p.Name == nameof(HostServicesMixBenchmark.Store))?.Value?.ToString() ?? "none";
        var figures = LoadFigures.Read(job, store);
        // Without figures for the pair the cell shows a dash, not a zero that could pass for a
        // result.
        if (figures == null) return "-";
        return figure switch
        {
            Figure.Rate => figures.RequestsPerSecond.ToString("0", CultureInfo.InvariantCulture),
            Figure.P50 => figures.P50Ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms",
            Figure.P99 => figures.P99Ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms",
            _ => figures.Errors.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>
    /// The style is ignored, so the units and decimals above stay the same whatever the summary
    /// asks for.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
