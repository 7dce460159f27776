namespace Ludix.Timing;

/// <summary>The host's source of real time in seconds.</summary>
public interface IClock
{
    double Now { get; }
}
