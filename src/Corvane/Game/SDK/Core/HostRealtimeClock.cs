using Ludix.Timing;

namespace NuvaroSDK.Host;

/// <summary>The engine's real time since start: it runs on while the game's time scale is 0 or a system sheet covers it.</summary>
public sealed class HostRealtimeClock : IClock
{
    public static readonly HostRealtimeClock Instance = new();

    public double Now => Time.RealtimeSinceStartup;
}
