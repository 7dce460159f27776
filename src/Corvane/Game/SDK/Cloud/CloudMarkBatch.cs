using System.Collections;
using Ludix.Core;

namespace NuvaroSDK.Host;

/// <summary>
/// The cloud marks of one frame, coalesced into one business save of the cloud gate at the frame's end; one per online
/// runtime, behind <see cref="HostCloudMarks"/>.
/// </summary>
public sealed class CloudMarkBatch
{
    private const string DEFAULT_REASON = "business";

    private readonly List<string> pending = new();
    private bool scheduled;
    private HostCloudMarksPump? pump;

    /// <summary>The marks not yet handed to the gate, in the order first added.</summary>
    public IReadOnlyList<string> Pending => pending;

    public void Business(string? reason)
    {
        var value = string.IsNullOrEmpty(reason) ? DEFAULT_REASON : reason;
        if (!pending.Contains(value)) pending.Add(value);
        if (scheduled) return;
        scheduled = true;
        if (!Engine.HasCurrent)
        {
            // Outside a running engine (tools) there is no next frame to wait for.
            Flush();
            return;
        }
        EnsurePump().StartRoutine(FlushNextFrame());
    }

    /// <summary>Hands the marks to the gate as one request.</summary>
    public void Flush()
    {
        scheduled = false;
        if (pending.Count == 0) return;
        var joined = string.Join(",", pending);
        pending.Clear();
        CloudGate.RequestBusinessSave(joined);
    }

    /// <summary>Forgets the marks, the frame's wait and the pump.</summary>
    public void Clear()
    {
        pending.Clear();
        scheduled = false;
        pump = null;
    }

    private HostCloudMarksPump EnsurePump()
    {
        if (pump != null && !pump.IsDestroyed && !pump.GameObject.IsDestroyed && !pump.GameObject.IsDestroying) return pump;
        // After an in-process restart the surviving object of the earlier start is reused rather than doubled.
        var owner = GameObject.Find(HostCloudMarks.PumpObjectName);
        if (owner == null || owner.IsDestroying)
        {
            owner = new GameObject(HostCloudMarks.PumpObjectName);
            GameObject.DontDestroyOnLoad(owner);
        }
        pump = owner.GetComponent<HostCloudMarksPump>() ?? owner.AddComponent<HostCloudMarksPump>();
        return pump;
    }

    // The wait ends in the marks of the game running then: after a restart within the frame that is the new one's.
    private static IEnumerator FlushNextFrame()
    {
        yield return null;
        HostCloudMarks.Flush();
    }
}
