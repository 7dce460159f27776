namespace Ludix.Routines;

/// <summary>Yielded by a routine to resume after the given game seconds (stopped while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
