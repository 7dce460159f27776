using System.Collections;
using Ludix.Core;

namespace NuvaroSDK.Host;

/// <summary>
/// Marks moments worth a cloud upload. The marks of one frame are coalesced into one business save of the cloud gate,
/// for example "level_complete,high_score".
/// </summary>
public static class HostCloudMarks
{
    public const string PumpObjectName = "NuvaroSdkHostCloudMarks";
    private const string DEFAULT_REASON = "business";

    /// <summary>The marks of this frame not yet handed to the gate, in the order first added.</summary>
    public static IReadOnlyList<string> Pending => OnlineRuntime.Peek()?.PendingMarks ?? (IReadOnlyList<string>)Array.Empty<string>();

    public static void Business(string? reason)
    {
        var online = OnlineRuntime.Current;
        var pending = online.PendingMarks;
        var value = string.IsNullOrEmpty(reason) ? DEFAULT_REASON : reason;
        if (!pending.Contains(value)) pending.Add(value);
        if (online.MarksScheduled) return;
        online.MarksScheduled = true;
        if (!Engine.HasCurrent)
        {
            // Outside a running engine (tools) there is no next frame to wait for.
            Flush();
            return;
        }
        EnsurePump(online).StartRoutine(FlushNextFrame());
    }

    /// <summary>Hands this frame's marks to the gate as one request.</summary>
    public static void Flush()
    {
        var online = OnlineRuntime.Current;
        var pending = online.PendingMarks;
        online.MarksScheduled = false;
        if (pending.Count == 0) return;
        var joined = string.Join(",", pending);
        pending.Clear();
        CloudGate.RequestBusinessSave(joined);
    }

    public static void ResetForColdStart()
    {
        var online = OnlineRuntime.Peek();
        if (online == null) return;
        online.PendingMarks.Clear();
        online.MarksScheduled = false;
        online.MarksPump = null;
    }

    private static HostCloudMarksPump EnsurePump(OnlineRuntime online)
    {
        var pump = online.MarksPump;
        if (pump != null && !pump.IsDestroyed && !pump.GameObject.IsDestroyed && !pump.GameObject.IsDestroying) return pump;
        // After an in-process restart the surviving object of the earlier start is reused rather than doubled.
        var owner = GameObject.Find(PumpObjectName);
        if (owner == null || owner.IsDestroying)
        {
            owner = new GameObject(PumpObjectName);
            GameObject.DontDestroyOnLoad(owner);
        }
        pump = owner.GetComponent<HostCloudMarksPump>() ?? owner.AddComponent<HostCloudMarksPump>();
        online.MarksPump = pump;
        return pump;
    }

    private static IEnumerator FlushNextFrame()
    {
        yield return null;
        Flush();
    }
}
