namespace Corvane.Modules.Haptics;

/// <summary>A named sequence of vibration steps, registered with the platform once and then played by its ID.</summary>
public sealed class HapticPattern
{
    public HapticPattern(string id, HapticEvent[] pattern)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(pattern);
        ID = id;
        Pattern = pattern;
    }

    public string ID { get; }

    public HapticEvent[] Pattern { get; }
}
