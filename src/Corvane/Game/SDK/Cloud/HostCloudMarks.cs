namespace NuvaroSDK.Host;

/// <summary>
/// Marks moments worth a cloud upload. The marks of one frame are coalesced into one business save of the cloud gate,
/// for example "level_complete,high_score" (the running game's <see cref="CloudMarkBatch"/>).
/// </summary>
public static class HostCloudMarks
{
    public const string PumpObjectName = "NuvaroSdkHostCloudMarks";

    private static CloudMarkBatch Marks => OnlineRuntime.Current.Marks;

    /// <summary>The marks of this frame not yet handed to the gate, in the order first added.</summary>
    public static IReadOnlyList<string> Pending => OnlineRuntime.Peek()?.Marks.Pending ?? (IReadOnlyList<string>)Array.Empty<string>();

    public static void Business(string? reason) => Marks.Business(reason);

    /// <summary>Hands this frame's marks to the gate as one request.</summary>
    public static void Flush() => Marks.Flush();

    public static void ResetForColdStart() => OnlineRuntime.Peek()?.Marks.Clear();
}
