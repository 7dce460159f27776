namespace NuvaroSDK.Host;

/// <summary>
/// Marks moments worth a cloud upload. Until the cloud gate arrives the reasons are only collected, in the order first
/// added, so nothing reaches the cloud yet.
/// </summary>
public static class HostCloudMarks
{
    private const string DEFAULT_REASON = "business";
    private static readonly List<string> pending = new();

    public static IReadOnlyList<string> Pending => pending;

    public static void Business(string? reason)
    {
        var value = string.IsNullOrEmpty(reason) ? DEFAULT_REASON : reason;
        if (!pending.Contains(value)) pending.Add(value);
    }

    public static void ResetForColdStart() => pending.Clear();
}
