using System.Globalization;

namespace Corvane.Benchmarks.Load;

/// <summary>
/// What one mixed load run measured, passed from the benchmark's process to the summary's columns through a file per
/// job and store. The file is removed when a run starts, so a run that fails shows no figures of an earlier one.
/// </summary>
internal sealed record LoadFigures(long Requests, double Seconds, double P50Ms, double P99Ms, int Errors)
{
    public double RequestsPerSecond => Seconds > 0 ? Requests / Seconds : 0;

    public static string PathOf(string job, string store) => Path.Combine(Path.GetTempPath(), "corvane-load-bench", "mix-" + job + "-" + store + ".txt");

    public static void Clear(string job, string store) => File.Delete(PathOf(job, store));

    public void Write(string job, string store)
    {
        var path = PathOf(job, store);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var text = string.Join(' ', Requests.ToString(CultureInfo.InvariantCulture), Seconds.ToString("R", CultureInfo.InvariantCulture),
            P50Ms.ToString("R", CultureInfo.InvariantCulture), P99Ms.ToString("R", CultureInfo.InvariantCulture), Errors.ToString(CultureInfo.InvariantCulture));
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }

    public static LoadFigures? Read(string job, string store)
    {
        var path = PathOf(job, store);
        if (!File.Exists(path)) return null;
        var parts = File.ReadAllText(path).Split(' ');
        if (parts.Length != 5) return null;
        return new LoadFigures(long.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture),
            double.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture), int.Parse(parts[4], CultureInfo.InvariantCulture));
    }

    /// <summary>The nearest-rank percentile of values already sorted ascending.</summary>
    public static double Percentile(List<double> sorted, double fraction) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(sorted.Count * fraction) - 1, 0, sorted.Count - 1)];
}
