using System.Globalization;

namespace HostServices.Admin;

/// <summary>What the publishing commands share: reading the operator's file, and times as the commands print them.</summary>
internal static class AdminFiles
{
    /// <summary>The file's text, or false with the one sentence that says why it cannot be had.</summary>
    public static bool TryRead(string file, out string text, out string problem)
    {
        problem = string.Empty;
        try
        {
            text = File.ReadAllText(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text = string.Empty;
            problem = File.Exists(file) ? $"The file {file} cannot be read ({e.GetType().Name})." : $"The file {file} does not exist.";
            return false;
        }
    }

    public static string Time(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);
}
